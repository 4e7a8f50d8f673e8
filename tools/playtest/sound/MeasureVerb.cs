/*
 * Loads the whole recording, reports on all of it, and then on each stretch between neighbouring
 * marks. Measure does the work for one stretch: a pass over the samples finds the peaks and steps
 * and mixes both channels to mono, from which the loudness windows and the share of high sound are
 * taken. Times are in seconds throughout and become sample positions only inside Measure.
 */
using System.Globalization;
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>
/// Measures a recording of the mix: raw 32-bit floats, left and right alternating, at the mixer's rate, as the disk
/// audio driver writes them. A file of marks, one "SECONDS NAME" a line, cuts it into parts that are measured apart.
/// </summary>
internal sealed class MeasureVerb : IVerb
{
    /// <summary>Loudness is the mean power of windows of this length, a hop apart.</summary>
    private const float WindowSeconds = 0.4f;
    /// <summary>
    /// Shorter than the window, so neighbouring windows share 0.3 of their 0.4 seconds.
    /// </summary>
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
        // Rounds down to whole left and right pairs: 30 bytes hold 7 floats, of which 6 are kept.
        var stereo = new float[bytes.Length / sizeof(float) / 2 * 2];
        Buffer.BlockCopy(bytes, 0, stereo, 0, stereo.Length * sizeof(float));
        var seconds = stereo.Length / 2f / Mixer.SampleRate;
        var marks = marksFile is null ? [] : ReadMarks(marksFile);
        // Marks at 2 and 5 in a recording of 8 seconds give the parts 0 to 2, named "start", 2 to
        // 5 and 5 to 8. The "end" entry only closes the last one.
        var parts = marks.Prepend((Seconds: 0f, Name: "start")).Append((Seconds: seconds, Name: "end")).ToList();

        Report.Result(Measure("all", stereo, 0, seconds));
        for (var i = 0; i + 1 < parts.Count; i++)
        {
            // Leaves out parts of no length, such as "start" when the first mark is at 0.
            if (parts[i + 1].Seconds > parts[i].Seconds)
            {
                Report.Result(Measure(parts[i].Name, stereo, parts[i].Seconds, Math.Min(seconds, parts[i + 1].Seconds)));
            }
        }

        return true;
    }

    /// <summary>
    /// Lines without a blank are skipped, but a first word that is not a number throws. Sorting
    /// lets the marks stand in any order in the file.
    /// </summary>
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
        // Positions count pairs, not floats, hence the halved length here and the doubled index in
        // the loop.
        var (first, last) = ((int)(from * Mixer.SampleRate), Math.Min(stereo.Length / 2, (int)(to * Mixer.SampleRate)));
        var mono = new float[Math.Max(0, last - first)];
        var (peak, steepest, overKnee) = (0f, 0f, 0);
        for (var i = first; i < last; i++)
        {
            var (left, right) = (stereo[2 * i], stereo[2 * i + 1]);
            peak = Math.Max(peak, Math.Max(Math.Abs(left), Math.Abs(right)));
            overKnee += Math.Max(Math.Abs(left), Math.Abs(right)) > Mixer.Knee ? 1 : 0;
            mono[i - first] = (left + right) / 2;
            // The first sample of a part has no predecessor in mono, so a jump across the cut is
            // not counted.
            if (i > first)
            {
                steepest = Math.Max(steepest, Math.Abs(mono[i - first] - mono[i - first - 1]));
            }
        }

        var loudness = SoundMeasures.Loudness(mono, WindowSeconds, HopSeconds);
        // Sorted upwards, so the last entry is the loudest and the middle one the median; of four
        // windows it is the third. A window at exactly SilentDb counts as silent.
        var heard = loudness.Where(db => db > SilentDb).Order().ToList();
        return new
        {
            Part = part,
            From = Round(from),
            Seconds = Round(to - from),
            Peak = Round(peak),
            BeforeKnee = Round(SoundMeasures.BeforeKnee(peak)),
            OverKnee = Round((float)overKnee / Math.Max(1, mono.Length)),
            Steepest = Round(steepest),
            MedianDb = heard.Count > 0 ? Round(heard[heard.Count / 2]) : SilentDb,
            LoudestDb = heard.Count > 0 ? Round(heard[^1]) : SilentDb,
            Silent = Round(1 - (float)heard.Count / Math.Max(1, loudness.Count)),
            LongestSilence = Round(LongestRun(loudness, db => db <= SilentDb) * HopSeconds),
            High = Round(SoundMeasures.HighShare(mono, HighHertz)),
        };
    }

    /// <summary>
    /// Counts the longest unbroken run: silent, silent, loud, silent gives 2, which the caller
    /// turns into 0.2 seconds by multiplying with the hop.
    /// </summary>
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
