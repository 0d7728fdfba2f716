/*
 * Checks how input set by the host reads to the game frame by frame. The host side writes to the
 * world's InputState, a step turns that into the frame's state, and the game side reads it through
 * the static GameInput. A press or release made between steps is therefore seen only after the
 * next step.
 */
using Racer.Engine.Input;

namespace Racer.Engine.Tests.Core;

public class InputStateTests
{
    // What the game reads on each of three frames after the host's action before the first one.
    public static TheoryData<string, Action<InputState>, string[]> Cases => new()
    {
        { "held", s => s.SetButton("Nitro", true), ["held down", "held", "held"] },
        { "tapped", s => s.Tap("Nitro"), ["held down", "up", ""] },
        { "pressed and released between frames", s => { s.SetButton("Nitro", true); s.SetButton("Nitro", false); }, ["held down", "up", ""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Down_and_up_hold_for_exactly_one_frame(string what, Action<InputState> act, string[] expected)
    {
        using var world = new World();
        var input = world.Input;
        // Done before the first step, so the first frame is the one that sees it. A press and
        // release that both fall before that step must still read as down there, and as up one
        // frame later.
        act(input);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f);
            // OfType drops the nulls, so a frame with nothing to report becomes an empty string.
            seen.Add(string.Join(" ", new[]
            {
                GameInput.GetButton("Nitro") ? "held" : null,
                GameInput.GetButtonDown("Nitro") ? "down" : null,
                GameInput.GetButtonUp("Nitro") ? "up" : null,
            }.OfType<string>()));
        }
        Assert.True(expected.SequenceEqual(seen), $"{what}: {string.Join(" | ", seen)}");
    }

    [Fact]
    public void Taps_on_consecutive_frames_each_read_as_down()
    {
        using var world = new World();
        var downs = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            world.Input.Tap("Horn");
            world.Step(0.02f);
            downs.Add(GameInput.GetButtonDown("Horn"));
        }
        // Every tap counts as a new press, even though no frame without one lies between them.
        Assert.Equal([true, true, true], downs);
    }

    [Fact]
    public void Release_reads_as_up_for_one_frame_and_axes_are_clamped()
    {
        using var world = new World();
        world.Input.SetButton("Brake", true);
        world.Input.SetAxis(InputNames.Horizontal, -3f);
        world.Step(0.02f);
        // The -3 set above is limited to the axis range, which ends at -1.
        Assert.Equal(-1f, GameInput.GetAxis(InputNames.Horizontal));
        world.Input.SetButton("Brake", false);
        world.Step(0.02f);
        Assert.True(GameInput.GetButtonUp("Brake"));
        Assert.False(GameInput.GetButton("Brake"));
        world.Step(0.02f);
        Assert.False(GameInput.GetButtonUp("Brake"));
        // Also brings axes back to zero, not just buttons; the axis had kept its value until now.
        world.Input.ReleaseAll();
        world.Step(0.02f);
        Assert.Equal(0f, GameInput.GetAxis(InputNames.Horizontal));
    }
}
