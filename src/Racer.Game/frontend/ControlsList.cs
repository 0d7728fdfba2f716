/*
 * Redraws every row from the current bindings whenever the settings controller reports a change.
 * Refresh is the only path: it reads HostSettings.Controls afresh, writes the captions, lets Mark
 * colour the buttons and then shows or hides the conflict text. The rows hold only references to
 * widgets built elsewhere, and the capture state stays in the settings controller, so nothing here
 * has to be kept in step.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

using Racer.Game.UI;
namespace Racer.Game.Frontend;

/// <summary>The controls table of the settings screen: each action's keys and gamepad buttons, and its conflicts.</summary>
internal sealed class ControlsList : Component
{
    public sealed class Row
    {
        /// <summary>
        /// The action's id: it looks up bindings and conflicts and is compared with the
        /// controller's capturing value. Conflict texts append such ids to "frontend.controls." to
        /// find the name shown.
        /// </summary>
        public string action = "";
        public Text? keys;
        public Text? pad;
        public LocalizedText? conflict;
        public Button? keysButton;
        public Button? padButton;
    }

    private static readonly Color Waiting = Theme.Accent;
    private static readonly Color Idle = Theme.CardRaised;
    private static readonly Color DarkText = Theme.InkOnAccent;

    public SettingsController? settings;
    public readonly List<Row> rows = new();

    protected override void OnEnable()
    {
        // Needs settings to be assigned before the component is enabled; otherwise no later change
        // reaches the table.
        if (settings is not null) settings.ControlsChanged += Refresh;
        // Catches up with changes made while the table was disabled and not subscribed.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (settings is not null) settings.ControlsChanged -= Refresh;
    }

    public void Refresh()
    {
        var controls = HostSettings.Controls;
        var words = LocalisationService.Of(World);
        foreach (var row in rows)
        {
            // One action can wait for a key or for a pad button, not both, so at most one caption
            // in the row becomes a prompt. Without a controller both flags are false.
            bool waitingKey = settings?.capturing == row.action && settings.capturingPad == false;
            bool waitingPad = settings?.capturing == row.action && settings.capturingPad;
            row.keys?.SetValue(waitingKey ? words.Get("frontend.controls.press") : Names(controls?.Bound(row.action, false)));
            row.pad?.SetValue(waitingPad ? words.Get("frontend.controls.pressPad") : Names(controls?.Bound(row.action, true)));
            Mark(row.keysButton, row.keys, waitingKey);
            Mark(row.padButton, row.pad, waitingPad);
            if (row.conflict is null) continue;
            // Key and pad conflicts are merged, and an action that clashes on both is named once.
            // Without controls the list is empty and the text is hidden.
            var clash = controls is null ? new List<string>() : controls.Conflicts(row.action, false).Concat(controls.Conflicts(row.action, true)).Distinct().ToList();
            row.conflict.Object.SetActive(clash.Count > 0);
            if (clash.Count > 0)
                row.conflict.SetEntry("frontend.controls.conflict", string.Join(", ", clash.Select(a => words.Get("frontend.controls." + a))));
        }
    }

    private static void Mark(Button? button, Text? caption, bool waiting)
    {
        // The caption darkens together with the accent background, so the prompt stays readable; a
        // button whose target graphic is not an Image keeps its colour.
        if (button?.TargetGraphic is Image image) image.Color = waiting ? Waiting : Idle;
        if (caption is not null) caption.Color = waiting ? DarkText : Theme.Ink;
    }

    /// <summary>
    /// Two bound names are joined as "W / Up"; a null or empty list gives a dash.
    /// </summary>
    private static string Names(IReadOnlyList<string>? names) =>
        names is { Count: > 0 } ? string.Join(" / ", names.Select(Pretty)) : "—";

    /// <summary>A control's name as a player reads it: gamepad buttons by their usual labels ("pad:RightFaceDown" is "A").</summary>
    public static string Pretty(string control) => control switch
    {
        "pad:RightFaceDown" => "A",
        "pad:RightFaceRight" => "B",
        "pad:RightFaceLeft" => "X",
        "pad:RightFaceUp" => "Y",
        "pad:LeftTrigger1" => "LB",
        "pad:RightTrigger1" => "RB",
        "pad:LeftTrigger2" => "LT",
        "pad:RightTrigger2" => "RT",
        "pad:LeftThumb" => "L3",
        "pad:RightThumb" => "R3",
        "pad:MiddleLeft" => "Back",
        "pad:MiddleRight" => "Start",
        "pad:Middle" => "Guide",
        "pad:LeftFaceUp" => "D-pad up",
        "pad:LeftFaceDown" => "D-pad down",
        "pad:LeftFaceLeft" => "D-pad left",
        "pad:LeftFaceRight" => "D-pad right",
        "mouse:Left" => "Mouse L",
        "mouse:Right" => "Mouse R",
        _ when control.StartsWith("pad:", StringComparison.Ordinal) => "Pad " + control[4..],
        _ => control,
    };
}
