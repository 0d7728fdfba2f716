/*
 * Runs the real game on a virtual screen, has it save a picture of its gallery scene, and judges
 * the picture by its pixels. The exit code, the file and the printed notice are checked first,
 * because the pixel checks mean nothing without a finished run. The picture is then loaded through
 * Raylib into unmanaged memory, which nested finally blocks release in reverse order, and the
 * temporary folder goes last.
 */
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Host.Tests;

public class WindowScreenshotTests
{
    [XvfbFact]
    public unsafe void The_gallery_window_saves_a_full_picture_and_quits()
    {
        var dir = Directory.CreateTempSubdirectory("racer-shot-");
        try
        {
            var shot = Path.Combine(dir.FullName, "gallery.png");
            using var screen = new VirtualScreen();
            // Data, preferences and controls all point into the temporary folder, so the run
            // neither reads nor changes a player's own files.
            var psi = screen.Game(Path.Combine(AppContext.BaseDirectory, "Racer.dll"), dir.FullName, new[]
            {
                "--scene", "gallery", "--screenshot", shot, "--frames", "20", "--mute",
                "--data", dir.FullName, "--prefs", Path.Combine(dir.FullName, "prefs.json"),
                "--controls", Path.Combine(dir.FullName, "controls.json"),
            });
            using var p = Process.Start(psi)!;
            // Both pipes are drained before the wait; a full pipe would block the game and turn
            // into a false timeout.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its screenshot");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stdout.Result} {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            // Xvfb draws with Mesa's software rasteriser: the host drops anti-aliasing there and says so once.
            const string notice = "anti-aliasing is off";
            // Splitting on the text gives one piece more than there are matches, so one notice
            // yields two pieces and counts as 1. Both streams are added, so the notice may come on
            // either.
            int notices = stdout.Result.Split(notice).Length - 1 + stderr.Result.Split(notice).Length - 1;
            Assert.True(notices == 1, $"the software-renderer notice appeared {notices} times: {stdout.Result} {stderr.Result}");

            // Reading a PNG needs no window.
            var image = LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                var pixels = LoadImageColors(image);
                try
                {
                    var distinct = new HashSet<int>();
                    // Each starts at the opposite end of the range (765 and 0), so the first
                    // sampled pixel replaces both.
                    int darkest = 255 * 3, brightest = 0;
                    // Every seventh pixel is enough for colour and contrast: about 131,700 of the
                    // 921,600.
                    for (int i = 0; i < image.Width * image.Height; i += 7)
                    {
                        var c = pixels[i];
                        distinct.Add(c.R << 16 | c.G << 8 | c.B);
                        int sum = c.R + c.G + c.B;
                        darkest = Math.Min(darkest, sum);
                        brightest = Math.Max(brightest, sum);
                    }
                    Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the picture is nearly blank");
                    Assert.True(brightest - darkest > 300, $"brightness spans only {brightest - darkest}: no contrast");

                    // The title's white letters on the dark panel (top left), and the red car (right of centre).
                    int Count(int x0, int y0, int x1, int y1, Func<Color, bool> match)
                    {
                        // The right and bottom edges are exclusive: 45 to 300 by 40 to 80 covers
                        // 255 x 40 = 10,200 pixels. The box must lie inside the picture, as the
                        // pointer has no bounds check.
                        int n = 0;
                        for (int y = y0; y < y1; y++)
                        for (int x = x0; x < x1; x++)
                            if (match(pixels[y * image.Width + x])) n++;
                        return n;
                    }
                    int letters = Count(45, 40, 300, 80, c => c.R > 220 && c.G > 220 && c.B > 220);
                    int panel = Count(45, 40, 300, 80, c => c.R < 60 && c.G < 60 && c.B < 70);
                    Assert.True(letters > 300 && panel > 1500, $"no title text: {letters} white and {panel} dark pixels");
                    // The box holds 560 x 270 = 151,200 pixels, so 2,000 red ones are a little
                    // over one percent.
                    int paint = Count(640, 250, 1200, 520, c => c.R > 150 && c.G < 80 && c.B < 80);
                    Assert.True(paint > 2000, $"no red car on the turntable: {paint} red pixels");
                }
                finally { UnloadImageColors(pixels); }
            }
            finally { UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
