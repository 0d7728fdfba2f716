namespace Racer.Release;

/// <summary>How a target's files are laid out and packed.</summary>
internal enum TargetKind { LinuxGame, WindowsGame, MacGame, LinuxServer }

/// <summary>One archive of a release: what is published, for which runtime, and how it is packed.</summary>
internal sealed record ReleaseTarget(string Name, string Project, string RuntimeIdentifier, TargetKind Kind)
{
    public static IReadOnlyList<ReleaseTarget> All { get; } =
    [
        new("linux-x64", "src/Racer/Racer.csproj", "linux-x64", TargetKind.LinuxGame),
        new("win-x64", "src/Racer/Racer.csproj", "win-x64", TargetKind.WindowsGame),
        new("osx-arm64", "src/Racer/Racer.csproj", "osx-arm64", TargetKind.MacGame),
        new("osx-x64", "src/Racer/Racer.csproj", "osx-x64", TargetKind.MacGame),
        new("server-linux-x64", "src/Racer.Server/Racer.Server.csproj", "linux-x64", TargetKind.LinuxServer),
    ];

    /// <summary>The archive's file name, and the name of its top folder without the extension.</summary>
    public string ArchiveName(string version) => Kind switch
    {
        TargetKind.LinuxServer => $"racer-server-{version}-{RuntimeIdentifier}.tar.gz",
        TargetKind.LinuxGame => $"racer-{version}-{RuntimeIdentifier}.tar.gz",
        _ => $"racer-{version}-{RuntimeIdentifier}.zip",
    };

    public string FolderName(string version) =>
        Kind == TargetKind.LinuxServer ? $"racer-server-{version}-{RuntimeIdentifier}" : $"racer-{version}-{RuntimeIdentifier}";

    /// <summary>The start-up file inside the published folder.</summary>
    public string Executable => Kind switch
    {
        TargetKind.WindowsGame => "Racer.exe",
        TargetKind.LinuxServer => "Racer.Server",
        _ => "Racer",
    };

    /// <summary>The native raylib library that the game cannot start without (none for the server).</summary>
    public string? NativeLibrary => Kind switch
    {
        TargetKind.LinuxGame => "libraylib.so",
        TargetKind.WindowsGame => "raylib.dll",
        TargetKind.MacGame => "libraylib.dylib",
        _ => null,
    };
}
