/*
 * Simulates clicks and drags for the UI tests by setting the world's pointer and button and
 * stepping the world after each change, so that press, movement and release fall in separate
 * frames. Both methods end with the button up and the pointer left at its last position.
 */
using System.Numerics;
using Racer.Engine.Input;

namespace Racer.Engine.Tests.UI;

// Drives the pointer the way the host does: position, then the button over frames.
internal static class Pointer
{
    /// <summary>
    /// Takes two steps of 1/60 s: one with the button down, one with it up.
    /// </summary>
    public static void Click(World world, Vector2 screen)
    {
        world.Input.SetPointer(screen);
        world.Input.SetButton(InputNames.PointerPrimary, true);
        world.Step(1f / 60f);
        world.Input.SetButton(InputNames.PointerPrimary, false);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Takes steps + 2 world steps. With steps at 0 the loop does not run, and the button is
    /// released at the starting point.
    /// </summary>
    public static void Drag(World world, Vector2 from, Vector2 to, int steps = 5)
    {
        world.Input.SetPointer(from);
        world.Input.SetButton(InputNames.PointerPrimary, true);
        world.Step(1f / 60f);
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step; at i =
            // steps the pointer lands exactly on the target.
            world.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            world.Step(1f / 60f);
        }
        world.Input.SetButton(InputNames.PointerPrimary, false);
        world.Step(1f / 60f);
    }
}
