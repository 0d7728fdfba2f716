/*
 * Adds text, vectors, rotations and property tables to a LiteNetLib writer. Tables are built from
 * PutText and PutValue, and each value starts with the WireText kind byte that tells the reader
 * how to decode it. Field order and sizes must change together with WireReader.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Racer.Services.Realtime;

/// <summary>Writes the relay's packet parts in the layout <see cref="WireReader"/> reads.</summary>
public static class WireWriter
{
    public static void PutText(this NetDataWriter w, string text)
    {
        // Counting first gives the prefix, "é" being 2, and throws on a lone surrogate before
        // anything is written.
        var bytes = WireText.Strict.GetByteCount(text);
        w.Put((ushort)bytes);
        var start = w.Length;
        w.EnsureFit(bytes);
        // EnsureFit may replace the buffer, so Data is fetched only after it. Writing into Data
        // directly doesn't advance the writer; SetPosition does.
        WireText.Strict.GetBytes(text, 0, text.Length, w.Data, start);
        w.SetPosition(start + bytes);
    }

    public static void PutVector(this NetDataWriter w, Vector3 v)
    {
        w.Put(v.X);
        w.Put(v.Y);
        w.Put(v.Z);
    }

    public static void PutRotation(this NetDataWriter w, Quaternion q)
    {
        w.Put(q.X);
        w.Put(q.Y);
        w.Put(q.Z);
        w.Put(q.W);
    }

    public static void PutValue(this NetDataWriter w, object value)
    {
        switch (value)
        {
            case bool b: w.Put(WireText.BoolKind); w.Put(b ? (byte)1 : (byte)0); break;
            case int i: w.Put(WireText.IntKind); w.Put(i); break;
            case float f: w.Put(WireText.FloatKind); w.Put(f); break;
            case string s: w.Put(WireText.TextKind); w.PutText(s); break;
            default: throw new ArgumentException($"A property value must be bool, int, float or string, not {value.GetType().Name}.");
        }
    }

    public static void PutTable(this NetDataWriter w, IReadOnlyDictionary<string, object> table)
    {
        if (table.Count > RelayWire.MaxProperties) throw new ArgumentException("Too many properties in one table.");
        w.Put((byte)table.Count);
        foreach (var (key, value) in table)
        {
            w.PutText(key);
            w.PutValue(value);
        }
    }
}
