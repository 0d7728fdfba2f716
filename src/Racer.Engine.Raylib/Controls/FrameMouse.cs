using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Racer.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// The mouse buttons pressed since the last frame. raylib keeps only each button's state at every poll, so a click
/// pressed and let go between two polls never shows as pressed; its window library (GLFW, built into the shipped raylib
/// library) reports every press to a callback, though. The window's callback is taken over once: each press is noted
/// here and handed on to raylib's own callback, so raylib sees everything as before.
/// </summary>
public static unsafe class FrameMouse
{
    private const int GlfwPress = 1;
    private static readonly List<int> pending = new(8), pressed = new(8);
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;

    /// <summary>Whether presses are caught from the window library (false: raylib's own state alone, as before).</summary>
    public static bool Queued { get; private set; }

    /// <summary>Takes over the window's mouse-button callback; once, after the window has opened.</summary>
    public static void Install()
    {
        if (Queued) return;
        try
        {
            if (WindowLibrary() is not var (getContext, setCallback)) return;
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)getContext)();
            if (window == IntPtr.Zero) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setCallback;
            raylibCallback = set(window, &OnButton);
            Queued = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Quick mouse clicks are read from the button state only: {e.Message}");
        }
    }

    // The two window-library functions inside the loaded raylib library, found through its symbol table. The load
    // address comes from two exported raylib functions, whose table entries must both agree with it, so an unknown
    // build is never called into at a guessed address.
    private static (IntPtr GetContext, IntPtr SetCallback)? WindowLibrary()
    {
        if (!OperatingSystem.IsLinux() || LoadedPath() is not { } path) return null;
        string[] names = ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];
        var symbols = ElfSymbols.Find(path, names);
        if (symbols.Count != names.Length) return null;
        var library = NativeLibrary.Load(path);
        long baseAt = NativeLibrary.GetExport(library, "InitWindow") - (long)symbols["InitWindow"];
        if (NativeLibrary.GetExport(library, "CloseWindow") != (IntPtr)(baseAt + (long)symbols["CloseWindow"])) return null;
        return ((IntPtr)(baseAt + (long)symbols["glfwGetCurrentContext"]), (IntPtr)(baseAt + (long)symbols["glfwSetMouseButtonCallback"]));
    }

    // The raylib library file this process has mapped.
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash > 0 && line.EndsWith("libraylib.so", StringComparison.Ordinal) || slash > 0 && line.Contains("/libraylib.so.", StringComparison.Ordinal))
                return line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == GlfwPress) pending.Add(button);
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
    }

    /// <summary>Takes the presses noted since the last frame; once a frame, after the events are polled.</summary>
    public static void Drain()
    {
        pressed.Clear();
        pressed.AddRange(pending);
        pending.Clear();
    }

    /// <summary>Pressed this frame, whether still held or already let go.</summary>
    public static bool WasPressed(MouseButton button) => IsMouseButtonPressed(button) || pressed.Contains((int)button);
}
