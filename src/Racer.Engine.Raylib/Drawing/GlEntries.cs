using System.Runtime.InteropServices;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name, waiting for the driver, depth comparison. Taken from the entry
/// points raylib's GL loader keeps (glad_&lt;name&gt;), else from the system's GL library; each is a no-op, or null,
/// where neither has it. Valid only while a window (its GL context) is open.
/// </summary>
internal static unsafe class GlEntries
{
    private const uint GlRenderer = 0x1F01;

    // glad's variables are filled again for each window's context, so they are read at each call.
    private static readonly Lazy<(nint Slot, nint Entry)> finish = new(() => Find("glFinish"));
    private static readonly Lazy<(nint Slot, nint Entry)> getString = new(() => Find("glGetString"));
    private static readonly Lazy<(nint Slot, nint Entry)> bindTexture = new(() => Find("glBindTexture"));
    private static readonly Lazy<(nint Slot, nint Entry)> texParameter = new(() => Find("glTexParameteri"));
    private static readonly Lazy<(nint Slot, nint Entry)> texParameterVector = new(() => Find("glTexParameterfv"));
    private static readonly Lazy<(nint Slot, nint Entry)> depthFunc = new(() => Find("glDepthFunc"));

    private const uint Texture2D = 0x0DE1;
    private const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601, Nearest = 0x2600;
    private const uint Less = 0x0201, LessOrEqualFunc = 0x0203;
    private const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToBorder = 0x812D, TextureBorderColor = 0x1004;
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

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

    /// <summary>
    /// Makes a depth texture answer a shadow sampler: each lookup compares against the given depth, and with
    /// <paramref name="filtered"/> blends the four nearest comparisons; outside the picture every lookup is lit.
    /// False where the entries are missing.
    /// </summary>
    public static bool MakeShadowCompared(uint texture, bool filtered)
    {
        var bind = Resolve(bindTexture.Value);
        var set = Resolve(texParameter.Value);
        var setVector = Resolve(texParameterVector.Value);
        if (bind == 0 || set == 0 || setVector == 0) return false;
        var b = (delegate* unmanaged<uint, uint, void>)bind;
        var p = (delegate* unmanaged<uint, int, int, void>)set;
        b(Texture2D, texture);
        p(Texture2D, TextureCompareMode, CompareRefToTexture);
        p(Texture2D, TextureCompareFunc, LessOrEqual);
        p(Texture2D, TextureMinFilter, filtered ? Linear : Nearest);
        p(Texture2D, TextureMagFilter, filtered ? Linear : Nearest);
        p(Texture2D, TextureWrapS, ClampToBorder);
        p(Texture2D, TextureWrapT, ClampToBorder);
        var farthest = stackalloc float[] { 1f, 1f, 1f, 1f };
        ((delegate* unmanaged<uint, int, float*, void>)setVector)(Texture2D, TextureBorderColor, farthest);
        b(Texture2D, 0);
        return true;
    }

    /// <summary>The depth test: strict (a pixel passes only in front of what is there) or raylib's own, which lets equal depths pass.</summary>
    public static void DepthTest(bool strict)
    {
        var entry = Resolve(depthFunc.Value);
        if (entry != 0) ((delegate* unmanaged<uint, void>)entry)(strict ? Less : LessOrEqualFunc);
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
