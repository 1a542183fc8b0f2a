using System.Buffers.Binary;

namespace Ravelhold.Platform.Audio;

/// <summary>
/// Writes a clip as a 16-bit PCM WAV file in memory: the form in which the desktop hands synthesized sounds to the
/// sound card's loader.
/// </summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;
    private const int BytesPerSample = 2;

    /// <summary>The size of <see cref="Encode(AudioClip)"/>'s result for <paramref name="clip"/>.</summary>
    public static int EncodedSize(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return HeaderSize + clip.Samples.Length * BytesPerSample;
    }

    /// <summary>
    /// The whole file: a 44-byte header, then the samples as 16-bit little-endian PCM in <see cref="ToPcm16"/>'s steps.
    /// </summary>
    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[EncodedSize(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>Writes the file into <paramref name="destination"/>, which must hold <see cref="EncodedSize"/> bytes.</summary>
    public static void Encode(AudioClip clip, Span<byte> destination)
    {
        int size = EncodedSize(clip);
        if (destination.Length < size) throw new ArgumentException($"the WAV file needs {size} bytes", nameof(destination));

        int dataSize = clip.Samples.Length * BytesPerSample;
        int blockAlign = clip.Channels * BytesPerSample;
        var d = destination;

        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], size - 8);
        "WAVE"u8.CopyTo(d[8..]);
        "fmt "u8.CopyTo(d[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);          // size of the format chunk
        BinaryPrimitives.WriteInt16LittleEndian(d[20..], 1);           // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(d[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(d[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(d[34..], 16);          // bits per sample
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], dataSize);

        var samples = clip.Samples;
        var body = d[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * BytesPerSample)..], ToPcm16(samples[i]));
    }

    /// <summary>−1 → −32767, 0 → 0, 1 → 32767, rounded to the nearest step (symmetric, so a full-scale wave does not clip one side).</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
