/*
 * Starts the server as a separate process for each case and judges it from outside, by its exit
 * code, its output and what it leaves in its folder. Code 0 stands for help or a clean stop, 2 for
 * a command line or setting that is refused, and 1 for a port or store that fails at start.
 * ServerProcess fills in the {data} and {key} placeholders and appends "--relay-port 0" unless the
 * arguments name a relay port or begin with "settings", so the server sees more than a case spells
 * out. The last test differs: it runs the backend inside the test process and checks which
 * lifetime it uses.
 */
namespace Racer.Server.Tests;

public class ServerCommandLineTests
{
    /// <summary>
    /// An upper limit for a slow machine, not a delay: a wait ends as soon as the process exits or
    /// prints the text.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Help wins wherever it stands and whatever else is given. Arguments are split at single
    /// spaces, so no case can hold a value with a space in it.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--help --urls http://127.0.0.1:0")]
    [InlineData("--data {data} -h")]
    public void Help_prints_the_usage_and_starts_nothing(string args)
    {
        using var server = new ServerProcess(args.Split(' '));
        Assert.Equal(0, server.WaitForExit(Patience));
        Assert.Contains("Usage:", server.Output);
        Assert.Contains("--relay-port", server.Output);
        // The working folder is still empty, so even the case that names a data folder has not
        // caused it to be made.
        Assert.Empty(Directory.EnumerateFileSystemEntries(server.Folder));
    }

    /// <summary>
    /// These settings are known by name but hold a value the server cannot use. The reason must be
    /// the whole output, without a pointer to help.
    /// </summary>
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
        // Adds a usable data folder and address unless the case is about them, so that the setting
        // under test is the one thing wrong. The match is on the exact argument, so a case must
        // write the option and its value as two words.
        if (!list.Contains("--data")) list = [.. list, "--data", "{data}"];
        if (!list.Contains("--urls")) list = [.. list, "--urls", "http://127.0.0.1:0"];
        using var server = new ServerProcess(list);
        Assert.Equal(2, server.WaitForExit(Patience));
        Assert.Contains(reason, server.Output);
        Assert.Single(server.Output.Trim().Split('\n'));
        // Matters for the cases with a connection string: the refusal must not repeat the password
        // given in it.
        Assert.DoesNotContain("hunter2", server.Output);
    }

    /// <summary>
    /// Here the command line itself cannot be understood. The appended relay port takes part:
    /// "--data" alone becomes "--data --relay-port 0", so the option is followed by another option
    /// and not by a value. "settings" gets nothing appended and fails for want of a verb.
    /// </summary>
    [Theory]
    [InlineData("--relay-port -1", "--relay-port needs a port number from 0 to 65535, not '-1'.")]
    [InlineData("--relay-port 70000", "--relay-port needs a port number from 0 to 65535, not '70000'.")]
    [InlineData("--relay-port abc", "--relay-port needs a port number from 0 to 65535, not 'abc'.")]
    [InlineData("--colour red", "'--colour'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--data", "--data")]
    [InlineData("--data --urls http://127.0.0.1:0", "--data needs a value, not the option '--urls'.")]
    [InlineData("--Backend:NoSuchThing=1", "Unknown setting '--Backend:NoSuchThing'")]
    [InlineData("--Nowhere:Port=1", "Unknown setting '--Nowhere:Port'")]
    [InlineData("--Relay:WinLead", "--Relay:WinLead needs a value")]
    [InlineData("settings", "settings needs a verb")]
    [InlineData("settings set --data x", "--file")]
    [InlineData("operator-key --data x", "'--data'")]
    public void A_command_line_the_server_does_not_know_is_refused_with_a_pointer_to_help(string args, string reason)
    {
        using var server = new ServerProcess(args.Split(' '));
        Assert.Equal(2, server.WaitForExit(Patience));
        var lines = server.Output.Trim().Split('\n');
        // Exactly two lines are expected, the reason and then the pointer to help.
        Assert.Equal(2, lines.Length);
        Assert.Contains(reason, lines[0]);
        Assert.Equal("Run Racer.Server --help for the usage.", lines[1].Trim());
        // The refusal comes before the server makes a data folder in its working directory.
        Assert.False(Directory.Exists(Path.Combine(server.Folder, "data")));
    }

    /// <summary>
    /// The same checks must hold for flags and for environment variables, where
    /// RACER_Relay__MaxRooms sets Relay:MaxRooms. The case with --Relay:Port=abc keeps its bad
    /// value because ServerProcess sees a relay port named and appends none.
    /// </summary>
    [Theory]
    [InlineData("--Relay:Address=999.1.1.1", null, "Relay:Address must be an IPv4 address")]
    [InlineData("--Relay:WinLead=-1", null, "Relay:WinLead must be a positive number")]
    [InlineData("--Relay:WinTolerance=200", null, "Relay:WinTolerance must be from 0 to less than Relay:WinLead")]
    [InlineData("--Relay:MaxRooms=-1", null, "Relay:MaxRooms must be from 1 to 1000000, not -1.")]
    [InlineData("--Relay:DisconnectTimeoutMs=0", null, "Relay:DisconnectTimeoutMs must be from 500 to 600000, not 0.")]
    [InlineData("--Relay:Port=abc", null, "Relay:Port has a value of the wrong form ('abc'): expected a whole number.")]
    [InlineData("--Backend:MaxSocketsPerUser=0", null, "Backend:MaxSocketsPerUser must be from 1 to 100, not 0.")]
    [InlineData("--Backend:MaxObjectsPerWrite=100000", null, "Backend:MaxObjectsPerWrite must be from 1 to 10000")]
    [InlineData("--Backend:EventRetentionDays=-1", null, "Backend:EventRetentionDays must be from 0 (keep for ever) to 36500, not -1.")]
    [InlineData("--Backend:EventBatchesPerMinute=0", null, "Backend:EventBatchesPerMinute must be from 1 to 60000, not 0.")]
    [InlineData("--Relay:MaxConnectionsPerAccount=0", null, "Relay:MaxConnectionsPerAccount must be from 1 to 100, not 0.")]
    [InlineData("--Backend:OperatorKeyHash=plain-key", null, "Backend:OperatorKeyHash is not an operator key hash; make one with \"Racer.Server operator-key\".")]
    [InlineData("", "RACER_Relay__MaxRooms=0", "Relay:MaxRooms must be from 1 to 1000000, not 0.")]
    [InlineData("", "RACER_Relay__WinLead=0", "Relay:WinLead must be a positive number of metres, not 0.")]
    [InlineData("", "RACER_Backend__MaxObjectBytes=many", "Backend:MaxObjectBytes has a value of the wrong form ('many')")]
    public void A_setting_out_of_its_range_from_flags_or_environment_is_one_line_and_exit_code_2(string args, string? environment, string reason)
    {
        // Removing empty entries turns "" into no argument; a plain split would pass the server
        // one empty argument in the environment cases.
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(["--data", "{data}", "--urls", "http://127.0.0.1:0"]).ToArray();
        using var server = environment is null ? new ServerProcess(list) : ServerProcess.WithEnvironment(environment, list);
        Assert.Equal(2, server.WaitForExit(Patience));
        Assert.Contains(reason, server.Output);
        Assert.Single(server.Output.Trim().Split('\n'));
    }

    [Fact]
    public void A_port_in_use_is_one_line_and_exit_code_1()
    {
        // Port 0 lets the system choose free ports, and the real ones are then read from the
        // output for the two clashes below. The relay's line is read without a further wait, so it
        // must be printed before the HTTP address.
        using var first = new ServerProcess("--urls", "http://127.0.0.1:0", "--data", "{data}");
        Assert.True(first.WaitForOutput("Now listening on: ", Patience), first.Output);
        var relayPort = System.Text.RegularExpressions.Regex.Match(first.Output, @"listens on UDP 127\.0\.0\.1:(\d+)").Groups[1].Value;
        var httpAddress = System.Text.RegularExpressions.Regex.Match(first.Output, @"Now listening on: (\S+)").Groups[1].Value;

        // The HTTP port is free here, so the relay port is the one clash. Information lines may
        // come first; what remains after dropping them must be the single message.
        using var sameRelay = new ServerProcess("--urls", "http://127.0.0.1:0", "--data", "{data}", "--relay-port", relayPort);
        Assert.Equal(1, sameRelay.WaitForExit(Patience));
        Assert.Equal($"The server stopped: The relay could not listen on UDP 127.0.0.1:{relayPort}: the port is in use, or the address is not this machine's.",
            sameRelay.Output.Trim().Split('\n').Where(l => !l.Contains(" info: ", StringComparison.Ordinal)).Single().Trim());

        // The reverse clash: the relay gets a free port from the appended option, and the HTTP
        // address is taken.
        using var sameHttp = new ServerProcess("--urls", httpAddress, "--data", "{data}");
        Assert.Equal(1, sameHttp.WaitForExit(Patience));
        Assert.Contains("The server stopped: Failed to bind to address", sameHttp.Output);
        // Lines of a .NET stack trace begin with this text, so its absence shows the error was
        // reported as a message.
        Assert.DoesNotContain("   at ", sameHttp.Output);
        Assert.DoesNotContain("   at ", sameRelay.Output);
    }

    /// <summary>
    /// The {key} placeholder makes a real session key file, which takes the server past the key
    /// check that ends with code 2 in the bad-setting cases and on to opening the store. The
    /// message names the host, port and database but not the password, and the short timeout limits
    /// the attempt.
    /// </summary>
    [Fact]
    public void A_store_that_cannot_be_opened_is_one_line_and_exit_code_1_without_its_password()
    {
        using var server = new ServerProcess("--urls", "http://127.0.0.1:0", "--data", "{data}",
            "--store", "Host=127.0.0.1;Port=1;Database=racer;Username=racer;Password=hunter2;Timeout=3", "--session-key-file", "{key}");
        Assert.Equal(1, server.WaitForExit(Patience));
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
        // The signal is sent only after the server reports that it has started, so the test covers
        // a running server and not one still starting up.
        Assert.True(server.WaitForOutput("Application started", Patience), server.Output);

        server.Signal(signal);
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains("Application is shutting down", server.Output);
    }

    // Bit 1 of the ignored-signal mask in the kernel's process status is SIGINT.
    private static bool InterruptIgnoredHere()
    {
        // The mask is hexadecimal and signal n has bit n-1, so SIGINT, number 2, is tested with
        // 0x2: a mask ending in 2 gives true, one ending in 0 gives false. A status without this
        // line counts as not ignored.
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
            // the folder it works in.
            await using var backend = await Racer.Server.Hosting.EmbeddedBackend.StartAsync(data);
            var lifetime = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
                .GetRequiredService<Microsoft.Extensions.Hosting.IHostLifetime>(backend.Services);
            // IsType demands exactly this type; a class derived from it would fail.
            Assert.IsType<Racer.Server.Hosting.HostedLifetime>(lifetime);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
