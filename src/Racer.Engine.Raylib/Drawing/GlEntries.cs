using System.Runtime.InteropServices;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name and waiting for the driver. Taken from the entry
/// points raylib's GL loader keeps (glad_&lt;name&gt;), else from the system's GL library; each is a no-op, or null,
/// where neither has it. Valid only while a window (its GL context) is open.
/// </summary>
internal static unsafe class GlEntries
{
    private const uint GlRenderer = 0x1F01;

    // glad's variables are filled again for each window's context, so they are read at each call.
    private static readonly Lazy<(nint Slot, nint Entry)> finish = new(() => Find("glFinish"));
    private static readonly Lazy<(nint Slot, nint Entry)> getString = new(() => Find("glGetString"));

    /// <summary>The GL renderer's name (GL_RENDERER), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        var entry = Resolve(getString.Value);
        if (entry == 0) return null;
        var text = ((delegate* unmanaged<uint, byte*>)entry)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Blocks until the driver has carried out every command given so far.</summary>
    public static void Finish()
    {
        var entry = Resolve(finish.Value);
        if (entry != 0) ((delegate* unmanaged<void>)entry)();
    }

    private static nint Resolve((nint Slot, nint Entry) found) => found.Slot != 0 ? *(nint*)found.Slot : found.Entry;

    private static (nint Slot, nint Entry) Find(string name)
    {
        if (TryLoad("raylib", out var raylib) && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)) return (slot, 0);
        string system = OperatingSystem.IsWindows() ? "opengl32"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, name, out var entry) ? (0, entry) : (0, 0);
    }

    private static bool TryLoad(string library, out nint handle)
    {
        handle = 0;
        try
        {
            return library.Contains('/') ? NativeLibrary.TryLoad(library, out handle)
                : NativeLibrary.TryLoad(library, typeof(Raylib_cs.Raylib).Assembly, null, out handle);
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException) { return false; }
    }
}
