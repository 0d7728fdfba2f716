using System.Diagnostics;
using System.Reflection;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Platform;

/// <summary>
/// The desktop platform: version from the entry assembly, a device id made once per install (kept in the
/// install's data folder), links through xdg-open.
/// </summary>
public sealed class DesktopAppPlatform : IAppPlatform
{
    /// <summary>The file in the install's data folder that holds its identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly string? installFolder;
    private string? deviceId;

    /// <param name="installFolder">The install's data folder; without one the platform has no identifier ("n/a").</param>
    public DesktopAppPlatform(bool allowOpeningLinks = true, string? version = null, string? installFolder = null)
    {
        AllowOpeningLinks = allowOpeningLinks;
        Version = version ?? ReadVersion();
        this.installFolder = installFolder;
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
            // Passed through ArgumentList with no shell, so characters such as & in a query string
            // stay part of one argument.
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

    // Two installs on one computer are two players: the identifier belongs to the data folder, not the machine.
    private string ReadDeviceId() => installFolder is null ? "n/a" : InstallId(installFolder);

    /// <summary>The identifier stored in <paramref name="folder"/>, made and stored there first when it has none.</summary>
    internal static string InstallId(string folder)
    {
        var file = Path.Combine(folder, DeviceIdFileName);
        try
        {
            if (File.Exists(file) && Guid.TryParseExact(File.ReadAllText(file).Trim(), "D", out var kept))
                return kept.ToString("D");
            var made = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(folder);
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, made + "\n");
            File.Move(tmp, file, overwrite: true);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game then makes one and keeps it in its preferences.
            Log.Warning($"The install's identifier could not be kept in {folder}: {e.Message}");
            return "n/a";
        }
    }
}
