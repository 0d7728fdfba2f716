/*
 * Builds small stage folders, packs them with the release tool and reads the archives back through
 * its own checks, then tests the checksum list, the icon containers and the licence notices in the
 * same way. Stage supplies the files for the packing tests, and the required-file list of the
 * target decides both what is staged and what the check should find. The work happens in a
 * temporary folder that belongs to one test. The version 1.2.3 has to be the same in staging,
 * archive name and check, because the folder inside the archive is named from it.
 */
using System.Buffers.Binary;
using Racer.Release;

namespace Racer.Host.Tests;

/// <summary>The release tool's packing, icons, notices and checks, on small folders made here.</summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests never see each other's files, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("racer-release-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Single throws when the name is missing or listed twice, so a renamed target stops these
    /// tests at once.
    /// </summary>
    private static readonly ReleaseTarget Linux = ReleaseTarget.All.Single(t => t.Name == "linux-x64");
    private static readonly ReleaseTarget Mac = ReleaseTarget.All.Single(t => t.Name == "osx-arm64");

    /// <summary>
    /// Writes each file with its own relative path as content, under
    /// stage-&lt;target&gt;/&lt;versioned folder&gt;/. The returned path is the level above the
    /// versioned folder, so that folder becomes the top of the archive's entry names.
    /// </summary>
    private string Stage(ReleaseTarget target, IEnumerable<string> files)
    {
        string stage = Path.Combine(folder, "stage-" + target.Name);
        foreach (string f in files)
        {
            string path = Path.Combine(stage, target.FolderName("1.2.3"), f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, f);
        }
        return stage;
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("osx-arm64")]
    [InlineData("win-x64")]
    [InlineData("server-linux-x64")]
    public void A_packed_folder_with_every_required_file_passes_and_keeps_its_executable_modes(string name)
    {
        var target = ReleaseTarget.All.Single(t => t.Name == name);
        var required = ArchiveCheck.Required(target);
        string stage = Stage(target, required.Select(r => r.Path));
        string archive = Path.Combine(folder, target.ArchiveName("1.2.3"));

        // Entry names start with the versioned folder, so a required path is matched as a suffix.
        // The leading slash stops it from matching the tail of a longer file name.
        Archive.Pack(stage, archive, entry => required.Any(r => r.Executable && entry.EndsWith("/" + r.Path, StringComparison.Ordinal)));

        Assert.Empty(ArchiveCheck.Check(archive, target, "1.2.3"));
        var listed = Archive.List(archive).ToDictionary(e => e.Name, e => e.Executable);
        // Compares both ways: a program must keep its mode, and a plain file must not gain one.
        foreach (var (path, executable) in required)
            Assert.Equal(executable, listed[target.FolderName("1.2.3") + "/" + path]);
    }

    [Fact]
    public void A_missing_native_library_and_a_start_up_file_without_its_mode_are_both_named()
    {
        // One required file is left out and the packing below marks nothing as executable, which
        // gives exactly one problem of each kind.
        var required = ArchiveCheck.Required(Mac).Select(r => r.Path).Where(p => !p.EndsWith("libraylib.dylib", StringComparison.Ordinal));
        string stage = Stage(Mac, required);
        string archive = Path.Combine(folder, Mac.ArchiveName("1.2.3"));
        Archive.Pack(stage, archive, _ => false);

        var problems = ArchiveCheck.Check(archive, Mac, "1.2.3");

        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.EndsWith("Racer.app/Contents/MacOS/libraylib.dylib is missing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.EndsWith("Racer.app/Contents/MacOS/Racer is not executable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_checksum_file_must_list_every_archive_with_its_current_hash()
    {
        string a = Path.Combine(folder, "a.zip"), b = Path.Combine(folder, "b.tar.gz");
        File.WriteAllText(a, "one");
        File.WriteAllText(b, "two");
        // Only a.zip is listed, with its correct hash, so b.tar.gz is the single complaint.
        File.WriteAllText(Path.Combine(folder, ReleaseBuilder.ChecksumFile), $"{ReleaseBuilder.Sha256(a)}  a.zip\n");
        Assert.Equal(["SHA256SUMS does not list b.tar.gz"], ArchiveCheck.CheckSums(folder, [a, b]));

        // The list still holds the hash of "one", so the entry for a.zip is now stale.
        File.WriteAllText(a, "changed");
        Assert.Equal(["SHA256SUMS: a.zip has another checksum"], ArchiveCheck.CheckSums(folder, [a]));
    }

    [Fact]
    public void The_icon_files_wrap_the_png_with_the_sizes_their_readers_expect()
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "icon.png"));
        Assert.Equal((256, 256), Icons.PngSize(png));

        byte[] ico = Icons.Ico(png);
        // An ICO file starts with three little-endian 16-bit values: reserved 0, type 1 for an
        // icon, and the number of images.
        Assert.Equal((0, 1, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // The one directory entry follows the 6-byte header and takes 16 bytes, so the picture
        // starts at 6 + 16 = 22. The entry holds the picture's length at byte 14 and its offset at
        // byte 18.
        Assert.Equal(((uint)png.Length, 22u), (BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(14)), BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(18))));
        Assert.True(ico.AsSpan(22).SequenceEqual(png));

        byte[] icns = Icons.Icns(png);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the length in the file header counts the whole file,
        // header included.
        Assert.Equal((uint)icns.Length, BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        Assert.Equal("ic08", System.Text.Encoding.ASCII.GetString(icns, 8, 4));
        // An element's length includes its own 8 bytes of type and length: a PNG of 1000 bytes is
        // recorded as 1008.
        Assert.Equal((uint)(png.Length + 8), BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(12)));
    }

    [Fact]
    public void Notices_name_each_shipped_package_with_its_declared_licence_and_its_licence_file()
    {
        // Covers the kinds of entry the reader must tell apart: the project is left out, the
        // runtime pack loses its "runtimepack." prefix, and Gone.Lib has no folder on disk.
        const string deps = """
            { "libraries": {
                "Racer.Game/1.0.0": { "type": "project" },
                "Some.Lib/2.1.0": { "type": "package", "path": "some.lib/2.1.0" },
                "runtimepack.Some.Runtime.linux-x64/10.0.1": { "type": "runtimepack" },
                "Gone.Lib/1.0.0": { "type": "package" } } }
            """;
        string packages = Path.Combine(folder, "packages");
        Directory.CreateDirectory(Path.Combine(packages, "some.lib", "2.1.0"));
        File.WriteAllText(Path.Combine(packages, "some.lib", "2.1.0", "some.lib.nuspec"), """
            <?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata>
            <id>Some.Lib</id><authors>Someone</authors><license type="expression">MIT</license></metadata></package>
            """);
        Directory.CreateDirectory(Path.Combine(packages, "some.runtime.linux-x64", "10.0.1"));
        // Unlike the first nuspec, this one has no XML namespace and names a licence file instead
        // of an expression; both forms must be read.
        File.WriteAllText(Path.Combine(packages, "some.runtime.linux-x64", "10.0.1", "r.nuspec"),
            "<package><metadata><id>Some.Runtime</id><license type=\"file\">LICENSE.TXT</license></metadata></package>");
        File.WriteAllText(Path.Combine(packages, "some.runtime.linux-x64", "10.0.1", "LICENSE.TXT"), "The runtime's licence text.");

        var list = Notices.Packages(deps);
        Assert.Equal([("Gone.Lib", "1.0.0"), ("Some.Lib", "2.1.0"), ("Some.Runtime.linux-x64", "10.0.1")], list);

        string text = Notices.Write("Racer", list, packages);
        Assert.Contains("Some.Lib 2.1.0\nAuthors: Someone\nLicence: MIT\n", text);
        Assert.Contains("--- LICENSE.TXT\n\nThe runtime's licence text.\n", text);
        // A package without a folder still gets its entry with a note, so it does not vanish from
        // the notices.
        Assert.Contains("Gone.Lib 1.0.0\n(the package was not found in the packages folder)", text);
    }
}
