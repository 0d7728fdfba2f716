/*
 * Builds the front end's widgets from the engine's Ui factory and dresses them in Theme colours.
 * Text goes through Plain, and Label adds a localisation binding through Localise, which Button
 * also uses for its caption. Coins composes images and a Plain text and positions them with Place.
 * Builders return the component that callers go on to change, such as the amount's text or the
 * bar's slider.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.UI;

/// <summary>The front end's look and its builders: dark rounded panels, gold accents, big readable buttons.</summary>
internal static class MenuUi
{
    public static readonly Color Backdrop = Theme.Backdrop;
    public static readonly Color Sheet = Theme.Sheet;
    public static readonly Color Card = Theme.Card;
    public static readonly Color CardRaised = Theme.CardRaised;
    public static readonly Color Accent = Theme.Accent;
    public static readonly Color AccentDim = Theme.AccentDim;
    public static readonly Color Muted = Theme.Muted;
    public static readonly Color Good = Theme.Good;
    public static readonly Color Bad = Theme.Bad;
    public static readonly Color Shade = Theme.Shade;

    public const string Rounded = Theme.Rounded;

    /// <summary>A rect placed by its centre relative to an anchor point of its parent.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        // Equal minimum and maximum anchors pin the rect to one point, so it keeps its own size
        // when the parent is resized.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color, bool rounded = true)
    {
        var image = Ui.Panel(parent, name, size, color, position);
        // Pass false for strips or covers whose square corners must meet a neighbour.
        if (rounded) image.Sprite = Rounded;
        return image;
    }

    /// <summary>A full-screen dimmer that swallows clicks behind a popup.</summary>
    public static Image Dimmer(Transform parent, string name)
    {
        var dim = Ui.Panel(parent, name, Vector2.Zero, Shade);
        // Stretching replaces the zero size given above. The dimmer covers its parent, so that
        // parent must itself span the screen.
        dim.Rect.Stretch();
        return dim;
    }

    /// <summary>A text bound to a localisation entry.</summary>
    public static Text Label(Transform parent, string name, string entry, Vector2 size, Vector2 position, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Plain(parent, name, "", size, position, fontSize, color, bold, alignment);
        Localise(text, entry);
        return text;
    }

    /// <summary>A text with a fixed value (numbers, names).</summary>
    public static Text Plain(Transform parent, string name, string value, Vector2 size, Vector2 position, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Ui.Text(parent, name, value, size, fontSize, position);
        text.Color = color ?? Color.White;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Can be called again on the same text to change its entry or arguments: the existing
    /// LocalizedText is reused, so bindings never pile up on one object.
    /// </summary>
    public static LocalizedText Localise(Text text, string entry, params object[] args)
    {
        var bound = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        bound.Target = text;
        // Without arguments the entry is assigned directly; SetEntry is needed only when there are
        // values to pass along with it.
        if (args.Length == 0) bound.Entry = entry;
        else bound.SetEntry(entry, args);
        return bound;
    }

    /// <summary>A big rounded button with a localised caption; primary buttons are gold with dark text.</summary>
    public static Button Button(Transform parent, string name, string entry, Vector2 size, Vector2 position, Action onClick,
        bool primary = false, float fontSize = 0f)
    {
        var button = Ui.Button(parent, name, "", size, position);
        var image = button.Object.GetComponent<Image>()!;
        image.Sprite = Rounded;
        image.Color = primary ? Accent : CardRaised;
        button.TargetGraphic = image;
        // The tints go over the face colour in the order normal, hover, pressed, disabled. White
        // leaves the gold or card face as it is, and the disabled tint is also partly transparent.
        button.Colors = new ColorTints(Color.White, new Color(0.88f, 0.9f, 0.95f), new Color(0.8f, 0.8f, 0.8f),
            new Color(0.55f, 0.55f, 0.55f, 0.6f), 1f, 0.08f);
        var caption = Caption(button);
        caption.Color = primary ? new Color(0.08f, 0.06f, 0.02f) : Color.White;
        caption.Bold = true;
        // A fontSize of zero or less derives the size from the height: 80 high gives 33.6, and
        // from about 96 upwards the cap of 40 applies.
        caption.FontSize = fontSize > 0f ? fontSize : MathF.Min(40f, size.Y * 0.42f);
        caption.RaycastTarget = false;
        // A zero-length entry leaves the caption unbound, so the caller can set its text.
        if (entry.Length > 0) Localise(caption, entry);
        // Sits on the button, not the caption, because CaptionFit measures the rect of its own
        // object. It takes the caption's FontSize as the full size on its first LateUpdate, so
        // that size must be set before then. With a 16 margin a 300-wide button has room for 268,
        // and a caption 335 wide at size 40 shrinks to 32.
        button.Object.AddComponent<CaptionFit>().caption = caption;
        button.OnClick.AddListener(onClick);
        button.Object.AddComponent<VX_UIButtonSound>();
        return button;
    }

    /// <summary>
    /// Expects the caption to be the button's first child, so add icons or badges after it.
    /// </summary>
    public static Text Caption(Button button) => button.Transform.GetChild(0).Object.GetComponent<Text>()!;

    /// <summary>A bar: a dark track with a gold fill, for display only.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 size, Vector2 position)
    {
        // The range is 0 to 1, so callers pass a fraction, not a raw amount.
        var bar = Ui.Slider(parent, name, size, 0f, 1f, position);
        bar.Object.GetComponent<Image>()!.Color = new Color(0.02f, 0.03f, 0.05f, 0.9f);
        bar.FillRect!.Object.GetComponent<Image>()!.Color = Accent;
        bar.HandleRect!.Object.SetActive(false);
        bar.Interactable = false;
        return bar;
    }

    /// <summary>A gold coin mark followed by an amount; returns the amount's text.</summary>
    public static Text Coins(Transform parent, string name, Vector2 size, Vector2 position, float fontSize)
    {
        var holder = Ui.Rect(parent, name, size, position);
        var coin = Ui.Image(holder.Transform, "Coin", "circle", new Vector2(fontSize * 0.9f, fontSize * 0.9f));
        coin.Color = Accent;
        // Anchored to the holder's left edge and centred at half the coin's width, so the coin
        // starts flush with that edge.
        Place(coin.Rect, new Vector2(0f, 0.5f), new Vector2(fontSize * 0.45f, 0f));
        var inner = Ui.Image(coin.Transform, "Inner", "circle", new Vector2(fontSize * 0.55f, fontSize * 0.55f));
        inner.Color = new Color(0.85f, 0.6f, 0.1f);
        var amount = Plain(holder.Transform, "Amount", "0", new Vector2(size.X - fontSize * 1.2f, size.Y), Vector2.Zero, fontSize, Color.White, true,
            TextAnchor.MiddleLeft);
        // The amount fills what is left after 1.2 font sizes. For a 200-wide holder at size 40,
        // the coin spans 0 to 36 and the amount is 152 wide, centred at 124, so it spans 48 to
        // 200.
        Place(amount.Rect, new Vector2(0f, 0.5f), new Vector2(fontSize * 1.2f + (size.X - fontSize * 1.2f) / 2f, 0f));
        return amount;
    }
}
