/*
 * Recolours a button's image and its first child's caption each frame by comparing the selected
 * locale's code with its own, so a language change made anywhere shows without an event.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>Marks a language button gold while its language is the selected one.</summary>
public sealed class LanguageButton : Component
{
    public string code = "en";
    private static readonly Color Chosen = new(1f, 0.78f, 0.2f);
    private static readonly Color Other = new(0.16f, 0.2f, 0.3f);

    protected override void LateUpdate()
    {
        // Without an image on the same object the caption is left alone too.
        if (GetComponent<Image>() is not { } image) return;
        bool chosen = LocalisationService.Of(World).SelectedLocale?.Code == code;
        var want = chosen ? Chosen : Other;
        if (image.Color != want) image.Color = want;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).Object.GetComponent<Text>() is { } caption)
        {
            var text = chosen ? new Color(0.08f, 0.06f, 0.02f) : Color.White;
            if (caption.Color != text) caption.Color = text;
        }
    }
}
