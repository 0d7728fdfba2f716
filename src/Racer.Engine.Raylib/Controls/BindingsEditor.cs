using Racer.Engine.Input;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// Rebinding from the game's settings: the actions a player may change, each made of the buttons and axis halves it
/// drives, edited in place and saved to the controls file at once.
/// </summary>
public sealed class BindingsEditor
{
    /// <summary>One part of an action: a named button, or the negative or positive half of an axis.</summary>
    private readonly record struct Slot(string Name, bool Axis, bool Positive);

    private static readonly (string Action, Slot[] Slots)[] Table =
    {
        ("Accelerate", new[] { new Slot(InputNames.Throttle, false, false), new Slot(InputNames.Vertical, true, true) }),
        ("Brake", new[] { new Slot(InputNames.Brake, false, false), new Slot(InputNames.Vertical, true, false) }),
        ("SteerLeft", new[] { new Slot(InputNames.Horizontal, true, false) }),
        ("SteerRight", new[] { new Slot(InputNames.Horizontal, true, true) }),
        ("Nitro", new[] { new Slot(InputNames.Nitro, false, false) }),
        ("HighBeam", new[] { new Slot(InputNames.HighBeam, false, false) }),
        ("Horn", new[] { new Slot(InputNames.Horn, false, false) }),
        ("Camera", new[] { new Slot(InputNames.Camera, false, false) }),
        ("GearUp", new[] { new Slot(InputNames.GearUp, false, false) }),
        ("GearDown", new[] { new Slot(InputNames.GearDown, false, false) }),
        ("Pause", new[] { new Slot(InputNames.Pause, false, false) }),
    };

    public static readonly IReadOnlyList<string> Actions = Table.Select(t => t.Action).ToArray();

    private readonly string? path;

    /// <summary>Edits <paramref name="bindings"/> and saves them to <paramref name="path"/> (null: never saved).</summary>
    public BindingsEditor(InputBindings bindings, string? path)
    {
        Bindings = bindings;
        this.path = path;
    }

    public InputBindings Bindings { get; private set; }

    /// <summary>Raised after every change, with the bindings now in force.</summary>
    public event Action<InputBindings>? Changed;

    /// <summary>The controls of one kind bound to an action, in order, without repeats.</summary>
    public IReadOnlyList<InputSource> Bound(string action, bool pad)
    {
        var list = new List<InputSource>();
        foreach (var slot in SlotsOf(action))
            foreach (var s in Sources(slot))
                if (IsPad(s) == pad && !list.Contains(s)) list.Add(s);
        return list;
    }

    /// <summary>The other actions that share a control of this kind with <paramref name="action"/>.</summary>
    public IReadOnlyList<string> Conflicts(string action, bool pad)
    {
        var mine = Bound(action, pad);
        var clashes = new List<string>();
        foreach (var other in Actions)
            if (other != action && Bound(other, pad).Any(mine.Contains)) clashes.Add(other);
        return clashes;
    }

    /// <summary>
    /// Makes <paramref name="source"/> the first control of its kind in every part of the action (the others of that
    /// kind stay), then saves.
    /// </summary>
    public void Rebind(string action, InputSource source)
    {
        bool pad = IsPad(source);
        foreach (var slot in SlotsOf(action))
        {
            var list = Sources(slot).ToList();
            int first = list.FindIndex(s => IsPad(s) == pad);
            if (first >= 0) list[first] = source;
            else list.Insert(0, source);
            Set(slot, Distinct(list));
        }
        Save();
    }

    public void ResetDefaults()
    {
        Bindings = InputBindings.Defaults();
        Save();
    }

    private static bool IsPad(InputSource s) => s.Kind == InputSourceKind.PadButton;

    private static IReadOnlyList<InputSource> Distinct(List<InputSource> list) => list.Distinct().ToArray();

    private static Slot[] SlotsOf(string action)
    {
        foreach (var (name, slots) in Table)
            if (name == action) return slots;
        throw new ArgumentException($"There is no action '{action}' to rebind.", nameof(action));
    }

    private IReadOnlyList<InputSource> Sources(Slot slot)
    {
        if (!slot.Axis) return Bindings.Buttons.TryGetValue(slot.Name, out var list) ? list : Array.Empty<InputSource>();
        if (!Bindings.Axes.TryGetValue(slot.Name, out var axis)) return Array.Empty<InputSource>();
        return slot.Positive ? axis.Positive : axis.Negative;
    }

    private void Set(Slot slot, IReadOnlyList<InputSource> list)
    {
        if (!slot.Axis)
        {
            Bindings.Buttons[slot.Name] = list;
            return;
        }
        var axis = Bindings.Axes.TryGetValue(slot.Name, out var a) ? a : new AxisBinding(Array.Empty<InputSource>(), Array.Empty<InputSource>(), null);
        Bindings.Axes[slot.Name] = slot.Positive ? axis with { Positive = list } : axis with { Negative = list };
    }

    private bool saveFailed;

    private void Save()
    {
        if (path is not null)
        {
            try { BindingsFile.Save(Bindings, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run: the start may already have said the file cannot be written.
                if (!saveFailed) Racer.Engine.Diagnostics.Log.Warning($"Could not save the controls to {path}: {e.Message}");
                saveFailed = true;
            }
        }
        Changed?.Invoke(Bindings);
    }
}
