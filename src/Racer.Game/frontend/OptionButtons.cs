/*
 * Recolours a row of buttons on every LateUpdate from the index that current returns, so a changed
 * choice shows without any notification.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;

using Racer.Game.UI;
namespace Racer.Game.Frontend;

/// <summary>A row of choice buttons; the one <see cref="current"/> names is drawn gold.</summary>
internal sealed class OptionButtons : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public Func<int>? current;

    private static readonly Color Chosen = Theme.Accent;
    private static readonly Color Other = Theme.CardRaised;
    private static readonly Color DarkText = Theme.InkOnAccent;

    protected override void LateUpdate()
    {
        // Without a current delegate the index is -1, which matches no button, so the whole row is
        // drawn as unchosen.
        int chosen = current?.Invoke() ?? -1;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.TargetGraphic is Image image)
            {
                var want = i == chosen ? Chosen : Other;
                // Assigned only on a difference, so an unchanged row causes no colour writes.
                if (image.Color != want) image.Color = want;
            }
            // Only the first child is tried as the caption; a button without a Text there keeps
            // its background colouring alone.
            if (b.Transform.ChildCount > 0 && b.Transform.GetChild(0).Object.GetComponent<Text>() is { } caption)
            {
                var text = i == chosen ? DarkText : Theme.Ink;
                if (caption.Color != text) caption.Color = text;
            }
        }
    }
}
