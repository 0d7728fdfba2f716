/*
 * Builds the garage's panels, labels, buttons and read-only stat bars on top of the engine's Ui
 * factory. Each builder creates the widget under the given parent, then overrides its colours,
 * sprite and text settings, and hands the component back for the caller to update. Button and
 * Caption both rely on the caption being the button's first child. The colours are aliases of
 * Theme, so a change there reaches these widgets too.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.UI;

/// <summary>The garage's builders for its labels, buttons and stat bars, in the one <see cref="Theme"/>.</summary>
internal static class GarageWidgets
{
    public static readonly Color Backdrop = Theme.Backdrop;
    public static readonly Color Card = Theme.Card;
    public static readonly Color Tile = Theme.CardRaised;
    public static readonly Color Accent = Theme.Accent;
    public static readonly Color Muted = Theme.Muted;
    public static readonly Color Good = Theme.Good;
    public static readonly Color Bad = Theme.Bad;
    public static readonly Color ButtonFace = Theme.ButtonFace;
    public const string Rounded = Theme.Rounded;

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 at, Color color)
    {
        var p = Ui.Panel(parent, name, size, color, at);
        p.Sprite = Rounded;
        return p;
    }

    /// <summary>
    /// A null entry adds no LocalizedText, so the text starts blank and the caller writes its
    /// Value, as for a number or a name.
    /// </summary>
    public static Text Label(Transform parent, string name, string? entry, Vector2 size, Vector2 at, float fontSize,
        Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(parent, name, "", size, fontSize, at);
        t.Color = color ?? Color.White;
        t.Bold = bold;
        t.Alignment = align;
        if (entry is not null) t.Object.AddComponent<LocalizedText>().Entry = entry;
        return t;
    }

    public static Button Button(Transform parent, string name, string? entry, Vector2 size, Vector2 at, Action onClick,
        Color? face = null, Color? text = null, float fontSize = 34f)
    {
        var b = Ui.Button(parent, name, "", size, at);
        var image = b.Object.GetComponent<Image>()!;
        image.Sprite = Rounded;
        image.Color = face ?? ButtonFace;
        b.TargetGraphic = image;
        var label = b.Transform.GetChild(0).Object.GetComponent<Text>()!;
        label.Color = text ?? Color.White;
        label.Bold = true;
        label.FontSize = fontSize;
        // Stops the caption from taking pointer hits, so they land on the button's image beneath
        // it.
        label.RaycastTarget = false;
        if (entry is not null) label.Object.AddComponent<LocalizedText>().Entry = entry;
        b.OnClick.AddListener(onClick);
        b.Object.AddComponent<VX_UIButtonSound>();
        return b;
    }

    /// <summary>
    /// Depends on child order: anything inserted before the caption makes this return the wrong
    /// text or null.
    /// </summary>
    public static Text Caption(Button b) => b.Transform.GetChild(0).Object.GetComponent<Text>()!;

    /// <summary>A stat bar: a label above a slider the player cannot drag.</summary>
    public static Slider StatBar(Transform parent, string name, string entry, Vector2 at, float width)
    {
        // The label's centre sits 26 above the bar's. At 34 high it starts 9 above that centre,
        // and the 14-high bar ends at 7, leaving a gap of 2.
        Label(parent, name + " Label", entry, new Vector2(width, 34f), at + new Vector2(0f, 26f), 24f, Muted, align: TextAnchor.MiddleLeft);
        var s = Ui.Slider(parent, name, new Vector2(width, 14f), 0f, 1f, at);
        // Display only: callers set a value from 0 to 1, and the handle is hidden below because
        // there is nothing to drag.
        s.Interactable = false;
        s.Object.GetComponent<Image>()!.Color = Theme.Track;
        s.FillRect!.Object.GetComponent<Image>()!.Color = Accent;
        s.HandleRect!.Object.SetActive(false);
        return s;
    }
}
