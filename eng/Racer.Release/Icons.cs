using System.Buffers.Binary;

namespace Racer.Release;

/// <summary>The game's icon (a 256-pixel PNG) wrapped as a Windows .ico and a macOS .icns; both formats hold PNG data as it is.</summary>
internal static class Icons
{
    public static byte[] Ico(byte[] png)
    {
        var ico = new byte[6 + 16 + png.Length];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);   // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], 1);   // one image
        // Width and height 0 mean 256; one plane, 32 bits a pixel; then its size and where it starts.
        BinaryPrimitives.WriteUInt16LittleEndian(span[10..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(span[14..], (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[18..], 22);
        png.CopyTo(span[22..]);
        return ico;
    }

    public static byte[] Icns(byte[] png)
    {
        // One "ic08" element (256x256 PNG) after the file header; both lengths count their own 8-byte header.
        var icns = new byte[8 + 8 + png.Length];
        var span = icns.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)icns.Length);
        "ic08"u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32BigEndian(span[12..], (uint)(8 + png.Length));
        png.CopyTo(span[16..]);
        return icns;
    }

    /// <summary>Width and height of a PNG from its header chunk.</summary>
    public static (int Width, int Height) PngSize(byte[] png) =>
        png.Length >= 24 && png.AsSpan(12, 4).SequenceEqual("IHDR"u8)
            ? ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)))
            : throw new InvalidDataException("The icon is not a PNG file.");
}
