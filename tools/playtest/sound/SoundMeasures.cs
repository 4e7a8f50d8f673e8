namespace Kelbrine.Playtest;

/// <summary>Measures of a stretch of sound, for the measure verb and for tests.</summary>
public static class SoundMeasures
{
    /// <summary>The mixer bends what lies over its knee; this undoes the bend, to tell how far the sum went.</summary>
    public static float BeforeKnee(float sample)
    {
        const float Knee = Mixer.Knee;
        var bent = Math.Min(sample, 0.99999f) - Knee;
        return bent <= 0 ? sample : Knee + bent * (1 - Knee) / (1 - Knee - bent);
    }

    /// <summary>Decibels of the mean power in windows of the given length, a hop apart.</summary>
    public static List<float> Loudness(float[] mono, float windowSeconds, float hopSeconds)
    {
        var (window, hop) = ((int)(windowSeconds * Mixer.SampleRate), (int)(hopSeconds * Mixer.SampleRate));
        List<float> levels = [];
        for (var start = 0; start + window <= mono.Length; start += hop)
        {
            var power = 0d;
            for (var i = start; i < start + window; i++)
            {
                power += mono[i] * mono[i];
            }

            levels.Add((float)(10 * Math.Log10(Math.Max(power / window, 1e-12))));
        }

        return levels;
    }

    /// <summary>The share of the power that lies above the given pitch, through two second-order high-pass filters.</summary>
    public static float HighShare(float[] mono, float hertz)
    {
        var filtered = HighPass(HighPass(mono, hertz), hertz);
        var (all, high) = (0d, 0d);
        for (var i = 0; i < mono.Length; i++)
        {
            (all, high) = (all + mono[i] * mono[i], high + filtered[i] * filtered[i]);
        }

        return all > 0 ? (float)(high / all) : 0;
    }

    private static float[] HighPass(float[] samples, float hertz)
    {
        var omega = 2 * Math.PI * hertz / Mixer.SampleRate;
        var alpha = Math.Sin(omega) / (2 * Math.Sqrt(0.5));
        var (cos, a0) = (Math.Cos(omega), 1 + alpha);
        var (b0, b1, a1, a2) = ((1 + cos) / 2 / a0, -(1 + cos) / a0, -2 * cos / a0, (1 - alpha) / a0);
        var output = new float[samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var y = b0 * samples[i] + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, samples[i], y1, y);
            output[i] = (float)y;
        }

        return output;
    }
}
