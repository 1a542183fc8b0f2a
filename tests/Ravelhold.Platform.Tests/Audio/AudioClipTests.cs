/*
 * Checks the sample data of an AudioClip, from its making to its WAV form. Clips come either
 * straight from the constructor, which refuses bad formats and cleans up sample values, or from
 * Generate, which calls a function of time for the samples. WavEncoder then turns a clip into
 * bytes, which are read back here field by field at fixed offsets.
 */
using System.Buffers.Binary;
using System.Text;
using Ravelhold.Platform.Audio;

namespace Ravelhold.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Rows hold sample rate, channels, sample count and the exact exception type, as Assert.IsType
    /// takes no subclass. With 3 channels the count is 6, a whole number of frames, so the channel
    /// count is the one thing wrong in that row.
    /// </summary>
    public static TheoryData<int, int, int, Type> BadClips => new()
    {
        { 0, 1, 4, typeof(ArgumentOutOfRangeException) },      // no sample rate
        { -44100, 1, 4, typeof(ArgumentOutOfRangeException) },
        { 44100, 0, 4, typeof(ArgumentOutOfRangeException) },  // no channels
        { 44100, 3, 6, typeof(ArgumentOutOfRangeException) },  // only mono or stereo
        { 44100, 2, 5, typeof(ArgumentException) },            // half a stereo frame
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_malformed_clip_is_refused(int sampleRate, int channels, int samples, Type error)
    {
        var ex = Record.Exception(() => new AudioClip("bad", sampleRate, channels, new float[samples]));
        Assert.IsType(error, ex);
    }

    [Fact]
    public void Samples_are_clamped_and_nan_becomes_silence()
    {
        // Infinity is treated as a very loud sample and clamped to 1, while NaN, which has no
        // order to clamp by, becomes 0.
        var clip = new AudioClip("loud", 8000, 1, new[] { 2f, -3f, float.NaN, 0.5f, float.PositiveInfinity });
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f, 1f }, clip.Samples);
    }

    /// <summary>
    /// The expected frames rest on a default rate of 44100: 0.5 x 44100 = 22050. Length counts
    /// frames, not samples, so a stereo clip holds twice as many values, left and right in turn.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 22050)]
    [InlineData(2, 0.25f, 11025)]
    [InlineData(1, 0f, 0)]
    public void Generate_makes_a_clip_of_the_asked_length(int channels, float seconds, int frames)
    {
        var clip = AudioClip.Generate("tone", seconds, channels, (t, c) => c == 0 ? 0.25f : -0.25f);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal(frames * channels, clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 4);
        if (channels == 2 && frames > 0) Assert.Equal(-0.25f, clip.Samples[1]);   // right channel second
    }

    [Fact]
    public void Generate_samples_the_function_at_each_sample_time()
    {
        var clip = AudioClip.Generate("ramp", 0.001f, t => t * 100f, sampleRate: 8000);   // 8 samples
        Assert.Equal(8, clip.Samples.Length);
        // Sample n is taken at n / rate seconds, so sample 3 is the ramp's value at 3/8000 s,
        // which is 0.0375.
        Assert.Equal(3f / 8000f * 100f, clip.Samples[3], 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Generate_refuses_a_bad_length(float seconds)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Generate("x", seconds, _ => 0f));

    [Fact]
    public void A_clip_encodes_as_a_16_bit_pcm_wav_whose_header_and_samples_decode_back()
    {
        var clip = new AudioClip("st", 22050, 2, new[] { 0f, 1f, -1f, 0.5f, -0.25f, 0.0001f });
        var wav = WavEncoder.Encode(clip);

        // The header takes 44 bytes and the 6 samples 2 bytes each, 56 in all. The size field at
        // offset 4 leaves out the first 8 bytes and so holds 48.
        Assert.Equal(44 + 6 * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));        // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));        // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));    // sample rate
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // byte rate
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));        // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));       // bits
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        var decoded = new short[6];
        for (int i = 0; i < 6; i++) decoded[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        // Samples are multiplied by 32767 and rounded, not cut off: 0.5 gives 16383.5 and becomes
        // 16384, -0.25 gives -8191.75 and becomes -8192. Full negative is therefore -32767, and
        // -32768 does not come up.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, -8192, 3 }, decoded);
    }

    [Fact]
    public void Encoding_into_a_short_buffer_is_refused()
    {
        // Ten mono samples need 44 + 10 x 2 = 64 bytes, so 63 is one byte short.
        var clip = new AudioClip("m", 8000, 1, new float[10]);
        Assert.Equal(64, WavEncoder.EncodedSize(clip));
        Assert.Throws<ArgumentException>(() => WavEncoder.Encode(clip, new byte[63]));
    }
}
