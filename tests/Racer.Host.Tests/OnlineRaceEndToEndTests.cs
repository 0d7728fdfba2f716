using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Host.Tests;

/// <summary>
/// Two real headless game processes against a standalone server of their own with its relay, on loopback. Each
/// game plays by itself (quick match, ready, start, the kit's autopilot). The three endings are three classes, so
/// they run side by side, each with its own server.
/// </summary>
public abstract class OnlineRaceEndToEnd : IDisposable
{
    protected const string WinLine = "Online result: Win!";
    protected const string LoseLine = "Online result: Lose!";
    private readonly string root = Path.Combine(Path.GetTempPath(), "racer-online-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> processes = new();
    private readonly int httpPort = FreePort(SocketType.Stream, ProtocolType.Tcp);
    private readonly int relayPort = FreePort(SocketType.Dgram, ProtocolType.Udp);

    /// <summary>Starts the standalone server and waits until it answers.</summary>
    protected async Task<GameProcess> StartServer()
    {
        Directory.CreateDirectory(root);
        var server = Start("server", "Racer.Server.dll", "--urls", $"http://127.0.0.1:{httpPort}", "--data", Path.Combine(root, "server"),
            "--relay-port", relayPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await WaitForHealth();
        return server;
    }

    protected GameProcess Game(string player, int speed, int? leaveAfter = null)
    {
        var data = Path.Combine(root, player);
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

    private string DeviceId(string player) => $"e2e-{player}-{Path.GetFileName(root)}";

    protected async Task<(int Wins, int Losses)> Record(string player)
    {
        using var client = new BackendClient("http", "127.0.0.1", httpPort, "mapleorbit");
        var session = await client.AuthenticateDeviceAsync(DeviceId(player), "", create: false);
        var list = await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId, 100, null);
        int Read(string key) => list.Objects.FirstOrDefault(o => o.Key == key) is { } o
            ? JsonDocument.Parse(o.Value).RootElement.GetProperty(key).GetInt32() : 0;
        return (Read("win"), Read("lose"));
    }

    private async Task WaitForHealth()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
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
        p.OutputDataReceived += (_, e) => game.Append(e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var s = new Socket(AddressFamily.InterNetwork, type, protocol);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var p in processes)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected sealed class GameProcess(string name, Process process)
    {
        private readonly StringBuilder log = new();
        public Process Process { get; } = process;

        public string Log
        {
            get { lock (log) return $"--- {name} ---\n{log}\n"; }
        }

        public void Append(string? line)
        {
            if (line is null) return;
            lock (log) log.AppendLine(line);
        }

        public bool Exited(TimeSpan limit) => Process.WaitForExit(limit);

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

public sealed class OnlineRaceWonByLeadTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task The_fast_car_pulls_ahead_by_the_lead_distance_both_see_it_win_and_the_profiles_record_it()
    {
        var server = await StartServer();
        var fast = Game("fast", speed: 170);
        var slow = Game("slow", speed: 40);
        Assert.True(fast.Exited(TimeSpan.FromSeconds(60)) && slow.Exited(TimeSpan.FromSeconds(10)), fast.Log + slow.Log);
        Assert.True(fast.Log.Contains(WinLine) && slow.Log.Contains(LoseLine), fast.Log + slow.Log);
        Assert.Equal((1, 0), await Record("fast"));
        Assert.Equal((0, 1), await Record("slow"));
        Assert.False(server.Process.HasExited);
    }
}

public sealed class OnlineRaceClientKilledTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task A_client_killed_mid_race_leaves_the_other_the_win_within_a_few_seconds()
    {
        var server = await StartServer();
        var stays = Game("fast", speed: 150);
        var dies = Game("slow", speed: 150);
        Assert.True(stays.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && dies.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            stays.Log + dies.Log);
        var killedAt = Stopwatch.StartNew();
        dies.Process.Kill(entireProcessTree: true);
        Assert.True(stays.WaitFor(WinLine, TimeSpan.FromSeconds(8)), stays.Log);
        Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(8));
        Assert.True(stays.Exited(TimeSpan.FromSeconds(10)));
        Assert.Equal((1, 0), await Record("fast"));
        Assert.Equal((0, 1), await Record("slow"));
        Assert.False(server.Process.HasExited);
    }
}

public sealed class OnlineRaceLeftThroughPauseTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task A_player_leaving_through_the_pause_menu_takes_the_loss_and_gives_the_other_the_win()
    {
        var server = await StartServer();
        var leaver = Game("fast", speed: 150, leaveAfter: 2);
        var winner = Game("slow", speed: 150);
        Assert.True(leaver.Exited(TimeSpan.FromSeconds(60)) && winner.Exited(TimeSpan.FromSeconds(15)), leaver.Log + winner.Log);
        Assert.True(leaver.Log.Contains("Online result: left") && winner.Log.Contains(WinLine), leaver.Log + winner.Log);
        Assert.Equal((0, 1), await Record("fast"));
        Assert.Equal((1, 0), await Record("slow"));
        Assert.False(server.Process.HasExited);
    }
}
