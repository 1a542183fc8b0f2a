namespace Ravelhold.Content.Tests.Audio;

/// <summary>Measurements the sound tests make on buffers.</summary>
internal static class SignalProbe
{
    public const int Rate = 44100;

    public static float[] Sine(float frequency, float seconds, float amplitude = 1f)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / Rate);
        return x;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += (double)v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++)
            if ((x[i] >= 0f) != (x[i - 1] >= 0f)) n++;
        return n;
    }

    /// <summary>Gain in dB from <paramref name="input"/> to <paramref name="output"/>, measured after the first 0.1 s so filters have settled.</summary>
    public static double GainDb(float[] input, float[] output)
    {
        int skip = Rate / 10;
        return 20 * Math.Log10(Rms(output.AsSpan(skip)) / Rms(input.AsSpan(skip)));
    }

    /// <summary>
    /// The power-weighted mean frequency of the first <paramref name="window"/> samples (zero-padded, Hann-windowed):
    /// where a sound's energy sits, bright or dark.
    /// </summary>
    public static double SpectralCentroid(ReadOnlySpan<float> x, int window = 2048)
    {
        var w = new double[window];
        for (int i = 0; i < window && i < x.Length; i++)
            w[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (window - 1)));
        double weighted = 0, total = 0;
        for (int k = 1; k < window / 2; k++)
        {
            double re = 0, im = 0, step = 2 * Math.PI * k / window;
            for (int i = 0; i < window; i++)
            {
                re += w[i] * Math.Cos(step * i);
                im -= w[i] * Math.Sin(step * i);
            }
            double power = re * re + im * im;
            weighted += power * k * Rate / (double)window;
            total += power;
        }
        return weighted / total;
    }
}
