/*
 * Starts the game on a virtual screen, sends it F12 twice, first as a quick press and then held
 * for 250 ms, and checks which files that leaves behind. Pictures are counted in the Pictures
 * folder below the data folder, while a separate working folder with one planted file shows
 * whether anything else was written there. The keys go out only after the first frame is shown,
 * and the files are examined only after the game has quit.
 */
using System.Diagnostics;

namespace Racer.Host.Tests;

public class QuickKeyTests
{
    [XvfbFact]
    public void A_key_pressed_and_let_go_within_one_frame_counts_and_F12_keeps_its_pictures_only_in_the_pictures_folder()
    {
        Assert.True(FakeInput.Available, "no XTEST");
        var folder = Directory.CreateTempSubdirectory("racer-quickkey-").FullName;
        try
        {
            var work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;
            // A file of the name raylib's own capture uses is the player's and stays as it was.
            File.WriteAllText(Path.Combine(work, "screenshot000.png"), "mine");
            using var screen = new VirtualScreen(1280, 720);
            using var game = new WindowGame(screen, folder, work, "--scene", "gallery");
            try
            {
                Assert.True(game.WaitFor("First frame shown", 60), game.Output());
                Thread.Sleep(500);
                using (var keys = FakeInput.Open(screen.Display)) keys.QuickPress(FakeInput.F12);
                Assert.True(game.WaitFor("Screenshot saved to", 20), "a quick F12 was lost: " + game.Output());
                Thread.Sleep(1100);
                // A held F12 is the one raylib also takes its own picture of.
                using (var keys = FakeInput.Open(screen.Display)) keys.SlowPress(FakeInput.F12, 250);
                // Running out of time here does not fail by itself; the count after the game has
                // quit does.
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 20 && Directory.GetFiles(Path.Combine(folder, "Pictures"), "*.png").Length < 2) Thread.Sleep(50);
                // Gives a surplus picture time to appear, so that the exact count of two can catch
                // it.
                Thread.Sleep(500);
            }
            finally
            {
                game.Quit();
            }
            var pictures = Directory.GetFiles(Path.Combine(folder, "Pictures"), "*.png");
            Assert.Equal(2, pictures.Length);
            Assert.All(pictures, p => Assert.StartsWith("Racer-", Path.GetFileName(p)));
            // The listing catches an extra file in the working folder, and the text below catches
            // the planted one being overwritten.
            Assert.Equal(new[] { "screenshot000.png" }, Directory.GetFiles(work).Select(Path.GetFileName));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(work, "screenshot000.png")));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
