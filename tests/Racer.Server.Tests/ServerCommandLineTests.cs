/*
 * Runs the real server as a separate process and checks its exit code and output for help, bad
 * settings, an unreachable store and quit signals. Exit code 0 means help or a clean stop, 2 a bad
 * setting and 1 a store that cannot be opened. The error cases must print a single line without
 * the store password. The last test runs the backend inside the test process instead and checks
 * which host lifetime it registers.
 */
namespace Racer.Server.Tests;

public class ServerCommandLineTests
{
    /// <summary>
    /// An upper limit for slow machines; a wait ends as soon as the process exits or prints the
    /// expected text.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("--help")]
    [InlineData("--help --urls http://127.0.0.1:0")]
    [InlineData("--data {data} -h")]
    public void Help_prints_the_usage_and_starts_nothing(string args)
    {
        // Arguments are split at single spaces, so no value in the cases may contain one.
        using var server = new ServerProcess(args.Split(' '));
        Assert.Equal(0, server.WaitForExit(Patience));
        Assert.Contains("Usage: Racer.Server", server.Output);
        // Even when a data folder is given along with the help switch, nothing may be written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(server.Folder));
    }

    [Theory]
    [InlineData("--data /proc/forbidden", "The data folder /proc/forbidden cannot be made")]
    [InlineData("--data /dev/null", "is a file, not a folder")]
    [InlineData("--server-key=", "The server key (--server-key, Backend:ServerKey) must not be empty.")]
    [InlineData("--urls notaurl", "'notaurl' is not an http:// or https:// address")]
    [InlineData("--urls ftp://127.0.0.1:7350", "is not an http:// or https:// address")]
    [InlineData("--Backend:SessionLifetime=soon", "wrong form")]
    [InlineData("--seed missing-seed.json", "The app settings seed missing-seed.json was not stored")]
    [InlineData("--store Database=racer;Password=hunter2", "Backend:Store must be \"sqlite\" or a PostgreSQL connection string")]
    [InlineData("--store Host=127.0.0.1;Port=1;Database=racer;Password=hunter2", "Backend:SessionKeyFile must name the session key")]
    [InlineData("--store sqlite --session-key-file missing.key", "Backend:SessionKeyFile names missing.key, which does not exist.")]
    public void A_bad_setting_is_one_line_and_exit_code_2(string args, string reason)
    {
        var list = args.Split(' ');
        // Fills in a usable folder and address unless the case tests them, so the setting under
        // test is the only bad one. Contains compares whole arguments: a case written as --data=x
        // would get a second --data.
        if (!list.Contains("--data")) list = [.. list, "--data", "{data}"];
        if (!list.Contains("--urls")) list = [.. list, "--urls", "http://127.0.0.1:0"];
        using var server = new ServerProcess(list);
        Assert.Equal(2, server.WaitForExit(Patience));
        Assert.Contains(reason, server.Output);
        // A single line also rules out a stack trace.
        Assert.Single(server.Output.Trim().Split('\n'));
        Assert.DoesNotContain("hunter2", server.Output);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_one_line_and_exit_code_1_without_its_password()
    {
        // These settings are well formed, so the server gets as far as connecting. Port 1 is
        // expected to have no listener, and the short timeout keeps the failure well inside
        // Patience.
        using var server = new ServerProcess("--urls", "http://127.0.0.1:0", "--data", "{data}",
            "--store", "Host=127.0.0.1;Port=1;Database=racer;Username=racer;Password=hunter2;Timeout=3", "--session-key-file", "{key}");
        Assert.Equal(1, server.WaitForExit(Patience));
        // The message names the host, port and database only; the user name and password stay out
        // of it.
        Assert.Contains("The store (PostgreSQL 127.0.0.1:1/racer) cannot be opened", server.Output);
        Assert.Single(server.Output.Trim().Split('\n'));
        Assert.DoesNotContain("hunter2", server.Output);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_stops_the_server_cleanly(string signal)
    {
        // A process started with SIGINT ignored (a background job of a script, nohup) passes that on to its children,
        // and the runtime leaves an ignored SIGINT ignored: the server cannot be shown to take it there.
        Skip.If(signal == "INT" && InterruptIgnoredHere(), "SIGINT is ignored by this test run, and so by the server it starts.");
        using var server = new ServerProcess("--urls", "http://127.0.0.1:0", "--data", "{data}");
        // The signal must wait for this line: sent during startup, it could end the process before
        // the server is ready to stop cleanly. The output is shown if the wait fails.
        Assert.True(server.WaitForOutput("Application started", Patience), server.Output);

        server.Signal(signal);
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains("Application is shutting down", server.Output);
    }

    // Bit 1 of the ignored-signal mask in the kernel's process status is SIGINT.
    private static bool InterruptIgnoredHere()
    {
        // The mask is hexadecimal with signal n at bit n-1. A mask ending in 6 has the bit for
        // SIGINT (2) set and gives true; one ending in 4 gives false, as does a missing line.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }

    [Fact]
    public async Task An_embedded_backend_leaves_quit_signals_to_its_host()
    {
        var data = Path.Combine(Path.GetTempPath(), "racer-embedded-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the backend is disposed before the finally block deletes
            // the folder it uses.
            await using var backend = await Racer.Server.Hosting.EmbeddedBackend.StartAsync(data);
            var lifetime = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
                .GetRequiredService<Microsoft.Extensions.Hosting.IHostLifetime>(backend.Services);
            // The host lifetime decides who reacts to quit signals. The usual console lifetime
            // would catch them for the whole process, so a different type must be registered here.
            Assert.IsType<Racer.Server.Hosting.HostedLifetime>(lifetime);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
