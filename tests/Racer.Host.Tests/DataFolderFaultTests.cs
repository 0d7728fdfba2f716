/*
 * Checks what the game does with a data folder it cannot use. Some tests run the real game as a
 * child process on a temporary folder, damage the backend in it, and look at the exit code, the
 * output and the files left behind. The others hand exceptions straight to BackendFolder.Describe,
 * which turns a storage fault into one line for the player. Pooled SQLite connections of the test
 * process are cleared before the temporary folders are deleted.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Racer.Host.Tests;

/// <summary>Damaged data folders: each is one line that names the file and says what to do; nothing of the player's is changed.</summary>
public class DataFolderFaultTests
{
    /// <summary>
    /// The longest wait for one game process; the runs quit by themselves after 5, so only a hang
    /// should reach it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Each row is a label for the failure message, the damage done to the data folder, and text
    /// the output line must contain. The first row deletes the backend folder, so it needs a run
    /// that has already made one.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Faults => new()
    {
        { "backend is a file", d => { Directory.Delete(Path.Combine(d, "backend"), recursive: true); File.WriteAllText(Path.Combine(d, "backend"), "not a folder"); },
            "backend is a file, not a folder. Move it away" },
        { "backend.db of random bytes", d => Write(d, "backend.db", RandomNumberGenerator.GetBytes(20_000)), "backend.db is damaged" },
        { "junk session.key", d => Write(d, "session.key", "junk"u8.ToArray()), "session.key is too short; delete it to make a new one" },
    };

    /// <summary>
    /// Replaces a backend file. SQLite's side files, such as backend.db-wal, go too, since a
    /// leftover log could otherwise play a part when the damaged database is opened. The folder is
    /// created if missing, which the reset test relies on.
    /// </summary>
    private static void Write(string data, string name, byte[] bytes)
    {
        var backend = Path.Combine(data, "backend");
        Directory.CreateDirectory(backend);
        foreach (var side in Directory.GetFiles(backend, name + "-*")) File.Delete(side);
        File.WriteAllBytes(Path.Combine(backend, name), bytes);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_data_folder_is_one_line_and_exit_code_1_with_every_file_left_as_it_was(string fault, Action<string> damage, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "racer-fault-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A folder of a game that has run once: preferences and a profile.
            using (var first = new GameProcess("Racer.dll", "--data", folder, "--headless", "--quit-after", "5", "--mute"))
                Assert.True(first.WaitForExit(Patience) == 0, first.Output);
            SqliteConnection.ClearAllPools();
            damage(folder);
            // Taken after the damage: the damaged state itself is what the refused start must
            // leave alone.
            var before = Snapshot(folder);
            using var run = new GameProcess("Racer.dll", "--data", folder, "--headless", "--quit-after", "5", "--mute");
            Assert.Equal(1, run.WaitForExit(Patience));
            // Empty output would also split into one piece; the checks for the reason and the
            // folder below rule that out.
            var lines = run.Output.Trim().Split('\n');
            Assert.True(lines.Length == 1, $"{fault}: {run.Output}");
            Assert.Contains(reason, lines[0]);
            Assert.Contains(folder, lines[0]);
            // The snapshot lists relative paths with content hashes, so an added, removed or
            // altered file breaks the match.
            Assert.Equal(before, Snapshot(folder));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Reset_backend_moves_a_damaged_profile_aside_and_starts_a_new_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "racer-reset-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // Kept in a variable so the file moved aside can be compared byte for byte: a reset
            // must not destroy the old profile.
            var junk = RandomNumberGenerator.GetBytes(20_000);
            Write(folder, "backend.db", junk);
            using var run = new GameProcess("Racer.dll", "--data", folder, "--headless", "--quit-after", "5", "--mute", "--reset-backend");
            Assert.True(run.WaitForExit(Patience) == 0, run.Output);
            Assert.Contains("Moved the old backend folder", run.Output);
            var aside = Assert.Single(Directory.GetDirectories(folder, "backend.old-*"));
            Assert.Equal(junk, File.ReadAllBytes(Path.Combine(aside, "backend.db")));
            Assert.True(File.Exists(Path.Combine(folder, "backend", "backend.db")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("database or disk is full", 13, "is full: free some space")]
    [InlineData("file is not a database", 26, "is damaged")]
    [InlineData("database disk image is malformed", 11, "is damaged")]
    [InlineData("attempt to write a readonly database", 8, "cannot be used")]
    public void Store_faults_at_start_read_as_what_the_player_can_do(string message, int code, string reason)
    {
        // The SQLite error is wrapped in an IOException, so the description has to come from the
        // inner exception. The codes are SQLite's own: 13 full, 26 not a database, 11 corrupt, 8
        // read-only.
        var line = BackendFolder.Describe(new IOException("The store cannot be opened", new SqliteException(message, code)), "/games/racer/backend");
        Assert.NotNull(line);
        Assert.Contains(reason, line);
        Assert.Contains("/games/racer/backend", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_full_disk_in_a_file_write_reads_as_a_full_disk()
    {
        // The second argument becomes the HResult; 28 is the Linux error number for a full disk.
        var e = new IOException("No space left on device : '/games/racer/backend/session.key'", 28);
        Assert.Contains("is full", BackendFolder.Describe(e, "/games/racer/backend"));
        // Null means the exception is not a folder fault, so a programming error is not presented
        // to the player as a disk problem.
        Assert.Null(BackendFolder.Describe(new InvalidOperationException("a bug"), "/games/racer/backend"));
    }

    // Every file below the folder with its bytes.
    private static string Snapshot(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order()
        .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}
