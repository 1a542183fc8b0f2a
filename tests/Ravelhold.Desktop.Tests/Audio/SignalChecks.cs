namespace Ravelhold.Desktop.Tests.Audio;

/// <summary>What the mixer tests look for in a rendered or recorded signal.</summary>
internal static class SignalChecks
{
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Clicks: broadband ticks where a sound is cut or steps. The game's voices and tones keep little above 8 kHz
    /// and change it smoothly, while a step throws a burst of it into a millisecond. So the signal is high-passed at
    /// 8 kHz, and a click is a sample of that which stands many times over its ±10 ms neighbourhood and above
    /// <paramref name="floor"/> (−40 dBFS). Returns the sample indices found, at most one per 5 ms.
    /// </summary>
    public static List<int> FindClicks(ReadOnlySpan<float> x, int rate, double ratio = 8, double floor = 0.01)
    {
        var clicks = new List<int>();
        int n = x.Length;
        var hp = new double[n];
        for (int i = 0; i < n; i++) hp[i] = x[i];
        HighPass(hp, 8000, 0.5411961, rate);
        HighPass(hp, 8000, 1.3065630, rate);
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + hp[i] * hp[i];
        int half = rate / 100;
        int lastClick = -rate;
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(hp[i]);
            if (a < floor) continue;
            int lo = Math.Max(0, i - half), hi = Math.Min(n, i + half + 1);
            double local = Math.Sqrt((prefix[hi] - prefix[lo]) / (hi - lo));
            if (a > ratio * local && i - lastClick > rate / 200)
            {
                clicks.Add(i);
                lastClick = i;
            }
        }
        return clicks;
    }

    private static void HighPass(double[] y, double frequency, double q, int rate)
    {
        double w = 2 * Math.PI * frequency / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x0 = y[i];
            double out0 = b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = out0;
            y[i] = out0;
        }
    }
}
