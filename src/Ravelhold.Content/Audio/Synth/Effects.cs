using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Ravelhold.Content.Audio.Synth;

/// <summary>Whole-buffer effects and finishing steps, in place.</summary>
public static class Effects
{
    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/> on; what runs past the end is dropped.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain, int offset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>
    /// Saturation: tanh(drive·x) scaled so a full-scale input stays full scale. Rounds off peaks and thickens shots
    /// without the fizz of hard clipping.
    /// </summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Largest absolute sample; 0 for an empty buffer.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="target"/>; a silent buffer is left silent.</summary>
    public static void Normalize(Span<float> buffer, float target)
    {
        float peak = Peak(buffer);
        if (peak < 1e-9f) return;
        Gain(buffer, target / peak);
    }

    /// <summary>Raised-cosine fades that start and end on exactly 0, so a clip neither starts nor stops with a click.</summary>
    public static void Fade(Span<float> buffer, int fadeInSamples, int fadeOutSamples)
    {
        int n = buffer.Length;
        if (n == 0) return;
        int fin = Math.Min(fadeInSamples, n);
        int fout = Math.Min(fadeOutSamples, n);
        for (int i = 0; i < fin; i++) buffer[i] *= FadeGain(i, fin);
        for (int i = 0; i < fout; i++) buffer[n - 1 - i] *= FadeGain(i, fout);
        buffer[0] = 0f;
        buffer[n - 1] = 0f;
    }

    private static float FadeGain(int i, int length)
        => length <= 1 ? 0f : 0.5f - 0.5f * MathF.Cos(MathF.PI * i / (length - 1));
}

/// <summary>
/// A room: a feedback delay network of eight lines of mutually prime lengths, mixed into each other every pass by an
/// orthogonal (Hadamard) matrix, each line darkened by its own low-pass and scaled so the tail falls 60 dB in the
/// asked time. Four all-passes smear the input first, so even the first echoes arrive as a wash rather than as
/// repeats. A few parallel combs would ring at their delays' harmonics and beat against each other; eight lines
/// coupled this way spread the modes too densely for any one to stand out, and the tail decays evenly.
/// </summary>
public static class Reverb
{
    // Line lengths (samples at 44.1 kHz, size 1): 23 to 45 ms, spread so no two share a factor after scaling.
    private static readonly int[] s_LineLengths = { 1009, 1151, 1289, 1427, 1559, 1699, 1847, 1987 };
    private static readonly int[] s_DiffuserLengths = { 113, 167, 239, 347 };
    private const float DiffuserGain = 0.62f;
    private const int Lines = 8;
    private const int Diffusers = 4;

    // Below this the room is hardly fed, and what lows get in lose part of themselves on every pass (so they die in
    // about a third of the mid decay): low notes would otherwise fill the tail with a few slow modes that beat and
    // swell (the boom of a small room), and on small speakers the lows are only mud.
    private const float SendHighPassHz = 200f;
    private const float BassHz = 150f;
    private const float BassCut = 0.4f;

    /// <param name="decay">Seconds for the tail to fall 60 dB in the mids.</param>
    /// <param name="damping">0 to 1: how much faster the highs die than the mids.</param>
    /// <param name="wet">How much of the room is mixed in over the dry sound.</param>
    /// <param name="size">Scales the delays: below 1 a smaller, denser space.</param>
    public static void Apply(Span<float> buffer, int sampleRate, float decay, float damping, float wet, float size = 1f)
    {
        int n = buffer.Length;
        if (n == 0 || wet <= 0f || !(decay > 0f)) return;
        float scale = sampleRate / 44100f * Math.Clamp(size, 0.2f, 2f);
        float damp = Math.Clamp(damping, 0f, 0.95f);

        Span<int> lengths = stackalloc int[Lines];
        Span<float> gains = stackalloc float[Lines];
        int longest = 0;
        for (int l = 0; l < Lines; l++)
        {
            int len = NextPrime(Math.Max(2, (int)(s_LineLengths[l] * scale)), lengths[..l]);
            lengths[l] = len;
            longest = Math.Max(longest, len);
            gains[l] = MathF.Pow(10f, -3f * len / (decay * sampleRate));
        }
        Span<int> diffusers = stackalloc int[Diffusers];
        int longestDiffuser = 0;
        for (int d = 0; d < Diffusers; d++)
        {
            diffusers[d] = Math.Max(1, (int)(s_DiffuserLengths[d] * scale));
            longestDiffuser = Math.Max(longestDiffuser, diffusers[d]);
        }

        // Every line is a ring of the same power-of-two size written at one shared position, so the eight writes of
        // a sample are one vector store into an interleaved [slot, line] memory; each line reads its own length back.
        int ring = (int)BitOperations.RoundUpToPowerOf2((uint)longest + 1);
        int mask = ring - 1;
        int diffuserRing = (int)BitOperations.RoundUpToPowerOf2((uint)longestDiffuser + 1);
        int diffuserMask = diffuserRing - 1;

        var pool = ArrayPool<float>.Shared;
        var linesArray = pool.Rent(ring * Lines);
        var diffuserArray = pool.Rent(diffuserRing * Diffusers);
        Array.Clear(linesArray, 0, ring * Lines);
        Array.Clear(diffuserArray, 0, diffuserRing * Diffusers);
        ref float lines = ref MemoryMarshal.GetArrayDataReference(linesArray);
        ref float diffusion = ref MemoryMarshal.GetArrayDataReference(diffuserArray);

        var send = Biquad.HighPass(SendHighPassHz, 0.7071f, sampleRate);
        // The lines are the eight lanes of one vector: damping, decay, the Hadamard mix and the signs of the input
        // and output taps work on all of them at once.
        var gain = Vector256.Create(gains[0], gains[1], gains[2], gains[3], gains[4], gains[5], gains[6], gains[7]);
        var dampV = Vector256.Create(damp);
        var low = Vector256<float>.Zero;
        var bass = Vector256<float>.Zero;
        var bassFollow = Vector256.Create(1f - MathF.Exp(-2f * MathF.PI * BassHz / sampleRate));
        var bassCut = Vector256.Create(BassCut);
        var inSign = Vector256.Create(1f, 1f, -1f, -1f, 1f, 1f, -1f, -1f);
        var outSign = Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        int len0 = lengths[0], len1 = lengths[1], len2 = lengths[2], len3 = lengths[3];
        int len4 = lengths[4], len5 = lengths[5], len6 = lengths[6], len7 = lengths[7];
        int dif0 = diffusers[0], dif1 = diffusers[1], dif2 = diffusers[2], dif3 = diffusers[3];
        float outGain = wet * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float u = send.Process(buffer[i]);
            u = Diffuse(ref diffusion, ((i - dif0) & diffuserMask) * Diffusers, (i & diffuserMask) * Diffusers, u);
            u = Diffuse(ref diffusion, ((i - dif1) & diffuserMask) * Diffusers + 1, (i & diffuserMask) * Diffusers + 1, u);
            u = Diffuse(ref diffusion, ((i - dif2) & diffuserMask) * Diffusers + 2, (i & diffuserMask) * Diffusers + 2, u);
            u = Diffuse(ref diffusion, ((i - dif3) & diffuserMask) * Diffusers + 3, (i & diffuserMask) * Diffusers + 3, u);

            var y = Vector256.Create(
                Unsafe.Add(ref lines, ((i - len0) & mask) * Lines),
                Unsafe.Add(ref lines, ((i - len1) & mask) * Lines + 1),
                Unsafe.Add(ref lines, ((i - len2) & mask) * Lines + 2),
                Unsafe.Add(ref lines, ((i - len3) & mask) * Lines + 3),
                Unsafe.Add(ref lines, ((i - len4) & mask) * Lines + 4),
                Unsafe.Add(ref lines, ((i - len5) & mask) * Lines + 5),
                Unsafe.Add(ref lines, ((i - len6) & mask) * Lines + 6),
                Unsafe.Add(ref lines, ((i - len7) & mask) * Lines + 7));
            buffer[i] += Vector256.Dot(y, outSign) * outGain;
            low = y + (low - y) * dampV;
            bass += (low - bass) * bassFollow;
            var mixed = Hadamard8((low - bass * bassCut) * gain) * HadamardNorm + inSign * u;
            mixed.StoreUnsafe(ref lines, (nuint)((i & mask) * Lines));
        }
        pool.Return(linesArray);
        pool.Return(diffuserArray);
    }

    // One Schroeder all-pass: the delayed sample read at one slot, the new one written at another.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Diffuse(ref float memory, int read, int write, float u)
    {
        float delayed = Unsafe.Add(ref memory, read);
        float v = u + delayed * DiffuserGain;
        Unsafe.Add(ref memory, write) = v;
        return delayed - v * DiffuserGain;
    }

    private const float HadamardNorm = 0.35355339f;   // 1/sqrt(8): keeps the mix lossless

    // The 8×8 Hadamard matrix as three butterfly stages across the lanes.
    private static Vector256<float> Hadamard8(Vector256<float> x)
    {
        x = Vector256.Shuffle(x, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)) + x * Vector256.Create(1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f);
        x = Vector256.Shuffle(x, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)) + x * Vector256.Create(1f, 1f, -1f, -1f, 1f, 1f, -1f, -1f);
        x = Vector256.Shuffle(x, Vector256.Create(4, 5, 6, 7, 0, 1, 2, 3)) + x * Vector256.Create(1f, 1f, 1f, 1f, -1f, -1f, -1f, -1f);
        return x;
    }

    /// <summary>The smallest prime at or above <paramref name="from"/> not already taken.</summary>
    private static int NextPrime(int from, ReadOnlySpan<int> taken)
    {
        for (int c = Math.Max(2, from); ; c++)
        {
            if (!IsPrime(c) || taken.Contains(c)) continue;
            return c;
        }
    }

    private static bool IsPrime(int c)
    {
        if (c < 4) return c >= 2;
        if (c % 2 == 0) return false;
        for (int d = 3; d * d <= c; d += 2)
            if (c % d == 0) return false;
        return true;
    }
}
