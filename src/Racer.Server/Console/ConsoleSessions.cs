using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Racer.Server.Console;

/// <summary>A signed-in operator: the cookie's secret, the token every form must carry, and a short label for the audit log.</summary>
public sealed record ConsoleSession(string Id, string FormToken, string Label, string Address)
{
    public DateTimeOffset Expires { get; set; }

    /// <summary>Who did it, as the audit log names them.</summary>
    public string Operator => $"console {Label} from {Address}";
}

/// <summary>
/// The console's sessions, in this server's memory (a restart signs everyone out). A session lasts
/// <see cref="IdleLifetime"/> past its last use.
/// </summary>
public sealed class ConsoleSessions(TimeProvider time)
{
    public static readonly TimeSpan IdleLifetime = TimeSpan.FromHours(2);
    private const int MaxSessions = 64;

    private readonly ConcurrentDictionary<string, ConsoleSession> sessions = new(StringComparer.Ordinal);

    public ConsoleSession Start(string address)
    {
        Prune();
        var session = new ConsoleSession(NewSecret(), NewSecret(), Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)), address)
        {
            Expires = time.GetUtcNow() + IdleLifetime,
        };
        sessions[session.Id] = session;
        return session;
    }

    /// <summary>The live session of the cookie's value, its lifetime renewed; null when unknown or expired.</summary>
    public ConsoleSession? Find(string? id)
    {
        if (string.IsNullOrEmpty(id) || !sessions.TryGetValue(id, out var s)) return null;
        var now = time.GetUtcNow();
        if (s.Expires <= now)
        {
            sessions.TryRemove(id, out _);
            return null;
        }
        s.Expires = now + IdleLifetime;
        return s;
    }

    public void End(string id) => sessions.TryRemove(id, out _);

    /// <summary>A random value for a cookie or a form token.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private void Prune()
    {
        var now = time.GetUtcNow();
        foreach (var (id, s) in sessions)
            if (s.Expires <= now) sessions.TryRemove(id, out _);
        // Too many at once: the ones that would expire first go.
        foreach (var old in sessions.Values.OrderBy(s => s.Expires).Take(Math.Max(0, sessions.Count - MaxSessions + 1)).ToList())
            sessions.TryRemove(old.Id, out _);
    }
}
