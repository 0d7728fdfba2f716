using System.Buffers.Binary;

namespace Racer.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM stereo to a RIFF WAVE stream. The header's lengths are written again after every block, so a
/// file cut off by a crash still plays up to its last block.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly bool ownsStream;
    private byte[] block = [];
    private long dataBytes;

    public WavWriter(Stream stream, int sampleRate, bool ownsStream = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanWrite || !stream.CanSeek) throw new ArgumentException("A WAV file is written to a stream that can be written and sought.", nameof(stream));
        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public const int Channels = 2;
    public int SampleRate { get; }

    /// <summary>Frames (one sample per channel) written so far.</summary>
    public long Frames => dataBytes / (2 * Channels);

    /// <summary>Appends interleaved stereo samples from -1 to 1 (beyond that they are cut to full scale).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (stereo.Length % Channels != 0) throw new ArgumentException("Stereo samples come in whole frames.", nameof(stereo));
        // A RIFF file's lengths are 32-bit.
        if (dataBytes + stereo.Length * 2L > uint.MaxValue - HeaderBytes) return;
        if (block.Length < stereo.Length * 2) block = new byte[stereo.Length * 2];
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = Math.Clamp(stereo[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(2 * i), (short)MathF.Round(v * short.MaxValue));
        }
        stream.Seek(HeaderBytes + dataBytes, SeekOrigin.Begin);
        stream.Write(block, 0, stereo.Length * 2);
        dataBytes += stereo.Length * 2L;
        WriteLengths();
    }

    public void Dispose()
    {
        stream.Flush();
        if (ownsStream) stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        stream.Seek(0, SeekOrigin.Begin);
        stream.Write(h);
        WriteLengths();
    }

    private void WriteLengths()
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(n, (uint)(HeaderBytes - 8 + dataBytes));
        stream.Seek(4, SeekOrigin.Begin);
        stream.Write(n);
        BinaryPrimitives.WriteUInt32LittleEndian(n, (uint)dataBytes);
        stream.Seek(40, SeekOrigin.Begin);
        stream.Write(n);
    }
}
