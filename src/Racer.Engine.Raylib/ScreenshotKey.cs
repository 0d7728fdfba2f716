using System.Numerics;
using Racer.Engine.Raylib.Controls;
using Racer.Engine.Raylib.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib;

/// <summary>
/// F12: one picture in the pictures folder and a short note on screen saying where it went. raylib takes its own
/// picture on F12 too, into the folder its window opened in (a folder of the game's): that copy is removed again.
/// </summary>
internal sealed class ScreenshotKey(string? folder, string? rayFolder)
{
    private const double NoteSeconds = 2.5;

    private string note = "";
    private double noteUntil = double.NegativeInfinity;

    /// <summary>Before the frame is shown: saves the picture when F12 was pressed.</summary>
    public void BeforePresent(FontSet fonts)
    {
        if (FrameKeys.WasPressed(KeyboardKey.F12))
        {
            var path = Screenshots.NextPath(folder ?? Screenshots.DefaultFolder, DateTime.Now);
            bool saved = Screenshots.Save(path);
            note = saved ? "Screenshot saved: " + Path.GetFileName(path) : "The screenshot could not be saved";
            noteUntil = GetTime() + NoteSeconds;
        }
        if (GetTime() < noteUntil) DrawNote(fonts);
    }

    /// <summary>After the frame is shown (raylib takes its picture then, on the F12 it has just read): removes it.</summary>
    public void AfterPresent()
    {
        if (rayFolder is null || !IsKeyPressed(KeyboardKey.F12)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(rayFolder, "screenshot*.png")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void RemoveFolder(string? rayFolder)
    {
        if (rayFolder is null) return;
        try { Directory.Delete(rayFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DrawNote(FontSet fonts)
    {
        float pixels = Math.Max(16f, GetScreenHeight() / 40f);
        var size = new Vector2(((Racer.Engine.UI.ITextMeasurer)fonts).MeasureWidth(note, pixels) + pixels, pixels * 1.8f);
        var at = new Vector2(pixels * 0.8f, GetScreenHeight() - size.Y - pixels * 0.8f);
        DrawRectangleRounded(new Rectangle(at, size), 0.3f, 6, new Color(0, 0, 0, 190));
        fonts.Draw(note, at + new Vector2(pixels * 0.5f, pixels * 0.4f), pixels, false, Color.White);
    }
}
