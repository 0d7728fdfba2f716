/*
 * Builds a modal yes-or-no dialog from code and reports the choice through an event. Build returns
 * it open with both buttons wired, so the caller subscribes to Answered straight afterwards, as
 * AdManager does. The first press hides the dialog and raises the event; destroying the object is
 * left to the subscriber.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

using Racer.Game.UI;
namespace Racer.Game.Rewards;

/// <summary>The one-time question whether rewarded videos may be offered; the answer goes to <see cref="Answered"/>.</summary>
internal sealed class ConsentDialog : Component
{
    public const int SortOrder = 900;

    public Button AllowButton { get; private set; } = null!;
    public Button RefuseButton { get; private set; } = null!;

    /// <summary>Raised once with true for allowed, false for refused; the dialog closes itself.</summary>
    public event Action<bool>? Answered;

    public static ConsentDialog Build(SceneObject parent)
    {
        var obj = new SceneObject(parent.World, "Ads Consent Dialog", parent.Transform);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        var dialog = obj.AddComponent<ConsentDialog>();

        var shade = Ui.Panel(obj.Transform, "Shade", Vector2.Zero, Theme.Shade);
        shade.Rect.Stretch();
        // Catches pointer hits across the whole canvas, so the screen behind the box cannot be
        // clicked while the question is open.
        shade.RaycastTarget = true;
        var box = Ui.Panel(obj.Transform, "Box", new Vector2(1100f, 560f), Theme.Card);
        Localised(Ui.Text(box.Transform, "Title", "", new Vector2(1000f, 90f), 60f, new Vector2(0f, 190f)), "ads.consent.title", Theme.Accent, bold: true);
        Localised(Ui.Text(box.Transform, "Body", "", new Vector2(960f, 240f), 36f, new Vector2(0f, 30f)), "ads.consent.body", Theme.Ink);

        dialog.AllowButton = Choice(box.Transform, "Allow Button", "ads.consent.allow", new Vector2(-240f, -190f), ButtonStyle.Confirm);
        dialog.RefuseButton = Choice(box.Transform, "Refuse Button", "ads.consent.refuse", new Vector2(240f, -190f), ButtonStyle.Secondary);
        dialog.AllowButton.OnClick.AddListener(() => dialog.Answer(true));
        dialog.RefuseButton.OnClick.AddListener(() => dialog.Answer(false));
        obj.GetComponent<Canvas>()!.DefaultButton = dialog.AllowButton;
        return dialog;
    }

    private void Answer(bool allowed)
    {
        // The active flag doubles as the answered flag: the first press switches it off, so a
        // second press returns here and Answered is not raised twice.
        if (!Object.ActiveSelf) return;
        // AdManager's handler destroys this object while the event runs, so hiding it has to come
        // first.
        Object.SetActive(false);
        Answered?.Invoke(allowed);
    }

    /// <summary>
    /// The click action is empty because Build adds the listeners once both buttons are stored on
    /// the dialog.
    /// </summary>
    private static Button Choice(Transform parent, string name, string entry, Vector2 position, ButtonStyle style) =>
        Kit.Button(parent, name, entry, new Vector2(400f, 100f), position, () => { }, style, 36f);

    private static void Localised(Text text, string entry, Color color, bool bold = false)
    {
        text.Color = color;
        text.Bold = bold;
        text.Object.AddComponent<LocalizedText>().Entry = entry;
    }
}
