using System.Globalization;
using Npgsql;

namespace Racer.Bench.Server;

/// <summary>
/// CPU time used so far by a PostgreSQL server on this machine: its postmaster, every live child (backends, WAL
/// writer, checkpointer...) and the children that already ended. Found through the postmaster of one backend; null
/// when the server is on another machine or /proc is not there, so the bench can say how busy the database was.
/// </summary>
public sealed class DatabaseCpu
{
    // Linux reports process times in clock ticks of USER_HZ, which is 100 on every architecture .NET runs on.
    private const double TicksPerSecond = 100;
    private readonly int postmaster;

    private DatabaseCpu(int postmaster) => this.postmaster = postmaster;

    public static async Task<DatabaseCpu?> FindAsync(string connectionString)
    {
        if (!OperatingSystem.IsLinux()) return null;
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT pg_backend_pid()", c);
        var backend = (int)(await cmd.ExecuteScalarAsync())!;
        var stat = Stat(backend);
        // The same pid on this machine may be another program when the server runs elsewhere.
        if (stat is null || stat.Value.Name != "postgres") return null;
        return new DatabaseCpu(stat.Value.Parent);
    }

    /// <summary>CPU time of the whole server so far.</summary>
    public TimeSpan Used
    {
        get
        {
            double ticks = 0;
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
                if (Stat(pid) is not { } s) continue;
                if (pid == postmaster) ticks += s.Own + s.EndedChildren;
                else if (s.Parent == postmaster) ticks += s.Own;
            }
            return TimeSpan.FromSeconds(ticks / TicksPerSecond);
        }
    }

    private static (string Name, int Parent, double Own, double EndedChildren)? Stat(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // "pid (name) state ppid ..."; the name may hold spaces and parentheses, so fields are counted after the last ')'.
        int open = text.IndexOf('('), close = text.LastIndexOf(')');
        if (open < 0 || close < open) return null;
        var f = text[(close + 2)..].Split(' ');
        double Field(int n) => double.Parse(f[n - 3], CultureInfo.InvariantCulture);
        return (text[(open + 1)..close], (int)Field(4), Field(14) + Field(15), Field(16) + Field(17));
    }
}
