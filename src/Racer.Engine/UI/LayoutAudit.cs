using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Finds buttons a player cannot use as laid out: one lying (partly) outside the screen, and two overlapping.
/// A button under a panel or under another canvas (a dialog or screen open above it) is out of play and not compared.
/// </summary>
public static class LayoutAudit
{
    /// <summary>How far, in pixels, a button may stray over the screen's edge or into another (rounding).</summary>
    public const float Tolerance = 1f;

    /// <summary>One shown button: its object's path from the root and its rect in screen pixels.</summary>
    public readonly record struct ShownButton(string Path, UiRect Screen, bool Usable);

    /// <summary>The shown buttons and what is wrong with them, one line per fault.</summary>
    public static (IReadOnlyList<ShownButton> Buttons, IReadOnlyList<string> Problems) Check(UiSystem ui)
    {
        var found = new List<(Button Button, UiRect Screen)>();
        ui.CollectButtons(found);
        var screen = new UiRect(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y);
        var problems = new List<string>();
        var shown = new List<ShownButton>();
        var usable = new List<(Button Button, UiRect Screen)>();
        foreach (var (button, rect) in found)
        {
            string path = PathOf(button.Object);
            if (!Inside(rect, screen))
            {
                problems.Add($"'{path}' at {Describe(rect)} lies outside the {screen.Width:0}×{screen.Height:0} window");
                shown.Add(new ShownButton(path, rect, false));
                continue;
            }
            var top = ui.HitTest(rect.Center);
            bool mine = top is not null && IsWithin(top, button.Object);
            if (!mine && top is not null && ButtonOf(top) is { } other && !IsWithin(button.Object, other.Object)
                && RootCanvas(other.Object) == RootCanvas(button.Object))
                problems.Add($"'{path}' at {Describe(rect)} is covered by the button '{PathOf(other.Object)}'");
            shown.Add(new ShownButton(path, rect, mine));
            if (mine) usable.Add((button, rect));
        }
        for (int i = 0; i < usable.Count; i++)
            for (int j = i + 1; j < usable.Count; j++)
            {
                var (a, ra) = usable[i];
                var (b, rb) = usable[j];
                if (IsWithin(a.Object, b.Object) || IsWithin(b.Object, a.Object)) continue;
                var overlap = ra.Intersect(rb);
                if (overlap.Width > Tolerance && overlap.Height > Tolerance)
                    problems.Add($"'{PathOf(a.Object)}' at {Describe(ra)} overlaps '{PathOf(b.Object)}' at {Describe(rb)}");
            }
        return (shown, problems);
    }

    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - Tolerance && r.Y >= screen.Y - Tolerance && r.XMax <= screen.XMax + Tolerance && r.YMax <= screen.YMax + Tolerance;

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object == ancestor) return true;
        return false;
    }

    private static Canvas? RootCanvas(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static Button? ButtonOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        return null;
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Describe(UiRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})";
}
