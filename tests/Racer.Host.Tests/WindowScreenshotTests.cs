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
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir.FullName,
            };
            foreach (var a in new[]
                     {
                         "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Racer.dll"),
                         "--scene", "gallery", "--screenshot", shot, "--frames", "20", "--mute",
                         "--data", dir.FullName, "--prefs", Path.Combine(dir.FullName, "prefs.json"),
                         "--controls", Path.Combine(dir.FullName, "controls.json"),
                     })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its screenshot");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stdout.Result} {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            // Reading a PNG needs no window.
            var image = LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                var pixels = LoadImageColors(image);
                try
                {
                    var distinct = new HashSet<int>();
                    int darkest = 255 * 3, brightest = 0;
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
                }
                finally { UnloadImageColors(pixels); }
            }
            finally { UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
