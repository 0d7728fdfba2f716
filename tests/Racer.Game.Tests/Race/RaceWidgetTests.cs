/*
 * Checks two UI widgets in a bare world with no race loaded. One turns the submit key into a click
 * of the button beside it, and is driven through stepped frames; the other plays a click sound,
 * and its pointer handler is called directly. Both are judged by what they leave behind: a click
 * count and an audio source.
 */
using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class RaceWidgetTests
{
    [Fact]
    public void The_submit_key_presses_the_button_once_per_press()
    {
        using var world = new World();
        int clicks = 0;
        var obj = world.Create("Popup Button", o =>
        {
            o.AddComponent<RectTransform>();
            o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            o.AddComponent<VX_UIKeyEnter>();
        });

        // Five held frames count as one press and the later tap as the second, which gives 2. The
        // frames after the release let the widget see the key up, and the cancel tap must add
        // nothing.
        world.Input.SetButton(InputNames.Submit, true);
        world.StepFrames(5);
        world.Input.SetButton(InputNames.Submit, false);
        world.StepFrames(2);
        world.Input.Tap(InputNames.Submit);
        world.StepFrames(1);
        world.Input.Tap(InputNames.Cancel);
        world.StepFrames(1);

        Assert.Equal(2, clicks);
        Assert.Equal(InputNames.Submit, obj.GetComponent<VX_UIKeyEnter>()!.inputName);
    }

    [Fact]
    public void A_click_plays_the_kit_click_on_the_main_camera_and_nothing_without_one()
    {
        using var world = new World();
        var sound = world.Create("Button", o => o.AddComponent<VX_UIButtonSound>()).GetComponent<VX_UIButtonSound>()!;
        sound.OnPointerClick(new PointerEventData());
        Assert.Null(sound.clickSound);

        var camera = world.Create("Main Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            o.AddComponent<Camera>();
        });
        // Paused before the click, so that IsPlaying below proves the sound runs through a paused
        // listener. The flag is set on the type, so it is put back at the end.
        AudioListener.Pause = true;
        sound.OnPointerClick(new PointerEventData());

        var source = Assert.IsType<AudioSource>(sound.clickSound);
        // Accepts a source on a child of the camera or, when it has no parent, on the camera
        // itself.
        Assert.Same(camera, source.Object.Transform.Parent?.Object ?? source.Object);
        Assert.True(source.IgnoreListenerPause);
        Assert.False(source.Loop);
        Assert.Equal(1f, source.Volume);
        Assert.True(source.IsPlaying);
        AudioListener.Pause = false;
    }
}
