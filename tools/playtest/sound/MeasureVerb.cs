using System.Globalization;
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>
/// Measures a recording of the mix: raw 32-bit floats, left and right alternating, at the mixer's rate, as the disk
/// audio driver writes them. A file of marks, one "SECONDS NAME" a line, cuts it into parts that are measured apart.
/// </summary>
internal sealed class MeasureVerb : IVerb
{
    private const float WindowSeconds = 0.4f;
    private const float HopSeconds = 0.1f;
    private const float SilentDb = -60;
    private const float HighHertz = 10000;

    public string Name => "measure";

    public string Usage => "CAPTURE.raw [--marks FILE]";

    public bool Run(CommandLine arguments)
    {
        var marksFile = arguments.Text("--marks");
        var capture = arguments.Word("the recording");
        arguments.End();

        var bytes = File.ReadAllBytes(capture);
        var stereo = new float[bytes.Length / sizeof(float) / 2 * 2];
        Buffer.BlockCopy(bytes, 0, stereo, 0, stereo.Length * sizeof(float));
        var seconds = stereo.Length / 2f / Mixer.SampleRate;
        var marks = marksFile is null ? [] : ReadMarks(marksFile);
        var parts = marks.Prepend((Seconds: 0f, Name: "start")).Append((Seconds: seconds, Name: "end")).ToList();

        Report.Result(Measure("all", stereo, 0, seconds));
        for (var i = 0; i + 1 < parts.Count; i++)
        {
            if (parts[i + 1].Seconds > parts[i].Seconds)
            {
                Report.Result(Measure(parts[i].Name, stereo, parts[i].Seconds, Math.Min(seconds, parts[i + 1].Seconds)));
            }
        }

        return true;
    }

    private static List<(float Seconds, string Name)> ReadMarks(string file) =>
    [
        .. File.ReadAllLines(file)
            .Select(line => line.Split(' ', 2, StringSplitOptions.TrimEntries))
            .Where(words => words is [_, _])
            .Select(words => (float.Parse(words[0], CultureInfo.InvariantCulture), words[1]))
            .OrderBy(mark => mark.Item1),
    ];

    private static object Measure(string part, float[] stereo, float from, float to)
    {
        var (first, last) = ((int)(from * Mixer.SampleRate), Math.Min(stereo.Length / 2, (int)(to * Mixer.SampleRate)));
        var mono = new float[Math.Max(0, last - first)];
        var (peak, steepest, overKnee) = (0f, 0f, 0);
        for (var i = first; i < last; i++)
        {
            var (left, right) = (stereo[2 * i], stereo[2 * i + 1]);
            peak = Math.Max(peak, Math.Max(Math.Abs(left), Math.Abs(right)));
            overKnee += Math.Max(Math.Abs(left), Math.Abs(right)) > Mixer.Knee ? 1 : 0;
            mono[i - first] = (left + right) / 2;
            if (i > first)
            {
                steepest = Math.Max(steepest, Math.Abs(mono[i - first] - mono[i - first - 1]));
            }
        }

        var loudness = Loudness(mono);
        var heard = loudness.Where(db => db > SilentDb).Order().ToList();
        return new
        {
            Part = part,
            From = Round(from),
            Seconds = Round(to - from),
            Peak = Round(peak),
            BeforeKnee = Round(BeforeKnee(peak)),
            OverKnee = Round((float)overKnee / Math.Max(1, mono.Length)),
            Steepest = Round(steepest),
            MedianDb = heard.Count > 0 ? Round(heard[heard.Count / 2]) : SilentDb,
            LoudestDb = heard.Count > 0 ? Round(heard[^1]) : SilentDb,
            Silent = Round(1 - (float)heard.Count / Math.Max(1, loudness.Count)),
            LongestSilence = Round(LongestRun(loudness, db => db <= SilentDb) * HopSeconds),
            High = Round(HighShare(mono)),
        };
    }

    /// <summary>The mixer bends what lies over its knee; this undoes the bend, to tell how far the sum went.</summary>
    private static float BeforeKnee(float sample)
    {
        const float Knee = Mixer.Knee;
        var bent = Math.Min(sample, 0.99999f) - Knee;
        return bent <= 0 ? sample : Knee + bent * (1 - Knee) / (1 - Knee - bent);
    }

    /// <summary>Decibels of the mean power in windows of 0.4 s, a tenth of a second apart.</summary>
    private static List<float> Loudness(float[] mono)
    {
        var (window, hop) = ((int)(WindowSeconds * Mixer.SampleRate), (int)(HopSeconds * Mixer.SampleRate));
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

    /// <summary>The share of the power that lies above 10 kHz, through two second-order high-pass filters.</summary>
    private static float HighShare(float[] mono)
    {
        var filtered = HighPass(HighPass(mono));
        var (all, high) = (0d, 0d);
        for (var i = 0; i < mono.Length; i++)
        {
            (all, high) = (all + mono[i] * mono[i], high + filtered[i] * filtered[i]);
        }

        return all > 0 ? (float)(high / all) : 0;
    }

    private static float[] HighPass(float[] samples)
    {
        var omega = 2 * Math.PI * HighHertz / Mixer.SampleRate;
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

    private static int LongestRun(List<float> levels, Func<float, bool> holds)
    {
        var (longest, run) = (0, 0);
        foreach (var level in levels)
        {
            run = holds(level) ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    private static float Round(float value) => MathF.Round(value, 3);
}
