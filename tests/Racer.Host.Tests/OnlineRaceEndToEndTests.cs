/*
 * Starts one server and then two game processes per race, and checks each result twice: in the
 * games' logs and in the records the server stores. Start launches a process and collects its
 * output in a GameProcess, which the test polls; Game adds the player's folder and arguments. The
 * three races share the server and the two players, so wins and losses add up and the order of the
 * races matters. Dispose kills what still runs and then deletes the common folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Host.Tests;

/// <summary>
/// Two real headless game processes against one standalone server with its relay, on loopback: a race won by
/// lead, a client killed mid-race, and a player leaving through the pause menu. Each game plays by itself
/// (quick match, ready, start, the kit's autopilot).
/// </summary>
public sealed class OnlineRaceEndToEndTests : IDisposable
{
    private const string WinLine = "Online result: Win!";
    private const string LoseLine = "Online result: Lose!";
    /// <summary>
    /// Unique for each run; its last part also goes into the device ids.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "racer-online-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds each started process, so that Dispose can end it even when an assertion fails midway.
    /// </summary>
    private readonly List<Process> processes = new();
    private readonly int httpPort = FreePort(SocketType.Stream, ProtocolType.Tcp);
    private readonly int relayPort = FreePort(SocketType.Dgram, ProtocolType.Udp);

    [Fact]
    public async Task Online_race_end_to_end_two_game_processes_and_a_standalone_server()
    {
        Directory.CreateDirectory(root);
        var server = Start("server", "Racer.Server.dll", "--urls", $"http://127.0.0.1:{httpPort}", "--data", Path.Combine(root, "server"),
            "--relay-port", relayPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The games must not start before the server answers, as they connect to it straight away.
        await WaitForHealth();

        // 1. The fast car pulls ahead by the lead distance: both see it win; the profiles get one win and one loss.
        var fast = Game("fast", speed: 170);
        var slow = Game("slow", speed: 40);
        // The first limit covers connecting and the whole race. The second is short because both
        // games end with the same race.
        Assert.True(fast.Exited(TimeSpan.FromSeconds(60)) && slow.Exited(TimeSpan.FromSeconds(10)), fast.Log + slow.Log);
        Assert.True(fast.Log.Contains(WinLine) && slow.Log.Contains(LoseLine), fast.Log + slow.Log);
        Assert.Equal((1, 0), await Record("fast"));
        Assert.Equal((0, 1), await Record("slow"));

        // 2. One client dies mid-race: the other wins within a few seconds.
        var stays = Game("fast", speed: 150);
        // Equal speeds keep the lead rule from deciding the race before the kill.
        var dies = Game("slow", speed: 150);
        Assert.True(stays.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && dies.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            stays.Log + dies.Log);
        var killedAt = Stopwatch.StartNew();
        // A killed process runs none of its closing code and cannot announce that it leaves, so
        // its absence has to be noticed by the others.
        dies.Process.Kill(entireProcessTree: true);
        Assert.True(stays.WaitFor(WinLine, TimeSpan.FromSeconds(8)), stays.Log);
        Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(8));
        Assert.True(stays.Exited(TimeSpan.FromSeconds(10)));
        // Totals over the races so far: fast has now won twice and slow has lost twice.
        Assert.Equal((2, 0), await Record("fast"));
        Assert.Equal((0, 2), await Record("slow"));

        // 3. A player leaves through the pause menu: that is its loss and the other's win.
        var leaver = Game("fast", speed: 150, leaveAfter: 2);
        // The speeds are equal again, so leaving is what decides. This time fast is the one that
        // loses.
        var winner = Game("slow", speed: 150);
        Assert.True(leaver.Exited(TimeSpan.FromSeconds(60)) && winner.Exited(TimeSpan.FromSeconds(15)), leaver.Log + winner.Log);
        Assert.True(leaver.Log.Contains("Online result: left") && winner.Log.Contains(WinLine), leaver.Log + winner.Log);
        Assert.Equal((2, 1), await Record("fast"));
        Assert.Equal((1, 2), await Record("slow"));
        // The server has to outlive both the killed client and the one that left.
        Assert.False(server.Process.HasExited);
    }

    private GameProcess Game(string player, int speed, int? leaveAfter = null)
    {
        var data = Path.Combine(root, player);
        // Only a player's first game writes the preferences; later races reuse the folder and so
        // keep the same account.
        if (!Directory.Exists(data))
        {
            // Two games on one machine would share the machine's device id; each player gets its own device.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                "{\"version\":1,\"values\":{\"nimbus.deviceUniqueIdentifier\":{\"s\":\"" + DeviceId(player) + "\"}}}");
        }
        var args = new List<string> { "--headless", "--data", data, "--server", $"http://127.0.0.1:{httpPort}",
            "--relay-port", relayPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", "multiplayer",
            "--online-autoplay", speed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute" };
        if (leaveAfter is { } s) args.AddRange(["--online-leave-after", s.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var game = Start(player, "Racer.dll", args.ToArray());
        // The second game starts once the first has its room, so quick match pairs them in a known order.
        Thread.Sleep(1500);
        return game;
    }

    /// <summary>
    /// Game writes this id into the preferences and Record signs in with it, so both reach the same
    /// account. The run's folder name keeps ids of different runs apart.
    /// </summary>
    private string DeviceId(string player) => $"e2e-{player}-{Path.GetFileName(root)}";

    private async Task<(int Wins, int Losses)> Record(string player)
    {
        using var client = new BackendClient("http", "127.0.0.1", httpPort, "mapleorbit");
        // With create: false the sign-in has to find the account the game made, so a wrong id does
        // not pass as a new player without races.
        var session = await client.AuthenticateDeviceAsync(DeviceId(player), "", create: false);
        var list = await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId, 100, null);
        // Each count is stored under its key as an object with a property of the same name: key
        // "win" holding {"win":2} gives 2. A missing object counts as 0, as for a player who has
        // not lost yet.
        int Read(string key) => list.Objects.FirstOrDefault(o => o.Key == key) is { } o
            ? JsonDocument.Parse(o.Value).RootElement.GetProperty(key).GetInt32() : 0;
        return (Read("win"), Read("lose"));
    }

    private async Task WaitForHealth()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        // Up to 100 tries with a pause of 0.1 seconds: about 10 seconds when connections are
        // refused at once, up to about 110 when each try runs into its timeout. A refused
        // connection throws HttpRequestException, a timeout TaskCanceledException.
        for (int i = 0; i < 100; i++)
        {
            try
            {
                if ((await http.GetAsync($"http://127.0.0.1:{httpPort}/healthcheck")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("The standalone server did not start.");
    }

    private GameProcess Start(string name, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        processes.Add(p);
        var game = new GameProcess(name, p);
        // The handlers are attached before reading begins, so no line is lost. Both streams must
        // be read, or the child could block on a full pipe.
        p.OutputDataReceived += (_, e) => game.Append(e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var s = new Socket(AddressFamily.InterNetwork, type, protocol);
        // Port 0 lets the system pick a free one. The socket closes on return, so the server can
        // bind it. TCP and UDP ports are separate, hence the protocol argument.
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        // Processes go first, since they may still be using files in the folder. A folder that
        // cannot be deleted does not fail the test.
        foreach (var p in processes)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Within the test class this hides the namespace's own GameProcess. It wraps a process that is
    /// already running and leaves disposing of it to the outer class.
    /// </summary>
    private sealed class GameProcess(string name, Process process)
    {
        /// <summary>
        /// Output events arrive on other threads while the test reads, so the builder is only
        /// touched under its lock.
        /// </summary>
        private readonly StringBuilder log = new();
        public Process Process { get; } = process;

        public string Log
        {
            get { lock (log) return $"--- {name} ---\n{log}\n"; }
        }

        public void Append(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null) return;
            lock (log) log.AppendLine(line);
        }

        public bool Exited(TimeSpan limit) => Process.WaitForExit(limit);

        /// <summary>
        /// Searches the whole log every 50 milliseconds, so text that arrived before the call
        /// counts too. It does not notice a process that has ended and then waits out the limit.
        /// </summary>
        public bool WaitFor(string text, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                if (Log.Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(50);
            }
            return false;
        }
    }
}
