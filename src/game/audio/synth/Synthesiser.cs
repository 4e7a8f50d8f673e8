/*
 * Each layer's text is scored into timed pitches, each pitch is rendered into a mono buffer of its
 * own, and the buffers are added into one output at their start times. Render drives this: Score
 * and HertzOf read the notes, Play makes the samples and Mix adds them. The output length is fixed
 * before any mixing, because Mix wraps whatever runs past the end. Loudness is settled last, from
 * the loudest sample of the finished mix.
 */
namespace Kelbrine.Audio;

/// <summary>Turns recipes into samples. It touches nothing shared, so it can run on any thread.</summary>
public static class Synthesiser
{
    private const float Peak = 0.9f;
    private const float EchoSeconds = 0.14f;
    private const int Echoes = 3;
    private const float Rate = Mixer.SampleRate;
    private const int NoiseStages = 2;

    /// <summary>Brings the narrower band of the filters in a row back to the loudness of one.</summary>
    private const float NoiseGain = 1.4f;

    /// <summary>The overtones of each timbre: their pitch, their strength, and how much faster they die than the note.</summary>
    private static readonly Dictionary<Timbre, (float Ratio, float Gain, float Damping)[]> Partials = new()
    {
        [Timbre.Sine] = [(1, 1, 0)],
        [Timbre.Triangle] = [(1, 1, 0), (3, -0.11f, 0), (5, 0.04f, 0)],
        [Timbre.Marimba] = [(1, 1, 0), (4, 0.3f, 12), (9.2f, 0.06f, 30)],
        [Timbre.Bell] = [(1, 1, 0), (2.76f, 0.28f, 3), (5.4f, 0.1f, 7)],
        [Timbre.Pluck] = [(1, 1, 0), (2, 0.5f, 3), (3, 0.25f, 6), (4, 0.12f, 9)],
    };

    public static Sound Render(SoundRecipe recipe)
    {
        // The list is kept because it is walked twice: once for the latest note end, once to play.
        var notes = recipe.Layers.SelectMany(layer => Score(layer, recipe.Loop)).ToList();
        var tail = recipe.Echo > 0 ? EchoSeconds * Echoes : 0;
        // A loop has exactly its own length and gets no echo tail, since what rings over wraps to
        // the start. Otherwise three echoes 0.14 s apart add 0.42 s after the last note.
        var seconds = recipe.Loop > 0 ? recipe.Loop : notes.Max(note => note.Time + note.Layer.Length) + tail;
        var samples = new float[(int)MathF.Round(seconds * Rate)];
        var noise = new RandomStream(1);
        var played = new Dictionary<(SoundLayer, float), float[]>();
        foreach (var (layer, time, hertz) in notes)
        {
            // A tone repeated in a layer is rendered once and reused. Noise is rendered afresh for
            // each note, so its repeats differ.
            if (layer.Timbre == Timbre.Noise || !played.TryGetValue((layer, hertz), out var note))
            {
                played[(layer, hertz)] = note = Play(layer, hertz, ref noise);
            }

            for (var echo = 0; echo <= (recipe.Echo > 0 ? Echoes : 0); echo++)
            {
                // With an Echo of 0.5 the note sounds at 1, 0.5, 0.25 and 0.125. With 0 only the
                // dry note is mixed, as 0 to the power 0 is 1.
                Mix(note, samples, (int)((time + echo * EchoSeconds) * Rate), layer.Gain * MathF.Pow(recipe.Echo, echo));
            }
        }

        return new Sound(samples, gain: Peak / samples.Max(MathF.Abs));
    }

    private static IEnumerable<(SoundLayer Layer, float Time, float Hertz)> Score(SoundLayer layer, float loop)
    {
        var steps = layer.Notes.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        // A loop of 2 s with steps of 0.25 s has 8 steps, so three words play as 1 2 3 1 2 3 1 2.
        // The notes of a chord share one time.
        return
            from step in Enumerable.Range(0, loop > 0 ? (int)MathF.Round(loop / layer.Step) : steps.Length)
            from note in steps[step % steps.Length].Split('+')
            where note != "."
            select (layer, layer.Start + step * layer.Step, HertzOf(note));
    }

    private static float HertzOf(string note)
    {
        // The place of the letter is its semitone above C, with gaps for the sharps. A4 gives 440
        // and C5 gives 440 * 2^(1 - 9/12), about 523. The octave is the last character, so it has
        // one digit.
        var semitone = "C D EF G A B".IndexOf(note[0]);
        return semitone < 0 || !char.IsAsciiDigit(note[^1])
            ? throw new FormatException($"\"{note}\" is not a note.")
            : 440 * MathF.Pow(2, note[^1] - '4' + (semitone + (note.Contains('#') ? 1 : 0) - 9) / 12f);
    }

    private static float[] Play(SoundLayer layer, float hertz, ref RandomStream noise)
    {
        var samples = new float[(int)(layer.Length * Rate)];
        var partials = Partials.GetValueOrDefault(layer.Timbre, []);
        double phase = 0;
        Span<float> low = stackalloc float[NoiseStages], band = stackalloc float[NoiseStages];
        for (var i = 0; i < samples.Length; i++)
        {
            var (time, age) = (i / Rate, (float)i / samples.Length);
            var bend = layer.Glide * age + layer.Vibrato * float.SinPi(2 * layer.VibratoRate * time);
            var pitch = hertz * MathF.Pow(2, bend / 12);
            // Adding up cycles, rather than multiplying pitch by time, keeps the wave unbroken
            // while glide and vibrato bend it.
            phase += pitch / Rate;
            var value = 0f;
            foreach (var (ratio, gain, damping) in partials)
            {
                // An overtone at or above half the sample rate is left out, as it would fold back
                // as a false lower tone.
                value += pitch * ratio < Rate / 2 ? gain * MathF.Exp(-damping * age) * (float)double.SinPi(2 * phase * ratio) : 0;
            }

            if (layer.Timbre == Timbre.Noise)
            {
                // State-variable band-passes in a row, which stay stable only well below the sample rate. One alone
                // falls off so slowly above its band that a hiss would reach the top of the hearing.
                var step = 2 * float.SinPi(Math.Min(pitch, Rate / 8) / Rate);
                value = noise.Range(-1f, 1f);
                for (var stage = 0; stage < NoiseStages; stage++)
                {
                    low[stage] += step * band[stage];
                    band[stage] += step * (value - low[stage] - band[stage] / layer.Resonance);
                    // The divisors even out the loudness across pitches and resonances.
                    value = band[stage] / (stage == 0 ? MathF.Sqrt(step * layer.Resonance) : layer.Resonance);
                }

                value *= NoiseGain;
            }

            // Starts and ends at exactly nothing, so no note can click.
            var decay = 1 - Maths.InverseLerp(layer.Attack, layer.Length, time);
            samples[i] = value * Math.Min(1, time / layer.Attack) * decay * decay * decay;
        }

        return samples;
    }

    private static void Mix(float[] note, float[] samples, int start, float gain)
    {
        for (var i = 0; i < note.Length; i++)
        {
            // In a loop of 1 s, a note of 0.3 s that starts at 0.9 s puts its last 0.2 s at the
            // start.
            samples[(start + i) % samples.Length] += note[i] * gain;
        }
    }
}
