using System.Runtime.CompilerServices;

namespace Kelbrine.Engine;

/// <summary>
/// Samples at <see cref="Mixer.SampleRate"/>: mono, or stereo with left and right alternating. They are kept in 16 bits,
/// half the room of floats and still far below what the ear can tell, and mixed as floats.
/// </summary>
public sealed class Sound
{
    /// <summary>What one step of a stored sample is worth, so that 0.5 and other halvings are kept exactly.</summary>
    public const float Step = 1f / 32768;

    private readonly short[] _samples;

    /// <summary>Keeps the samples from -1 to 1; anything beyond is cut there.</summary>
    public Sound(ReadOnlySpan<float> samples, int channels = 1, float gain = 1)
    {
        _samples = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            _samples[i] = (short)Math.Clamp(MathF.Round(samples[i] * gain / Step), short.MinValue, short.MaxValue);
        }

        Channels = channels;
    }

    public int Channels { get; }

    public int Frames => _samples.Length / Channels;

    public float Seconds => (float)Frames / Mixer.SampleRate;

    internal short[] Stored => _samples;

    /// <summary>The samples as floats, in a new array.</summary>
    public float[] Decode() => Array.ConvertAll(_samples, static sample => sample * Step);
}

/// <summary>A group of voices with one volume, such as the music or the effects.</summary>
public sealed class AudioBus
{
    public float Volume { get; set; } = 1;

    public bool IsMuted { get; set; }

    /// <summary>
    /// When more voices than this play at once, each is turned down so that the crowd grows only as the root of its
    /// size; 0 lets any number play at full volume.
    /// </summary>
    public int Crowd { get; set; }

    internal float CrowdGain { get; set; } = 1;

    internal int Playing { get; set; }
}

/// <summary>One playing sound.</summary>
public sealed class Voice
{
    private const float ShortestFade = 0.008f;

    private readonly Sound _sound;
    private readonly bool _loops;
    private double _position;
    private float _gain;
    private float _fadeSeconds;
    private bool _isStopping;

    internal Voice(Sound sound, AudioBus? bus, float volume, bool loops, float fadeIn, float delay = 0)
    {
        (_sound, Bus, Volume, _loops, _fadeSeconds) = (sound, bus, volume, loops, fadeIn);
        _gain = fadeIn > 0 ? 0 : TargetGain;
        _position = -Math.Max(0, delay) * Mixer.SampleRate;
    }

    public AudioBus? Bus { get; }

    public float Volume { get; set; }

    /// <summary>The playback rate; 2 is an octave up.</summary>
    public float Pitch { get; set; } = 1;

    public bool IsPaused { get; set; }

    public bool IsPlaying => !_isStopping && !IsFinished;

    internal bool IsFinished { get; private set; }

    private float TargetGain =>
        _isStopping || IsPaused || Bus is { IsMuted: true } ? 0 : Volume * (Bus is { } bus ? bus.Volume * bus.CrowdGain : 1);

    public void Stop(float fadeSeconds = 0) => (_fadeSeconds, _isStopping) = (fadeSeconds, true);

    /// <summary>Every change of loudness is a short ramp, because a step would click.</summary>
    internal void MixInto(Span<float> stereo)
    {
        var samples = _sound.Stored;
        var (channels, frames) = (_sound.Channels, _sound.Frames);
        var (target, ramp) = (TargetGain, 1 / (Math.Max(_fadeSeconds, ShortestFade) * Mixer.SampleRate));

        // What the main thread may change is read once a block, and the place and loudness are worked on in locals: the
        // device's thread mixes the music in every block, screen at rest or not.
        var (isPaused, isStopping, pitch, loops) = (IsPaused, _isStopping, Pitch, _loops);
        var (position, level) = (_position, _gain);
        for (var i = 0; i < stereo.Length && !(isPaused && level == 0 && !isStopping); i += 2)
        {
            if ((isStopping && level == 0) || frames == 0 || (!loops && position >= frames))
            {
                (_position, _gain, IsFinished) = (position, level, true);
                return;
            }

            // A voice that starts later is silent until then.
            if (position < 0)
            {
                position = Math.Min(0, position + 1);
                continue;
            }

            // At its own pitch from a whole frame, at a steady loudness, as music plays, each frame is read as it stands: the
            // blend with the next would weigh that by nothing. A run of frames goes at once, up to the end of the sound.
            if (pitch == 1 && level == target && level != 0 && position < frames && i + 1 < stereo.Length
                && position == Math.Floor(position))
            {
                var run = ReadOn(stereo[i..], samples, channels, (int)position, Math.Min(frames - (int)position, (stereo.Length - i) / 2), level * Sound.Step);
                position = loops ? Wrap(position + run, frames) : position + run;
                i += 2 * (run - 1);
                continue;
            }

            level = Maths.MoveTowards(level, target, ramp);
            var frame = (int)position;
            frame = frame < frames ? frame : frame % frames;
            var after = frame + 1;
            after = loops ? (after == frames ? 0 : after) : Math.Min(after, frames - 1);
            var (here, next) = (frame * channels, after * channels);
            var between = (float)(position - Math.Floor(position));
            var gain = level * Sound.Step;
            stereo[i] += gain * float.Lerp(samples[here], samples[next], between);
            stereo[i + 1] += gain * float.Lerp(samples[here + channels - 1], samples[next + channels - 1], between);
            position = loops ? Wrap(position + pitch, frames) : position + pitch;
        }

        (_position, _gain) = (position, level);
        _fadeSeconds = _gain == target ? 0 : _fadeSeconds;
    }

    /// <summary>Adds a run of frames from a whole frame on, each at the same gain, and answers how many it added.</summary>
    private static int ReadOn(Span<float> stereo, short[] samples, int channels, int frame, int run, float gain)
    {
        var left = samples.AsSpan(frame * channels, run * channels);
        var right = channels - 1;
        for (var k = 0; k < run; k++)
        {
            var at = k * channels;
            stereo[2 * k] += gain * left[at];
            stereo[(2 * k) + 1] += gain * left[at + right];
        }

        return run;
    }

    /// <summary>
    /// The place within a loop, as the remainder of a division would give it: a step at most a loop long past the end
    /// comes back by one subtraction, which is exact there, and costs a fraction of dividing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Wrap(double position, int frames) =>
        position >= 0 && position < frames ? position
        : position >= frames && position < 2.0 * frames ? position - frames
        : position % frames;
}

/// <summary>Sums the playing voices. The game starts them on the main thread; the host renders on any.</summary>
public static class Mixer
{
    public const int SampleRate = 44100;

    /// <summary>Above this level the sum is bent instead of cut, so a pile of explosions cannot clip.</summary>
    public const float Knee = 0.7f;

    /// <summary>A sum that would rise above this is turned down as a whole, so that even a pile stays under the knee.</summary>
    public const float Ceiling = 0.6f;

    private const int MostVoices = 48;

    // The limiter turns down within 2 ms, ahead of the peak that it has seen in the buffer, and back up over 0.4 s.
    private const float AttackSeconds = 0.002f;
    private const float ReleaseSeconds = 0.4f;

    private static readonly List<Voice> Voices = [];

    private static float _limit = 1;

    /// <summary>Whether anything renders the mix. Without a listener the game need not even make its sounds.</summary>
    public static bool HasOutput { get; set; }

    /// <summary>Starts a sound, at once or <paramref name="delay"/> seconds later.</summary>
    public static Voice Play(
        Sound sound, AudioBus? bus = null, float volume = 1, float pitch = 1, bool loop = false, float fadeIn = 0, float delay = 0)
    {
        var voice = new Voice(sound, bus, volume, loop, fadeIn, delay) { Pitch = pitch };
        lock (Voices)
        {
            if (Voices.Count >= MostVoices)
            {
                Voices.RemoveAt(Math.Max(0, Voices.FindIndex(other => other.Bus == bus)));
            }

            Voices.Add(voice);
        }

        return voice;
    }

    /// <summary>Stops the voices of one bus, or all of them.</summary>
    public static void StopAll(AudioBus? bus = null)
    {
        lock (Voices)
        {
            Voices.FindAll(voice => bus is null || voice.Bus == bus).ForEach(voice => voice.Stop());
        }
    }

    /// <summary>Fills a buffer with the next stretch of the mix, left and right alternating.</summary>
    public static void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (Voices)
        {
            // Counted without allocating, since this runs on the device's thread a hundred times a second.
            foreach (var voice in Voices)
            {
                voice.Bus?.Playing = 0;
            }

            foreach (var voice in Voices)
            {
                voice.Bus?.Playing += voice.IsPlaying && !voice.IsPaused ? 1 : 0;
            }

            foreach (var voice in Voices)
            {
                if (voice.Bus is { Crowd: > 0 } bus)
                {
                    bus.CrowdGain = bus.Playing > bus.Crowd ? MathF.Sqrt((float)bus.Crowd / bus.Playing) : 1;
                }
            }

            foreach (var voice in Voices)
            {
                voice.MixInto(stereo);
            }

            Voices.RemoveAll(static voice => voice.IsFinished);
        }

        var loudest = Loudest(stereo);

        var wanted = loudest > Ceiling ? Ceiling / loudest : 1;

        // A mix under the ceiling with the limiter open, as music alone is, would come out as it went in: under the knee
        // nothing bends.
        if (wanted == 1 && _limit == 1)
        {
            return;
        }

        var (down, up) = (1 / (AttackSeconds * SampleRate), 1 / (ReleaseSeconds * SampleRate));
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            _limit = wanted < _limit ? Math.Max(wanted, _limit - down) : Math.Min(wanted, _limit + up);
            stereo[i] = Bend(stereo[i] * _limit);
            stereo[i + 1] = Bend(stereo[i + 1] * _limit);
        }
    }

    /// <summary>The largest size of a sample, a run of them at a time.</summary>
    private static float Loudest(ReadOnlySpan<float> samples)
    {
        var (most, at) = (Vector<float>.Zero, 0);
        for (; at + Vector<float>.Count <= samples.Length; at += Vector<float>.Count)
        {
            most = Vector.Max(most, Vector.Abs(new Vector<float>(samples[at..])));
        }

        var loudest = 0f;
        for (var lane = 0; lane < Vector<float>.Count; lane++)
        {
            loudest = Math.Max(loudest, most[lane]);
        }

        for (; at < samples.Length; at++)
        {
            loudest = Math.Max(loudest, MathF.Abs(samples[at]));
        }

        return loudest;
    }

    private static float Bend(float sample)
    {
        var excess = MathF.Abs(sample) - Knee;
        return excess <= 0 ? sample : MathF.CopySign(Knee + (1 - Knee) * excess / (excess + 1 - Knee), sample);
    }

    internal static void Reset()
    {
        HasOutput = false;
        _limit = 1;
        lock (Voices)
        {
            Voices.Clear();
        }
    }
}
