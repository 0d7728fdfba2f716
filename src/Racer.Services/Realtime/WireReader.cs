/*
 * Moves one cursor forward through a packet: each Try method checks that enough bytes are left,
 * decodes a value and steps past it, with numbers read as little-endian. Vectors, tagged values
 * and tables are built from the smaller reads and fail as soon as one of those does. A failed call
 * may already have consumed bytes, so the caller must give up on the packet at the first false.
 * Being a mutable struct, the reader has to be passed by ref, or the caller's cursor stays behind.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Racer.Services.Realtime;

/// <summary>
/// Reads a relay packet with every bound checked: a short, long or malformed packet makes a Try call
/// answer false instead of throwing or reading past the end.
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly int Remaining => data.Length - position;

    /// <summary>
    /// False after the last expected field means the packet carries extra bytes.
    /// </summary>
    public readonly bool AtEnd => position == data.Length;

    public bool TryByte(out byte value)
    {
        value = 0;
        if (Remaining < 1) return false;
        value = data[position++];
        return true;
    }

    public bool TryBool(out bool value)
    {
        value = false;
        // Only 0 and 1 count as a bool; a 2 is refused, though its byte has been consumed.
        if (!TryByte(out var b) || b > 1) return false;
        value = b == 1;
        return true;
    }

    public bool TryUShort(out ushort value)
    {
        value = 0;
        if (Remaining < 2) return false;
        value = BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
        position += 2;
        return true;
    }

    public bool TryInt(out int value)
    {
        value = 0;
        if (Remaining < 4) return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
        position += 4;
        return true;
    }

    /// <summary>
    /// The value is set and the cursor moved before the finite check, so a NaN answers false but is
    /// still left in the out value.
    /// </summary>
    public bool TryFloat(out float value)
    {
        value = 0;
        if (Remaining < 4) return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(data[position..]);
        position += 4;
        // NaN and infinities never describe a car or a setting.
        return float.IsFinite(value);
    }

    public bool TryVector3(out Vector3 value)
    {
        value = default;
        if (!TryFloat(out var x) || !TryFloat(out var y) || !TryFloat(out var z)) return false;
        value = new Vector3(x, y, z);
        return true;
    }

    public bool TryQuaternion(out Quaternion value)
    {
        value = default;
        if (!TryFloat(out var x) || !TryFloat(out var y) || !TryFloat(out var z) || !TryFloat(out var w)) return false;
        value = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>A UTF-8 text of at most <paramref name="maxLength"/> characters.</summary>
    public bool TryString(int maxLength, out string value)
    {
        value = "";
        // The prefix counts bytes, not characters. With maxLength 32, a prefix above 128 is
        // refused before any decoding; 100 ASCII bytes pass here and fail the character check at
        // the end.
        if (!TryUShort(out var bytes) || bytes > maxLength * 4 || Remaining < bytes) return false;
        try { value = WireText.Strict.GetString(data.Slice(position, bytes)); }
        catch (DecoderFallbackException) { return false; }
        position += bytes;
        return value.Length <= maxLength;
    }

    /// <summary>A property value: bool, int, float or text.</summary>
    public bool TryValue(out object value)
    {
        value = false;
        if (!TryByte(out var kind)) return false;
        switch (kind)
        {
            case WireText.BoolKind: { bool ok = TryBool(out var b); value = b; return ok; }
            case WireText.IntKind: { bool ok = TryInt(out var i); value = i; return ok; }
            case WireText.FloatKind: { bool ok = TryFloat(out var f); value = f; return ok; }
            case WireText.TextKind: { bool ok = TryString(RelayWire.MaxTextLength, out var s); value = s; return ok; }
            // The length of an unknown kind can't be known, so nothing after it could be read
            // either.
            default: return false;
        }
    }

    /// <summary>A property table of at most <see cref="RelayWire.MaxProperties"/> entries with distinct keys.</summary>
    public bool TryTable(out Dictionary<string, object> table)
    {
        table = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!TryByte(out var count) || count > RelayWire.MaxProperties) return false;
        for (int i = 0; i < count; i++)
        {
            if (!TryString(RelayWire.MaxNameLength, out var key) || key.Length == 0) return false;
            if (!TryValue(out var value)) return false;
            // Keys compare ordinally, so "a" and "A" can coexist but a second "a" refuses the
            // table. Entries read before a failure stay in it.
            if (!table.TryAdd(key, value)) return false;
        }
        return true;
    }
}
