using System.Numerics;

namespace Racer.Engine.Input;

/// <summary>
/// Named buttons and axes. A host or a test sets the raw state before a frame; the loop
/// latches it at the start of the frame so "down" and "up" hold for exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> rawHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> rawPressedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> previous = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressedEdge = new(StringComparer.Ordinal);
    private readonly HashSet<string> readLastFrame = new(StringComparer.Ordinal);   // held or tapped
    private readonly Dictionary<string, float> rawAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> rawDigitalAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> digitalAxes = new(StringComparer.Ordinal);
    private string rawText = "";

    /// <summary>Holds or releases a named button from the next frame on.</summary>
    public void SetButton(string name, bool down)
    {
        if (down)
        {
            rawHeld.Add(name);
            rawPressedThisFrame.Add(name);
        }
        else rawHeld.Remove(name);
    }

    /// <summary>Presses and releases a button within one frame: it reads as down for that frame.</summary>
    public void Tap(string name) => rawPressedThisFrame.Add(name);

    public void SetAxis(string name, float value) => SetAxis(name, value, digital: false);

    /// <summary>
    /// Sets an axis and says where its value came from: <paramref name="digital"/> for keys and d-pad buttons
    /// (-1, 0 or 1), otherwise a stick or trigger.
    /// </summary>
    public void SetAxis(string name, float value, bool digital)
    {
        rawAxes[name] = Math.Clamp(value, -1f, 1f);
        if (digital) rawDigitalAxes.Add(name);
        else rawDigitalAxes.Remove(name);
    }

    /// <summary>Text typed since the last frame (for focused input fields).</summary>
    public void AddText(string text) => rawText += text;

    public void SetPointer(Vector2 screenPosition) => PointerPosition = screenPosition;
    public void AddScroll(float delta) => rawScroll += delta;
    private float rawScroll;

    /// <summary>Clears every held button and axis (a lost window focus, a test reset).</summary>
    public void ReleaseAll()
    {
        rawHeld.Clear();
        rawAxes.Clear();
        rawDigitalAxes.Clear();
    }

    internal void BeginFrame()
    {
        // Plain loops: UnionWith would box the enumerators and allocate every frame.
        readLastFrame.Clear();
        foreach (var b in held) readLastFrame.Add(b);
        foreach (var b in pressedEdge) readLastFrame.Add(b);
        previous.Clear();
        foreach (var b in held) previous.Add(b);
        held.Clear();
        foreach (var b in rawHeld) held.Add(b);
        pressedEdge.Clear();
        foreach (var b in rawPressedThisFrame)
            if (!previous.Contains(b)) pressedEdge.Add(b);
        rawPressedThisFrame.Clear();
        axes.Clear();
        foreach (var kv in rawAxes) axes[kv.Key] = kv.Value;
        digitalAxes.Clear();
        foreach (var a in rawDigitalAxes) digitalAxes.Add(a);
        TypedText = rawText;
        rawText = "";
        ScrollDelta = rawScroll;
        rawScroll = 0f;
    }

    public bool GetButton(string name) => held.Contains(name) || pressedEdge.Contains(name);
    public bool GetButtonDown(string name) => pressedEdge.Contains(name);
    /// <summary>True on the frame after the button last read as held, tapped ones included.</summary>
    public bool GetButtonUp(string name) => readLastFrame.Contains(name) && !GetButton(name);
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Whether the axis's value this frame comes from keys or buttons rather than a stick.</summary>
    public bool IsAxisDigital(string name) => digitalAxes.Contains(name);

    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
}
