using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Host.Tests;

/// <summary>
/// Standalone servers and headless games playing online by themselves, each its own process on loopback, with a
/// device of its own per player; everything is stopped and its folder removed on dispose.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "racer-online-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> processes = new();

    public OnlineRig() => Directory.CreateDirectory(root);

    public string Root => root;

    /// <summary>A server node: its HTTP and relay ports on loopback, its process.</summary>
    public sealed record Node(int HttpPort, int RelayPort, RigProcess Process);

    public async Task<Node> StartServerAsync(string name, IReadOnlyDictionary<string, string>? environment = null, params string[] extra)
    {
        int http = FreePort(SocketType.Stream, ProtocolType.Tcp), relay = FreePort(SocketType.Dgram, ProtocolType.Udp);
        var process = Start(name, "Racer.Server.dll", environment, ["--urls", $"http://127.0.0.1:{http}", "--data", Path.Combine(root, name),
            "--relay-port", relay.ToString(CultureInfo.InvariantCulture), .. extra]);
        await WaitForHealth(http, process);
        return new Node(http, relay, process);
    }

    /// <summary>A headless game that quick-matches through <paramref name="node"/> and races on the autopilot at <paramref name="speed"/> km/h.</summary>
    public RigProcess Game(string player, Node node, int speed, int? leaveAfter = null, int rematches = 0)
    {
        var data = PlayerFolder(player);
        var args = new List<string> { "--headless", "--data", data, "--server", $"http://127.0.0.1:{node.HttpPort}",
            "--relay-port", node.RelayPort.ToString(CultureInfo.InvariantCulture), "--scene", "multiplayer",
            "--online-autoplay", speed.ToString(CultureInfo.InvariantCulture), "--mute" };
        if (leaveAfter is { } s) args.AddRange(["--online-leave-after", s.ToString(CultureInfo.InvariantCulture)]);
        if (rematches > 0) args.AddRange(["--online-rematches", rematches.ToString(CultureInfo.InvariantCulture)]);
        var game = Start(player, "Racer.dll", null, args.ToArray());
        // The second game starts once the first has its room, so quick match pairs them in a known order.
        Thread.Sleep(1500);
        return game;
    }

    /// <summary>A headless game that races the day's challenge through <paramref name="node"/> on the autopilot, optionally against a ghost.</summary>
    public RigProcess ChallengeGame(string player, Node node, int speed, bool ghost = false)
    {
        var data = PlayerFolder(player);
        var args = new List<string> { "--headless", "--data", data, "--server", $"http://127.0.0.1:{node.HttpPort}",
            "--relay-port", node.RelayPort.ToString(CultureInfo.InvariantCulture), "--challenge-autoplay", speed.ToString(CultureInfo.InvariantCulture), "--mute" };
        if (ghost) args.Add("--challenge-ghost");
        return Start(player, "Racer.dll", null, args.ToArray());
    }

    // Two games on one machine would share the machine's device id; each player gets its own device.
    private string PlayerFolder(string player)
    {
        var data = Path.Combine(root, player);
        if (!Directory.Exists(data))
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                "{\"version\":1,\"values\":{\"nimbus.deviceUniqueIdentifier\":{\"s\":\"" + DeviceId(player) + "\"}}}");
        }
        return data;
    }

    public string DeviceId(string player) => $"e2e-{player}-{Path.GetFileName(root)}";

    /// <summary>The player's session on <paramref name="node"/>, signed in with the player's own device.</summary>
    public async Task<BackendSession> SessionAsync(string player, Node node)
    {
        using var client = Backend(node);
        return await client.AuthenticateDeviceAsync(DeviceId(player), "", create: false);
    }

    public static BackendClient Backend(Node node) => new("http", "127.0.0.1", node.HttpPort, "mapleorbit");

    /// <summary>The player's wins and losses as <paramref name="node"/> reads them from the profile records.</summary>
    public async Task<(int Wins, int Losses)> Record(string player, Node node)
    {
        using var client = Backend(node);
        var session = await client.AuthenticateDeviceAsync(DeviceId(player), "", create: false);
        var list = await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId, 100, null);
        int Read(string key) => list.Objects.FirstOrDefault(o => o.Key == key) is { } o
            ? JsonDocument.Parse(o.Value).RootElement.GetProperty(key).GetInt32() : 0;
        return (Read("win"), Read("lose"));
    }

    private static async Task WaitForHealth(int port, RigProcess server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        for (int i = 0; i < 200 && !server.Process.HasExited; i++)
        {
            try
            {
                if ((await http.GetAsync($"http://127.0.0.1:{port}/healthcheck")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("The standalone server did not start." + server.Log);
    }

    private RigProcess Start(string name, string dll, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        processes.Add(p);
        var process = new RigProcess(name, p);
        p.OutputDataReceived += (_, e) => process.Append(e.Data);
        p.ErrorDataReceived += (_, e) => process.Append(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return process;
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

    /// <summary>One process of the rig and everything it printed.</summary>
    public sealed class RigProcess(string name, Process process)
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
