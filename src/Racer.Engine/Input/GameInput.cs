/*
 * Forwards each query to the input state of World.Current, looked up again on every call, so
 * answers follow a change of world and nothing is cached here.
 */
using System.Numerics;

namespace Racer.Engine.Input;

/// <summary>Input of the current world, for game code.</summary>
public static class GameInput
{
    private static InputState S => World.Current.Input;

    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static Vector2 PointerPosition => S.PointerPosition;
}
