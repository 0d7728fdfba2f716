using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>The controls table of the settings screen: each action's keys and gamepad buttons, and its conflicts.</summary>
public sealed class ControlsList : Component
{
    public sealed class Row
    {
        public string action = "";
        public Text? keys;
        public Text? pad;
        public LocalizedText? conflict;
    }

    public SettingsController? settings;
    public readonly List<Row> rows = new();

    protected override void OnEnable()
    {
        if (settings is not null) settings.ControlsChanged += Refresh;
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
            bool waitingKey = settings?.capturing == row.action && settings.capturingPad == false;
            bool waitingPad = settings?.capturing == row.action && settings.capturingPad;
            row.keys?.SetValue(waitingKey ? words.Get("frontend.controls.press") : Names(controls?.Bound(row.action, false)));
            row.pad?.SetValue(waitingPad ? words.Get("frontend.controls.pressPad") : Names(controls?.Bound(row.action, true)));
            if (row.conflict is null) continue;
            var clash = controls is null ? new List<string>() : controls.Conflicts(row.action, false).Concat(controls.Conflicts(row.action, true)).Distinct().ToList();
            row.conflict.Object.SetActive(clash.Count > 0);
            if (clash.Count > 0)
                row.conflict.SetEntry("frontend.controls.conflict", string.Join(", ", clash.Select(a => words.Get("frontend.controls." + a))));
        }
    }

    private static string Names(IReadOnlyList<string>? names) =>
        names is { Count: > 0 } ? string.Join(" / ", names.Select(Pretty)) : "—";

    /// <summary>A control's name as a player reads it: "pad:RightFaceDown" becomes "Pad RightFaceDown".</summary>
    public static string Pretty(string control) => control.StartsWith("pad:", StringComparison.Ordinal) ? "Pad " + control[4..] : control;
}
