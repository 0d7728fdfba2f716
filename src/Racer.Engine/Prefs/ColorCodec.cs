using System.Buffers.Binary;
using Racer.Engine.Core;
using Racer.Engine.Numbers;

namespace Racer.Engine.Prefs;

/// <summary>
/// How colours are stored: Base64 of 17 bytes (a 0 type tag, then R, G, B, A as little-endian floats),
/// and how they are written inside keys: "RGBA(r, g, b, a)" with three decimals.
/// </summary>
public static class ColorCodec
{
    public static string Encode(Color c)
    {
        Span<byte> bytes = stackalloc byte[17];
        bytes[0] = 0;
        BinaryPrimitives.WriteSingleLittleEndian(bytes[1..], c.R);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[5..], c.G);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[9..], c.B);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[13..], c.A);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Decodes a stored colour; false for text that is not such a colour.</summary>
    public static bool TryDecode(string text, out Color color)
    {
        color = default;
        Span<byte> bytes = stackalloc byte[24];
        if (!Convert.TryFromBase64String(text, bytes, out int written) || written != 17 || bytes[0] != 0) return false;
        color = new Color(
            BinaryPrimitives.ReadSingleLittleEndian(bytes[1..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[5..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[9..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[13..]));
        return true;
    }

    public static string ToText(Color c) =>
        $"RGBA({GameMath.Fixed(c.R, 3)}, {GameMath.Fixed(c.G, 3)}, {GameMath.Fixed(c.B, 3)}, {GameMath.Fixed(c.A, 3)})";
}
