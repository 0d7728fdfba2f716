using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Platform;

/// <summary>The desktop platform: version from the entry assembly, device id from the machine id, links through xdg-open.</summary>
public sealed class DesktopAppPlatform : IAppPlatform
{
    private string? deviceId;

    public DesktopAppPlatform(bool allowOpeningLinks = true, string? version = null)
    {
        AllowOpeningLinks = allowOpeningLinks;
        Version = version ?? ReadVersion();
    }

    public bool AllowOpeningLinks { get; }
    public string Version { get; }

    public string DeviceUniqueIdentifier => deviceId ??= ReadDeviceId();

    public bool OpenUrl(string url)
    {
        if (!AllowOpeningLinks)
        {
            Log.Info($"Opening links is turned off: {url}");
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open a link that is not a web address: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string ReadVersion() => BuildVersion(Assembly.GetEntryAssembly());

    /// <summary>The version an assembly was built with (the build's one version number), without a source revision.</summary>
    public static string BuildVersion(Assembly? asm)
    {
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    private static string ReadDeviceId() => DeviceIdFrom(MachineIdFiles);

    // The machine id is hashed with a game-specific salt so the raw id never leaves the machine.
    internal static string DeviceIdFrom(IEnumerable<string> machineIdFiles)
    {
        foreach (var file in machineIdFiles)
        {
            try
            {
                if (!File.Exists(file)) continue;
                var raw = File.ReadAllText(file).Trim();
                if (raw.Length == 0) continue;
                var hash = SHA256.HashData(Encoding.UTF8.GetBytes("racer-device:" + raw));
                return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return "n/a";
    }
}
