/*
 * Holds a recorded race and converts it to and from a little-endian byte layout. Encode writes a
 * header, then the samples, then the events; Decode reads the same fields in the same order
 * through Reader, a cursor that refuses to run past the end. The two methods must change together,
 * since no field carries a name or tag. Sample times are not stored but rebuilt from the index,
 * and distances, positions, speeds and event times are rounded to fixed steps, so a decoded trace
 * can differ slightly from the recorded one.
 */
using System.Buffers.Binary;
using System.Text;

namespace Racer.Rules.Runs;

/// <summary>
/// The compact record of one single-player race: what it was (seed, map, mode, car, levels, game version) and what
/// happened, a sample every <see cref="SampleSeconds"/> of race time (the last one at the race's end) and its events.
/// Encoded in 8 bytes a sample, so ten minutes take about 47 KiB.
/// </summary>
public sealed class RunTrace
{
    public const float SampleSeconds = 0.1f;

    /// <summary>The longest run a trace may hold, seconds; a longer race stops recording.</summary>
    public const float MaxSeconds = 30 * 60f;

    /// <summary>
    /// 1800 s in steps of 0.1 s is 18,000 intervals; the 2 extra leave room for the sample at time
    /// 0 and the closing one.
    /// </summary>
    public const int MaxSamples = (int)(MaxSeconds / SampleSeconds) + 2;
    public const int MaxEvents = 20_000;
    public const int MaxTextLength = 64;

    /// <summary>
    /// Decode compares these four bytes before reading anything else, so a changed layout needs a
    /// new value to be told apart.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "RRN1"u8;

    public int Seed { get; init; }
    public string Map { get; init; } = "";
    public int Mode { get; init; }
    public int Car { get; init; }
    public RunLevels Levels { get; init; }
    public string GameVersion { get; init; } = "";
    /// <summary>
    /// Must be in time order: Duration and Distance read the last entry, and Decode derives times
    /// from positions in the list.
    /// </summary>
    public List<RunSample> Samples { get; init; } = new();
    public List<RunEvent> Events { get; init; } = new();

    /// <summary>Race time of the last sample: how long the race ran.</summary>
    public float Duration => Samples.Count == 0 ? 0f : Samples[^1].Time;

    public float Distance => Samples.Count == 0 ? 0f : Samples[^1].Distance;

    public byte[] Encode()
    {
        var map = Encoding.UTF8.GetBytes(Map);
        var version = Encoding.UTF8.GetBytes(GameVersion);
        // The limit counts UTF-8 bytes, not characters, and keeps the length within the single
        // byte written for it. Forty two-byte letters make 80 bytes and are refused.
        if (map.Length > MaxTextLength || version.Length > MaxTextLength) throw new RunFormatException("The map or game version is too long.");
        // The fixed fields take 30 bytes, followed in size by the two texts, 8 bytes a sample and
        // 11 an event. The buffer is allocated once at this size, so a new field must be added to
        // the sum as well as written below.
        int size = 4 + 4 + 1 + 2 + 5 + 1 + map.Length + 1 + version.Length + 4 + 4 + 4 + Samples.Count * 8 + Events.Count * 11;
        var bytes = new byte[size];
        var w = new Span<byte>(bytes);
        Magic.CopyTo(w);
        int at = 4;
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], Seed); at += 4;
        w[at++] = (byte)Mode;
        BinaryPrimitives.WriteInt16LittleEndian(w[at..], (short)Car); at += 2;
        w[at++] = (byte)Levels.Engine; w[at++] = (byte)Levels.Brake; w[at++] = (byte)Levels.Handling;
        w[at++] = (byte)Levels.Speed; w[at++] = (byte)Levels.Nitro;
        w[at++] = (byte)map.Length; map.CopyTo(w[at..]); at += map.Length;
        w[at++] = (byte)version.Length; version.CopyTo(w[at..]); at += version.Length;
        // This is the one sample time stored; Decode gives it to the last sample, which may fall
        // between two regular steps.
        BinaryPrimitives.WriteSingleLittleEndian(w[at..], Duration); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], Samples.Count); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], Events.Count); at += 4;
        foreach (var s in Samples)
        {
            // Distance is kept in centimetres: 1234.567 m becomes 123457 and reads back as
            // 1234.57.
            BinaryPrimitives.WriteUInt32LittleEndian(w[at..], (uint)Math.Clamp(MathF.Round(s.Distance * 100f), 0f, uint.MaxValue)); at += 4;
            // Signed centimetres in 16 bits reach from -327.68 to 327.67 m; positions beyond that
            // are clamped to the end of the range.
            BinaryPrimitives.WriteInt16LittleEndian(w[at..], (short)Math.Clamp(MathF.Round(s.Lateral * 100f), short.MinValue, short.MaxValue)); at += 2;
            // Hundredths of a km/h in 16 unsigned bits, so speeds above 655.35 are stored as
            // 655.35.
            BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)Math.Clamp(MathF.Round(s.Speed * 100f), 0f, ushort.MaxValue)); at += 2;
        }
        foreach (var e in Events)
        {
            w[at++] = (byte)e.Kind;
            // Event times are whole milliseconds, finer than the sample step, while the value
            // below keeps its full float bits.
            BinaryPrimitives.WriteUInt32LittleEndian(w[at..], (uint)Math.Clamp(MathF.Round(e.Time * 1000f), 0f, uint.MaxValue)); at += 4;
            BinaryPrimitives.WriteSingleLittleEndian(w[at..], e.Value); at += 4;
            BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)Math.Clamp(e.Combo, 0, ushort.MaxValue)); at += 2;
        }
        return bytes;
    }

    /// <summary>Reads an encoded trace; throws <see cref="RunFormatException"/> for anything but a whole, well-formed one.</summary>
    public static RunTrace Decode(ReadOnlySpan<byte> data)
    {
        var r = new Reader(data);
        if (!r.Take(4).SequenceEqual(Magic)) throw new RunFormatException("The trace is not a run trace of a format this server reads.");
        int seed = r.Int32();
        int mode = r.Byte();
        int car = r.Int16();
        // C# evaluates arguments from left to right, so these reads match the order Encode wrote
        // the levels in. Their range is not tested here; RunLevels.IsValid does that.
        var levels = new RunLevels(r.Byte(), r.Byte(), r.Byte(), r.Byte(), r.Byte());
        string map = r.Text(), version = r.Text();
        float duration = r.Single();
        int samples = r.Int32(), events = r.Int32();
        // Both counts are checked before the loops use them. At least one sample is needed because
        // the duration belongs to the last one.
        if (samples is < 1 or > MaxSamples) throw new RunFormatException($"A trace holds 1 to {MaxSamples} samples, not {samples}.");
        if (events is < 0 or > MaxEvents) throw new RunFormatException($"A trace holds at most {MaxEvents} events, not {events}.");
        if (!float.IsFinite(duration) || duration < 0f || duration > MaxSeconds) throw new RunFormatException("The trace's duration is out of range.");
        var trace = new RunTrace { Seed = seed, Mode = mode, Car = car, Levels = levels, Map = map, GameVersion = version };
        for (int i = 0; i < samples; i++)
        {
            // Three samples with a duration of 0.17 s get the times 0, 0.1 and 0.17.
            float time = i == samples - 1 ? duration : i * SampleSeconds;
            trace.Samples.Add(new RunSample(time, r.UInt32() / 100f, r.Int16() / 100f, r.UInt16() / 100f));
        }
        for (int i = 0; i < events; i++)
        {
            var kind = (RunEventKind)r.Byte();
            // A cast accepts any byte, so the kind is checked against the enum's declared members.
            if (!Enum.IsDefined(kind)) throw new RunFormatException($"Event {i} is of an unknown kind.");
            float time = r.UInt32() / 1000f, value = r.Single();
            int combo = r.UInt16();
            if (!float.IsFinite(value)) throw new RunFormatException($"Event {i} has no finite value.");
            trace.Events.Add(new RunEvent(kind, time, value, combo));
        }
        // Leftover bytes mean the counts and the data disagree, so the trace is refused.
        if (!r.AtEnd) throw new RunFormatException("The trace has bytes after its last event.");
        return trace;
    }

    /// <summary>
    /// A struct with a moving position: passing it by value would advance only the copy, so Decode
    /// keeps it in one local.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public ReadOnlySpan<byte> Take(int n)
        {
            // Comparing what is left with n, rather than adding n to the position, leaves no sum
            // that could overflow.
            if (data.Length - at < n) throw new RunFormatException("The trace is cut short.");
            var s = data.Slice(at, n);
            at += n;
            return s;
        }

        public int Byte() => Take(1)[0];
        public int Int16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
        public int UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string Text()
        {
            int n = Byte();
            if (n > MaxTextLength) throw new RunFormatException("A text of the trace is too long.");
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters. The decoder's exception derives from ArgumentException, while the one
            // Take throws for a short trace passes through unchanged.
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (ArgumentException) { throw new RunFormatException("A text of the trace is not UTF-8."); }
        }
    }
}
