/*
 * Checks which UI element receives the pointer when several overlap, and how a button shows its
 * state. A small scene holds two overlapping buttons and counts their clicks; a test changes the
 * scene, sends pointer input and compares the counters or the tint. The screen size is left at its
 * default, where one canvas unit is one pixel. Input has to be followed by a world step before its
 * result can be read.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 1920×1080 screen, where both buttons of the scene overlap.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// Owns its world, so a test disposes the scene with using and gets fresh counters each time.
    /// </summary>
    public sealed class Scene : IDisposable
    {
        public readonly World World = new();
        public readonly Canvas Canvas;
        public readonly Button Back;
        public readonly Button Front;
        public int BackClicks, FrontClicks;

        public Scene()
        {
            Canvas = Ui.Canvas(World, "Canvas");
            Back = Ui.Button(Canvas.Transform, "Back", "Back", new Vector2(400, 200));
            // Has to be created after Back: the later sibling lies on top. It covers x 860..1060
            // and y 490..590, inside Back's 760..1160 and 440..640.
            Front = Ui.Button(Canvas.Transform, "Front", "Front", new Vector2(200, 100));
            Back.OnClick.AddListener(() => BackClicks++);
            Front.OnClick.AddListener(() => FrontClicks++);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        using var s = new Scene();
        Pointer.Click(s.World, Centre);
        Assert.Equal((0, 1), (s.BackClicks, s.FrontClicks));

        // Outside the front button but inside the back one.
        Pointer.Click(s.World, Centre + new Vector2(150, 0));
        Assert.Equal((1, 1), (s.BackClicks, s.FrontClicks));

        Pointer.Click(s.World, new Vector2(5, 5));
        Assert.Equal((1, 1), (s.BackClicks, s.FrontClicks));
    }

    /// <summary>
    /// Each row holds a label, a change to the scene, and the clicks expected on Back and on Front
    /// after one click in the centre. Not being interactable and not being a pointer target differ:
    /// the first swallows the click (0, 0), the second lets it fall through to Back (1, 0).
    /// </summary>
    public static TheoryData<string, Action<Scene>, int, int> FrontConditions => new()
    {
        // A locked element on top still blocks what is under it.
        { "front not interactable", s => s.Front.Interactable = false, 0, 0 },
        { "front in a locked group", s => s.Front.Object.AddComponent<AlphaGroup>().Interactable = false, 0, 0 },
        // Invisible or see-through elements let the pointer pass.
        { "front in an alpha 0 group", s => s.Front.Object.AddComponent<AlphaGroup>().Alpha = 0f, 1, 0 },
        { "front group not blocking", s => s.Front.Object.AddComponent<AlphaGroup>().BlocksRaycasts = false, 1, 0 },
        { "front image not a target", s => s.Front.GetComponent<Image>()!.RaycastTarget = false, 1, 0 },
        { "front hidden", s => s.Front.Object.SetActive(false), 1, 0 },
        { "front component disabled", s => s.Front.Enabled = false, 0, 0 },
        { "whole canvas locked", s => s.Canvas.Object.AddComponent<AlphaGroup>().Interactable = false, 0, 0 },
        { "front group ignores the locked canvas", s =>
            {
                // This alone would give no clicks, as in the row before; ignoring parent groups
                // frees Front but leaves Back locked.
                s.Canvas.Object.AddComponent<AlphaGroup>().Interactable = false;
                s.Front.Object.AddComponent<AlphaGroup>().IgnoreParentGroups = true;
            }, 0, 1 },
        { "back moved on top", s => s.Back.Transform.SetParent(s.Front.Transform), 1, 0 },
        // A panel above both catches the click; nothing is pressed.
        { "modal panel on top", s => Ui.Panel(s.Canvas.Transform, "Modal", new Vector2(1920, 1080), Color.Black), 0, 0 },
        { "modal panel at alpha 0", s => Ui.Panel(s.Canvas.Transform, "Modal", new Vector2(1920, 1080), Color.Black).Object.AddComponent<AlphaGroup>().Alpha = 0f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(FrontConditions))]
    public void The_top_most_target_decides_who_is_clicked(string label, Action<Scene> arrange, int back, int front)
    {
        using var s = new Scene();
        arrange(s);
        Pointer.Click(s.World, Centre);
        // The label takes no part in the comparison; it names the failing row in the message.
        Assert.True((back, front) == (s.BackClicks, s.FrontClicks), $"{label}: back {s.BackClicks}, front {s.FrontClicks}");
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_of_a_later_one()
    {
        using var s = new Scene();
        var overlay = Ui.Canvas(s.World, "Overlay", sortOrder: 5);
        int overlayClicks = 0;
        Ui.Button(overlay.Transform, "Over", "Over", new Vector2(100, 100)).OnClick.AddListener(() => overlayClicks++);
        // Set after both canvases exist, so the change of order itself has to take effect: 10
        // beats the overlay's 5 although the overlay was created later.
        s.Canvas.SortOrder = 10;

        Pointer.Click(s.World, Centre);
        Assert.Equal((1, 0), (s.FrontClicks, overlayClicks));
    }

    [Fact]
    public void Press_and_release_on_different_elements_is_no_click()
    {
        using var s = new Scene();
        // Input is set by hand here because the pressed state has to be read between press and
        // release.
        s.World.Input.SetPointer(Centre);
        s.World.Input.SetButton(Input.InputNames.PointerPrimary, true);
        s.World.Step(1f / 60f);
        Assert.True(s.Front.IsPressed);
        // The pointer leaves in the same step as the release, so the release happens away from
        // Front. No click results, yet the pressed state must still be cleared.
        s.World.Input.SetPointer(new Vector2(5, 5));
        s.World.Input.SetButton(Input.InputNames.PointerPrimary, false);
        s.World.Step(1f / 60f);

        Assert.Equal((0, 0), (s.BackClicks, s.FrontClicks));
        Assert.False(s.Front.IsPressed);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_disabling_shows_the_disabled_tint()
    {
        using var s = new Scene();
        // With no fade the tint reaches its target in a single step. The with expression makes a
        // copy, so the comparisons against Default below stay valid.
        s.Front.Colors = ColorTints.Default with { FadeDuration = 0f };
        var image = s.Front.GetComponent<Image>()!;

        s.World.Input.SetPointer(new Vector2(5, 5));
        s.World.Step(1f / 60f);
        Assert.Equal(ColorTints.Default.Normal, image.Tint);

        s.World.Input.SetPointer(Centre);
        s.World.Step(1f / 60f);
        Assert.Equal(SelectionState.Highlighted, s.Front.State);
        Assert.Equal(ColorTints.Default.Highlighted, image.Tint);

        s.World.Input.SetButton(Input.InputNames.PointerPrimary, true);
        s.World.Step(1f / 60f);
        Assert.Equal(ColorTints.Default.Pressed, image.Tint);

        // The pointer still rests on the button after this release, so the disabled tint has to
        // win over the highlighted one.
        s.World.Input.SetButton(Input.InputNames.PointerPrimary, false);
        s.Front.Interactable = false;
        s.World.Step(1f / 60f);
        Assert.Equal(ColorTints.Default.Disabled, image.Tint);
        Assert.Equal(0.5f, image.DrawColor.A, 3);
    }

    [Fact]
    public void A_tint_change_fades_over_real_time_even_when_the_game_is_paused()
    {
        using var s = new Scene();
        s.World.Clock.TimeScale = 0f;
        var image = s.Front.GetComponent<Image>()!;
        s.Front.Interactable = false;
        // Alpha runs from 1 to 0.5. After 0.05 s it must be strictly between them and after 0.11 s
        // in total it must have arrived, so the default fade duration has to lie between those
        // times.
        s.World.Step(0.05f);
        Assert.InRange(image.Tint.A, 0.5f + 0.01f, 1f - 0.01f);
        s.World.Step(0.06f);
        Assert.Equal(ColorTints.Default.Disabled, image.Tint);
    }
}
