/*
 * Checks that a warmed-up menu runs hovering, clicking, dragging, scrolling and layout without
 * allocating managed memory. The nested screen builds the elements once, and its Play method sends
 * the same input script on every call. The test plays the script twice to fill caches and pools,
 * then measures a third run on the current thread. Click and scroll checks prove that the script
 * really reached the elements.
 */
using System.Numerics;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class UiAllocationTests
{
    // A row of four 300×100 buttons across the middle of a 1920×1080 screen (centres at x 360, 760, 1160, 1560),
    // a column of labels sized by their text, and a scroll view in the lower left.
    private sealed class Screen
    {
        public readonly World World = new();
        public readonly Button[] Buttons = new Button[4];
        public readonly ScrollRect Scroll;
        public int Clicks;

        public Screen()
        {
            var canvas = Ui.Canvas(World, "Menu");
            for (int i = 0; i < Buttons.Length; i++)
            {
                // An offset of -600 + i * 400 from the centre at 960 puts the buttons at the x
                // positions that Play clicks. Changing the layout means changing the script too.
                Buttons[i] = Ui.Button(canvas.Transform, $"Button {i}", $"Button {i}", new Vector2(300, 100), new Vector2(-600 + i * 400, 0));
                Buttons[i].OnClick.AddListener(() => Clicks++);
            }
            var column = Ui.Rect(canvas.Transform, "Column", new Vector2(400, 400), new Vector2(600, 300));
            var layout = column.Object.AddComponent<VerticalLayoutGroup>();
            layout.ChildControlHeight = true;
            for (int i = 0; i < 5; i++) Ui.Text(column.Transform, $"Label {i}", $"Label number {i}", new Vector2(400, 50), 30f);
            Scroll = Ui.ScrollView(canvas.Transform, "List", new Vector2(400, 300), new Vector2(400, 900), horizontal: false, vertical: true);
            // On screen the centre lands at (960 - 600, 540 + 300) = (360, 840), where Play starts
            // its drag and turns the wheel.
            Scroll.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-600, -300);
        }

        // Hovers across the row, clicks each button, drags and wheels the list.
        public void Play()
        {
            // Steps of 50 pixels are shorter than a button's 300, so the pointer enters, stays on
            // and leaves the buttons over several frames.
            for (float x = 100; x <= 1800; x += 50)
            {
                World.Input.SetPointer(new Vector2(x, 540));
                World.Step(1f / 60f);
            }
            for (int i = 0; i < Buttons.Length; i++) Pointer.Click(World, new Vector2(360 + i * 400, 540));
            Pointer.Drag(World, new Vector2(360, 840), new Vector2(360, 740));
            World.Input.SetPointer(new Vector2(360, 840));
            World.Input.AddScroll(-1f);
            World.Step(1f / 60f);
            World.Input.SetButton(InputNames.PointerPrimary, false);
        }
    }

    [Fact]
    public void Hovering_clicking_dragging_and_laying_out_texts_allocate_nothing_once_warm()
    {
        var screen = new Screen();
        using var _ = screen.World;
        screen.Play();
        screen.Play();
        // Taken after the warm-up, because those runs have already counted clicks; the measured
        // run must add exactly one for each of the four buttons.
        int clicks = screen.Clicks;
        float scrolled = screen.Scroll.VerticalNormalizedPosition;

        long before = GC.GetAllocatedBytesForCurrentThread();
        screen.Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes");
        Assert.Equal(clicks + 4, screen.Clicks);
        // Without this, a list that never moved could pass the zero-byte check for the wrong
        // reason.
        Assert.True(scrolled < 1f, "the list did not scroll while warming up");
    }
}
