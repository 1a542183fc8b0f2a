using Ravelhold.Content.Audio.Synth;

namespace Ravelhold.Content.Tests.Audio;

/// <summary>
/// Loudness as a mix engineer reads it: the signal through the K-weighting of broadcast loudness meters (a high shelf
/// of about +4 dB above 1.7 kHz, then a high-pass near 38 Hz), its mean square over a window, in LU
/// (−0.691 + 10·log10 of the mean square, so a full-scale 1 kHz sine reads about −3 LU). Worked out in double
/// precision from the analogue filter parameters, so it measures at any sample rate.
/// </summary>
internal static class LoudnessMeter
{
    public const int Rate = 44100;

    /// <summary>50 ms: the window a mix is judged over for short sounds (momentary meters use 400 ms).</summary>
    public const double WindowSeconds = 0.05;

    /// <summary>The loudness of the loudest <see cref="WindowSeconds"/> of <paramref name="x"/> played at <paramref name="gain"/>.</summary>
    /// <param name="highPass">Above 0: a fourth-order Butterworth high-pass at this frequency first, as small speakers hear.</param>
    public static double LoudestWindow(ReadOnlySpan<float> x, float gain = 1f, double highPass = 0, int rate = Rate)
    {
        var y = KWeighted(x, gain, highPass, rate);
        int w = Math.Max(1, (int)Math.Round(WindowSeconds * rate));
        // A clip shorter than the window is that much sound in 50 ms.
        if (y.Length <= w) return Lu(MeanSquare(y, 0, y.Length) * y.Length / w);
        double sum = 0, best = 0;
        for (int i = 0; i < y.Length; i++)
        {
            sum += y[i] * y[i];
            if (i >= w) sum -= y[i - w] * y[i - w];
            if (i >= w - 1 && sum > best) best = sum;
        }
        return Lu(best / w);
    }

    public static double Lu(double meanSquare) => meanSquare <= 1e-20 ? -200 : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The K-weighted signal, optionally high-passed first.</summary>
    public static double[] KWeighted(ReadOnlySpan<float> x, float gain = 1f, double highPass = 0, int rate = Rate)
    {
        var y = new double[x.Length];
        for (int i = 0; i < y.Length; i++) y[i] = x[i] * (double)gain;
        if (highPass > 0)
        {
            // Two sections at the Q values of a fourth-order Butterworth.
            HighPass(highPass, 0.5411961, rate).Run(y);
            HighPass(highPass, 1.3065630, rate).Run(y);
        }
        Shelf(rate).Run(y);
        RlbHighPass(rate).Run(y);
        return y;
    }

    /// <summary><paramref name="x"/> through the fourth-order Butterworth high-pass at <paramref name="frequency"/>.</summary>
    public static double[] HighPassed(ReadOnlySpan<float> x, double frequency, int rate = Rate)
    {
        var y = new double[x.Length];
        for (int i = 0; i < y.Length; i++) y[i] = x[i];
        HighPass(frequency, 0.5411961, rate).Run(y);
        HighPass(frequency, 1.3065630, rate).Run(y);
        return y;
    }

    private static double MeanSquare(double[] y, int start, int length)
    {
        double sum = 0;
        for (int i = start; i < start + length; i++) sum += y[i] * y[i];
        return length == 0 ? 0 : sum / length;
    }

    // The published BS.1770 filters at 48 kHz, rebuilt at any rate from their analogue prototypes.
    private static Section Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        return new Section(vh + vb * k / q + k * k, 2 * (k * k - vh), vh - vb * k / q + k * k, 1 + k / q + k * k, 2 * (k * k - 1), 1 - k / q + k * k);
    }

    private static Section RlbHighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
        return new Section(a0, -2 * a0, a0, a0, 2 * (k * k - 1), 1 - k / q + k * k);
    }

    private static Section HighPass(double fc, double q, int rate)
    {
        double w0 = 2 * Math.PI * fc / rate, cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
        return new Section((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private readonly struct Section
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;

        public Section(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        }

        public void Run(double[] y)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double x0 = y[i];
                double out0 = _b0 * x0 + _b1 * x1 + _b2 * x2 - _a1 * y1 - _a2 * y2;
                x2 = x1; x1 = x0; y2 = y1; y1 = out0;
                y[i] = out0;
            }
        }
    }

    /// <summary>The RMS of consecutive <paramref name="seconds"/>-long windows, in dBFS (unweighted).</summary>
    public static double[] WindowRmsDb(ReadOnlySpan<float> x, double seconds = WindowSeconds, int rate = Rate)
    {
        int w = Math.Max(1, (int)Math.Round(seconds * rate));
        var result = new double[x.Length / w];
        for (int k = 0; k < result.Length; k++)
        {
            double sum = 0;
            for (int i = k * w; i < (k + 1) * w; i++) sum += x[i] * (double)x[i];
            result[k] = sum <= 1e-20 ? -200 : 10 * Math.Log10(sum / w);
        }
        return result;
    }
}
