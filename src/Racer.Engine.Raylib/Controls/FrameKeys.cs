using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// The keys pressed since the last frame, from raylib's queue of key presses. The queue keeps a key pressed and let
/// go again between two frames, which the key's state (down or not at each poll) never shows.
/// </summary>
public static class FrameKeys
{
    private static readonly List<KeyboardKey> pressed = new(16);

    /// <summary>Empties raylib's queue into this frame's list; once a frame, after the events are polled.</summary>
    public static void Drain()
    {
        pressed.Clear();
        for (int key = GetKeyPressed(); key > 0; key = GetKeyPressed()) pressed.Add((KeyboardKey)key);
    }

    public static bool Contains(KeyboardKey key) => pressed.Contains(key);

    /// <summary>The first key pressed this frame, if any.</summary>
    public static KeyboardKey? First => pressed.Count > 0 ? pressed[0] : null;

    /// <summary>Pressed this frame, whether still held or already let go.</summary>
    public static bool WasPressed(KeyboardKey key) => IsKeyPressed(key) || Contains(key);
}
