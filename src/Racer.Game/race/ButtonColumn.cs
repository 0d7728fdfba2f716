using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Race;

/// <summary>Stacks the shown buttons of a column from the top, so a hidden one (RESTART online) leaves no gap.</summary>
internal sealed class ButtonColumn : Component
{
    public float top = 220f;
    public float step = 110f;

    protected override void LateUpdate()
    {
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            var at = new Vector2(rect.AnchoredPosition.X, top - shown++ * step);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        }
    }
}
