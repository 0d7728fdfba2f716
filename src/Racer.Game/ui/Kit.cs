using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.UI;

/// <summary>What a button is for, which picks its face and ink from the <see cref="Theme"/>.</summary>
internal enum ButtonStyle
{
    /// <summary>The everyday button: a raised card face, white caption.</summary>
    Secondary,
    /// <summary>The one thing to do on a screen: gold face, dark caption.</summary>
    Primary,
    /// <summary>A go-ahead that is not the main action (modify, ready): green face, dark caption.</summary>
    Confirm,
    /// <summary>Leaving or removing something: red face, white caption.</summary>
    Danger,
    /// <summary>A rewarded video's offer: violet face, white caption.</summary>
    Reward,
    /// <summary>A flat button on a busy panel (garage rows, race menus): the plain button face.</summary>
    Quiet,
}

/// <summary>
/// The one widget kit of every screen: panels and cards, labels at the <see cref="Theme"/>'s type scale, buttons with
/// their normal, hover/focus, pressed and disabled states, tabs, toggles, list rows, bars and coin amounts.
/// Screens under a canvas place widgets by their centre relative to the parent's centre (the <see cref="Transform"/>
/// overloads); the race's canvases place them by an anchor of the parent (the <see cref="SceneObject"/> overloads).
/// </summary>
internal static class Kit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>Every button's state tints over its face: hover and focus lighten less than a press, disabled greys out.</summary>
    public static readonly ColorTints ButtonStates = new(Color.White, Theme.Hover, Theme.Pressed, Theme.Disabled, 1f, 0.08f);

    // --- layout -----------------------------------------------------------------------------------------------

    public static SceneObject Canvas(World world, string name, int sortOrder) =>
        world.Create(name, o =>
        {
            o.AddComponent<RectTransform>();
            o.AddComponent<Canvas>().SortOrder = sortOrder;
        });

    /// <summary>A rect placed by its centre relative to an anchor point of its parent.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = Centre;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An object with a rect anchored at <paramref name="anchor"/> (0..1 of the parent) and placed by its centre.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return Place(rect, anchor, position);
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    // --- panels -----------------------------------------------------------------------------------------------

    /// <summary>A panel or card; rounded unless it is a strip or a cover that must meet its neighbours.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color, bool rounded = true)
    {
        var image = Ui.Panel(parent, name, size, color, position);
        if (rounded) image.Sprite = Theme.Rounded;
        return image;
    }

    /// <summary>A panel on a race canvas, placed by an anchor of its parent.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        bool rounded = false)
    {
        var image = Rect(parent, name, anchor, position, size).Object.AddComponent<Image>();
        image.Color = color;
        if (rounded) image.Sprite = Theme.Rounded;
        return image;
    }

    /// <summary>A full-screen dimmer that swallows clicks behind a popup.</summary>
    public static Image Dimmer(Transform parent, string name, Color? color = null)
    {
        var dim = Ui.Panel(parent, name, Vector2.Zero, color ?? Theme.Shade);
        dim.Rect.Stretch();
        return dim;
    }

    // --- text -------------------------------------------------------------------------------------------------

    /// <summary>A text bound to a localisation entry (none when <paramref name="entry"/> is null).</summary>
    public static Text Label(Transform parent, string name, string? entry, Vector2 size, Vector2 position, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Plain(parent, name, "", size, position, fontSize, color, bold, alignment);
        if (entry is not null) Localise(text, entry);
        return text;
    }

    /// <summary>A text with a fixed value (numbers, names).</summary>
    public static Text Plain(Transform parent, string name, string value, Vector2 size, Vector2 position, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Ui.Text(parent, name, value, size, fontSize, position);
        text.Color = color ?? Theme.Ink;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A text with a fixed value on a race canvas, placed by an anchor of its parent.</summary>
    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var label = Rect(parent, name, anchor, position, size).Object.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Theme.Ink;
        label.Bold = bold;
        return label;
    }

    public static LocalizedText Localise(Text text, string entry, params object[] args)
    {
        var bound = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        bound.Target = text;
        if (args.Length == 0) bound.Entry = entry;
        else bound.SetEntry(entry, args);
        return bound;
    }

    // --- buttons ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A rounded button with a localised caption (none when <paramref name="entry"/> is null); a zero
    /// <paramref name="fontSize"/> sizes the caption from the button's height.
    /// </summary>
    public static Button Button(Transform parent, string name, string? entry, Vector2 size, Vector2 position, Action onClick,
        ButtonStyle style = ButtonStyle.Secondary, float fontSize = 0f)
    {
        var button = Ui.Button(parent, name, "", size, position);
        var caption = Caption(button);
        Style(button, button.Object.GetComponent<Image>()!, caption, style, fontSize > 0f ? fontSize : MathF.Min(40f, size.Y * 0.42f));
        if (entry is not null) Localise(caption, entry);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button with a fixed caption on a race canvas, placed by an anchor of its parent.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, ButtonStyle style = ButtonStyle.Quiet)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var image = rect.Object.AddComponent<Image>();
        var button = rect.Object.AddComponent<Button>();
        var label = Label(rect.Object, "Text", caption, Centre, Vector2.Zero, size, Theme.ButtonText);
        Style(button, image, label, style, Theme.ButtonText);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Gives a button a style: its face and ink, the state tints, a caption kept inside it and the click sound.</summary>
    public static void Style(Button button, Image face, Text caption, ButtonStyle style, float fontSize)
    {
        face.Sprite = Theme.Rounded;
        button.TargetGraphic = face;
        button.Colors = ButtonStates;
        Restyle(button, style);
        caption.Bold = true;
        caption.FontSize = fontSize;
        caption.RaycastTarget = false;
        if (button.Object.GetComponent<CaptionFit>() is null) button.Object.AddComponent<CaptionFit>().caption = caption;
        if (button.Object.GetComponent<VX_UIButtonSound>() is null) button.Object.AddComponent<VX_UIButtonSound>();
    }

    /// <summary>Sets a one-line label smaller where its text is wider than its box (a longer word in some language).</summary>
    public static Text Fit(Text label, float margin = 4f)
    {
        if (label.Object.GetComponent<CaptionFit>() is null)
        {
            var fit = label.Object.AddComponent<CaptionFit>();
            fit.caption = label;
            fit.margin = margin;
        }
        return label;
    }

    /// <summary>Changes a built button's face and ink (a tab chosen, a ready light).</summary>
    public static void Restyle(Button button, ButtonStyle style)
    {
        if (button.Object.GetComponent<Image>() is { } face) face.Color = Face(style);
        Caption(button).Color = Ink(style);
    }

    public static Color Face(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Theme.Accent,
        ButtonStyle.Confirm => Theme.Good,
        ButtonStyle.Danger => Theme.Bad,
        ButtonStyle.Quiet => Theme.ButtonFace,
        ButtonStyle.Reward => Theme.Reward,
        _ => Theme.CardRaised,
    };

    public static Color Ink(ButtonStyle style) =>
        style is ButtonStyle.Primary or ButtonStyle.Confirm ? Theme.InkOnAccent : Theme.Ink;

    public static Text Caption(Button button) => button.Transform.GetChild(0).Object.GetComponent<Text>()!;

    /// <summary>A tab of a tab row: a button that shows whether it is the chosen one.</summary>
    public static Button Tab(Transform parent, string name, string entry, Vector2 size, Vector2 position, Action onClick,
        float fontSize = 0f) =>
        Button(parent, name, entry, size, position, onClick, ButtonStyle.Secondary, fontSize);

    /// <summary>Marks the chosen tab of a row gold and the others plain.</summary>
    public static void Choose(IReadOnlyList<Button> tabs, int chosen)
    {
        for (int i = 0; i < tabs.Count; i++) Restyle(tabs[i], i == chosen ? ButtonStyle.Primary : ButtonStyle.Secondary);
    }

    /// <summary>An on/off box with a gold mark; the label, if any, sits to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, Vector2 size, Vector2 position, bool isOn, string? entry = null)
    {
        var toggle = Ui.Toggle(parent, name, "", size, isOn, position);
        if (toggle.Object.GetComponentInChildren<Text>() is { } label)
        {
            label.Color = Theme.Ink;
            if (entry is not null) Localise(label, entry);
        }
        if (toggle.TargetGraphic is Image box)
        {
            box.Sprite = Theme.Rounded;
            box.Color = Theme.Field;
        }
        if (toggle.Checkmark is Image mark)
        {
            mark.Sprite = Theme.Rounded;
            mark.Color = Theme.Accent;
        }
        toggle.Colors = ButtonStates;
        return toggle;
    }

    /// <summary>One row of a list (a board's run, a room's player): a card the row's texts go on, passing clicks through.</summary>
    public static Image ListRow(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var row = Panel(parent, name, size, position, Theme.Card);
        row.RaycastTarget = false;
        return row;
    }

    /// <summary>Shades a list row: the player's own row gold, the others alternating so the eye keeps its line.</summary>
    public static void ShadeRow(Image row, int index, bool own) =>
        row.Color = own ? Theme.AccentDim : index % 2 == 0 ? Theme.Card : Theme.CardRaised;

    // --- values -----------------------------------------------------------------------------------------------

    /// <summary>A slider the player drags: a rounded dark well, a gold fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var slider = Ui.Slider(parent, name, size, 0f, 1f, position);
        var well = slider.Object.GetComponent<Image>()!;
        well.Color = Theme.Well;
        well.Sprite = Theme.Rounded;
        slider.FillRect!.Object.GetComponent<Image>()!.Color = Theme.Accent;
        slider.HandleRect!.Object.GetComponent<Image>()!.Sprite = "circle";
        slider.HandleRect.SizeDelta = new Vector2(size.Y * 1.2f, size.Y * 1.2f);
        return slider;
    }

    /// <summary>A bar: a dark track with a gold fill from 0 to <paramref name="max"/>, for display only.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 size, Vector2 position, Color? track = null, float max = 1f)
    {
        var bar = Ui.Slider(parent, name, size, 0f, max, position);
        bar.Object.GetComponent<Image>()!.Color = track ?? Theme.Well;
        bar.FillRect!.Object.GetComponent<Image>()!.Color = Theme.Accent;
        bar.HandleRect!.Object.SetActive(false);
        bar.Interactable = false;
        return bar;
    }

    /// <summary>A stat bar: a small muted label above a bar.</summary>
    public static Slider StatBar(Transform parent, string name, string entry, Vector2 position, float width)
    {
        Label(parent, name + " Label", entry, new Vector2(width, 34f), position + new Vector2(0f, 26f), Theme.Small, Theme.Muted,
            alignment: TextAnchor.MiddleLeft);
        return Bar(parent, name, new Vector2(width, 14f), position, Theme.Track);
    }

    /// <summary>A gold coin mark.</summary>
    public static Image Coin(Transform parent, string name, float diameter)
    {
        var coin = Ui.Image(parent, name, "circle", new Vector2(diameter, diameter));
        coin.Color = Theme.Accent;
        var inner = Ui.Image(coin.Transform, "Inner", "circle", new Vector2(diameter * 0.61f, diameter * 0.61f));
        inner.Color = Theme.CoinInner;
        return coin;
    }

    /// <summary>A price or coin balance: a coin mark followed by an amount; returns the amount's text.</summary>
    public static Text Coins(Transform parent, string name, Vector2 size, Vector2 position, float fontSize)
    {
        var holder = Ui.Rect(parent, name, size, position);
        var coin = Coin(holder.Transform, "Coin", fontSize * 0.9f);
        Place(coin.Rect, new Vector2(0f, 0.5f), new Vector2(fontSize * 0.45f, 0f));
        var amount = Plain(holder.Transform, "Amount", "0", new Vector2(size.X - fontSize * 1.2f, size.Y), Vector2.Zero, fontSize,
            Theme.Ink, true, TextAnchor.MiddleLeft);
        Place(amount.Rect, new Vector2(0f, 0.5f), new Vector2(fontSize * 1.2f + (size.X - fontSize * 1.2f) / 2f, 0f));
        return amount;
    }
}
