using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>A row of choice buttons; the one <see cref="current"/> names is drawn gold.</summary>
internal sealed class OptionButtons : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public Func<int>? current;

    private static readonly Color Chosen = new(1f, 0.78f, 0.2f);
    private static readonly Color Other = new(0.16f, 0.2f, 0.3f);
    private static readonly Color DarkText = new(0.08f, 0.06f, 0.02f);

    protected override void LateUpdate()
    {
        int chosen = current?.Invoke() ?? -1;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.TargetGraphic is Image image)
            {
                var want = i == chosen ? Chosen : Other;
                if (image.Color != want) image.Color = want;
            }
            if (b.Transform.ChildCount > 0 && b.Transform.GetChild(0).Object.GetComponent<Text>() is { } caption)
            {
                var text = i == chosen ? DarkText : Color.White;
                if (caption.Color != text) caption.Color = text;
            }
        }
    }
}
