using System.Runtime.InteropServices;

namespace Racer.Host.Tests;

/// <summary>Key presses sent to a virtual screen through its XTEST extension, as a player's keyboard would.</summary>
public sealed partial class FakeInput : IDisposable
{
    private readonly IntPtr display;

    private FakeInput(IntPtr display) => this.display = display;

    /// <summary>Whether the X libraries with XTEST are on this machine.</summary>
    public static bool Available =>
        NativeLibrary.TryLoad("libXtst.so.6", out var tst) && NativeLibrary.TryLoad("libX11.so.6", out var x11) && tst != 0 && x11 != 0;

    public static FakeInput Open(string displayName)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {displayName}.");
        return new FakeInput(d);
    }

    /// <summary>Presses and lets go of a key in one go, both events sent together.</summary>
    public void QuickPress(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Holds a key down for a while, as a deliberate press does.</summary>
    public void SlowPress(ulong keysym, int milliseconds)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XFlush(display);
        Thread.Sleep(milliseconds);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses and lets go of a mouse button (1 is the left) in one go, both events sent together.</summary>
    public void QuickClick(uint button = 1)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XTestFakeButtonEvent(display, button, 0, 0);
        XFlush(display);
    }

    /// <summary>Holds a mouse button down for a while, as a deliberate click does.</summary>
    public void SlowClick(int milliseconds, uint button = 1)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XFlush(display);
        Thread.Sleep(milliseconds);
        XTestFakeButtonEvent(display, button, 0, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    public const ulong F12 = 0xffc9;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
