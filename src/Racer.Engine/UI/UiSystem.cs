using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;

namespace Racer.Engine.UI;

/// <summary>
/// The UI of a world: the screen size, the canvases in draw order, the focus, and each frame the
/// layout, the pointer's events and the submit key. A canvas adds it to its world when first needed.
/// The host reads what to draw with <see cref="CollectDrawItems"/>.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<UiNode> nodes = new();
    private readonly PointerRouter router = new();
    private int sequence;
    private bool canvasesSorted = true;

    public UiSystem(World world) => this.world = world;

    /// <summary>The world's UI system, added on first use.</summary>
    public static UiSystem Of(World world)
    {
        var existing = world.GetSystem<UiSystem>();
        if (existing is not null) return existing;
        var created = new UiSystem(world);
        world.AddSystem(created);
        return created;
    }

    /// <summary>Runs after the other systems' late work.</summary>
    public int Order => 1000;

    /// <summary>The screen (window) size in pixels; the host sets it, 1920×1080 until then.</summary>
    public Vector2 ScreenSize { get; private set; } = Canvas.DefaultReferenceResolution;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The input button that acts as the pointer's button.</summary>
    public string PointerButton { get; set; } = InputNames.PointerPrimary;

    /// <summary>The input button that presses the focused or default button; null leaves the submit key to game code.</summary>
    public string? SubmitButton { get; set; } = InputNames.Submit;

    /// <summary>Pointer movement in pixels after which a press becomes a drag (and no longer a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element the submit key and typed text go to, or null.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>The enabled root canvases, bottom first (a canvas inside another is drawn as part of it).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshRoots();
            return roots;
        }
    }

    /// <summary>Sets the screen size in pixels; a size that is not positive and finite (a minimised window) keeps the last one and returns false.</summary>
    public bool SetScreenSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || float.IsInfinity(width) || float.IsInfinity(height)) return false;
        ScreenSize = new Vector2(width, height);
        return true;
    }

    /// <summary>Lays every canvas out now (the loop does it twice a frame; call it to read rects right after building).</summary>
    public void LayoutNow() => WalkAll();

    /// <summary>The object of the top-most element under a screen pixel that takes the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        WalkAll();
        return HitTestWalked(screen);
    }

    // Hit test over the rects of the last walk.
    internal SceneObject? HitTestWalked(Vector2 screen)
    {
        Canvas? canvas = null;
        var point = Vector2.Zero;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Group.Alpha <= 0f || !n.Group.BlocksRaycasts) continue;
            var g = n.Rect.Object.GetComponent<Graphic>();
            if (g is null || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (n.Canvas != canvas)
            {
                canvas = n.Canvas;
                point = canvas.ScreenToCanvas(screen);
            }
            if (n.IsHitAt(point)) return n.Rect.Object;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what to draw, bottom first: every enabled
    /// graphic of every canvas whose combined alpha is above 0, in screen pixels.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        into.Clear();
        WalkAll();
        AddDrawItems(into);
    }

    /// <summary>Like <see cref="CollectDrawItems(List{UiDrawItem})"/> for one root canvas.</summary>
    public void CollectDrawItems(Canvas canvas, List<UiDrawItem> into)
    {
        into.Clear();
        nodes.Clear();
        if (canvas.IsRoot) UiWalker.Walk(canvas, nodes);
        AddDrawItems(into);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every shown button (enabled, active, not faded out) and its
    /// rect in screen pixels, cut to what clips it (a scroll view); a button clipped away entirely is left out.
    /// </summary>
    public void CollectButtons(List<(Button Button, UiRect Screen)> into)
    {
        into.Clear();
        WalkAll();
        foreach (var n in nodes)
        {
            if (n.Group.Alpha <= 0f || n.Rect.Object.GetComponent<Button>() is not { IsActiveAndEnabled: true } button) continue;
            var rect = n.Clip is { } c ? n.CanvasRect.Intersect(c) : n.CanvasRect;
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            into.Add((button, n.Canvas.CanvasToScreen(rect)));
        }
    }

    private void AddDrawItems(List<UiDrawItem> into)
    {
        Canvas? canvas = null;
        float scale = 1f;
        foreach (var n in nodes)
        {
            if (n.Group.Alpha <= 0f) continue;
            var g = n.Rect.Object.GetComponent<Graphic>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (n.Canvas != canvas)
            {
                canvas = n.Canvas;
                scale = canvas.ScaleFactor;
            }
            var color = g.Color * g.Tint;
            color = color.WithAlpha(color.A * n.Group.Alpha);
            var rect = Canvas.ToScreen(n.CanvasRect, scale, ScreenSize.Y);
            UiRect? clip = n.Clip is { } c ? Canvas.ToScreen(c, scale, ScreenSize.Y) : null;
            into.Add(g switch
            {
                Text t => TextItem(t, rect, color, clip, n, scale),
                RawImage r => new UiDrawItem(UiDrawKind.Texture, g, rect, color, clip, Texture: r.Texture),
                Image img => new UiDrawItem(UiDrawKind.Image, g, rect, color, clip, img.Sprite, img.Type, img.FillMethod, img.FillAmount),
                _ => new UiDrawItem(UiDrawKind.Image, g, rect, color, clip),
            });
        }
    }

    private UiDrawItem TextItem(Text t, UiRect rect, Color color, UiRect? clip, UiNode n, float canvasScale)
    {
        float pixels = canvasScale * MathF.Abs(n.Space.Scale.Y);
        return new UiDrawItem(UiDrawKind.Text, t, rect, color, clip, Lines: t.LinesIn(n.Size, TextMeasurer), FontSize: t.FontSize * pixels,
            LineHeight: TextMeasurer.LineHeight(t.FontSize) * pixels, Bold: t.Bold, Alignment: t.Alignment, Edit: t.Edit);
    }

    void IEngineSystem.Update(float dt, float unscaledDt)
    {
        WalkAll();
        router.Route(this, world.Input);
        if (SubmitButton is not null && world.Input.GetButtonDown(SubmitButton)) Submit();
    }

    void IEngineSystem.LateUpdate(float dt, float unscaledDt)
    {
        WalkAll();
        // A tint change cannot add or remove selectables, so the live list is safe to walk.
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateTint(unscaledDt);
    }

    void IEngineSystem.OnSceneUnloading()
    {
        Focused = null;
        router.Reset();
    }

    /// <summary>Presses the focused element, or else the default button of the top-most canvas that has a usable one.</summary>
    public void Submit()
    {
        if (Focused is ISubmitHandler focused && Focused.IsInteractable)
        {
            focused.OnSubmit();
            return;
        }
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i].DefaultButton;
            if (b.Exists() && b!.IsInteractable && AlphaGroup.EffectOn(b.Object).Alpha > 0f)
            {
                b.Click();
                return;
            }
        }
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> with an enabled component of type T.</summary>
    public static SceneObject? HandlerObject<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.Object;
        }
        return null;
    }

    internal int NextSequence() => ++sequence;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        canvasesSorted = false;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (Focused == s) Focused = null;
    }

    private void SortCanvases()
    {
        if (canvasesSorted) return;
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
        canvasesSorted = true;
    }

    private void RefreshRoots()
    {
        SortCanvases();
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) roots.Add(canvases[i]);
    }

    // Indexed loops over the concrete lists: a foreach over the read-only interface would box an enumerator each frame.
    private void WalkAll()
    {
        nodes.Clear();
        canvasesSorted = false;
        RefreshRoots();
        for (int i = 0; i < roots.Count; i++) UiWalker.Walk(roots[i], nodes);
    }
}
