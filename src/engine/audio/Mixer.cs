namespace Kelbrine.Engine;

/// <summary>Samples at <see cref="Mixer.SampleRate"/>: mono, or stereo with left and right alternating.</summary>
public sealed record Sound(float[] Samples, int Channels = 1)
{
    public int Frames => Samples.Length / Channels;

    public float Seconds => (float)Frames / Mixer.SampleRate;
}

/// <summary>A group of voices with one volume, such as the music or the effects.</summary>
public sealed class AudioBus
{
    public float Volume { get; set; } = 1;

    public bool IsMuted { get; set; }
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

    internal Voice(Sound sound, AudioBus? bus, float volume, bool loops, float fadeIn)
    {
        (_sound, Bus, Volume, _loops, _fadeSeconds) = (sound, bus, volume, loops, fadeIn);
        _gain = fadeIn > 0 ? 0 : TargetGain;
    }

    public AudioBus? Bus { get; }

    public float Volume { get; set; }

    /// <summary>The playback rate; 2 is an octave up.</summary>
    public float Pitch { get; set; } = 1;

    public bool IsPaused { get; set; }

    public bool IsPlaying => !_isStopping && !IsFinished;

    internal bool IsFinished { get; private set; }

    private float TargetGain => _isStopping || IsPaused || Bus is { IsMuted: true } ? 0 : Volume * (Bus?.Volume ?? 1);

    public void Stop(float fadeSeconds = 0) => (_fadeSeconds, _isStopping) = (fadeSeconds, true);

    /// <summary>Every change of loudness is a short ramp, because a step would click.</summary>
    internal void MixInto(Span<float> stereo)
    {
        var (samples, channels, frames) = (_sound.Samples, _sound.Channels, _sound.Frames);
        var (target, ramp) = (TargetGain, 1 / (Math.Max(_fadeSeconds, ShortestFade) * Mixer.SampleRate));
        for (var i = 0; i < stereo.Length && !(IsPaused && _gain == 0 && !_isStopping); i += 2)
        {
            if ((_isStopping && _gain == 0) || frames == 0 || (!_loops && _position >= frames))
            {
                IsFinished = true;
                return;
            }

            _gain = Maths.MoveTowards(_gain, target, ramp);
            var frame = (int)_position % frames;
            var (here, next) = (frame * channels, (_loops ? (frame + 1) % frames : Math.Min(frame + 1, frames - 1)) * channels);
            var between = (float)(_position - Math.Floor(_position));
            stereo[i] += _gain * float.Lerp(samples[here], samples[next], between);
            stereo[i + 1] += _gain * float.Lerp(samples[here + channels - 1], samples[next + channels - 1], between);
            _position = _loops ? (_position + Pitch) % frames : _position + Pitch;
        }

        _fadeSeconds = _gain == target ? 0 : _fadeSeconds;
    }
}

/// <summary>Sums the playing voices. The game starts them on the main thread; the host renders on any.</summary>
public static class Mixer
{
    public const int SampleRate = 44100;

    /// <summary>Above this level the sum is bent instead of cut, so a pile of explosions cannot clip.</summary>
    public const float Knee = 0.7f;

    private const int MostVoices = 48;

    private static readonly List<Voice> Voices = [];

    /// <summary>Whether anything renders the mix. Without a listener the game need not even make its sounds.</summary>
    public static bool HasOutput { get; set; }

    public static Voice Play(Sound sound, AudioBus? bus = null, float volume = 1, float pitch = 1, bool loop = false, float fadeIn = 0)
    {
        var voice = new Voice(sound, bus, volume, loop, fadeIn) { Pitch = pitch };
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
            foreach (var voice in Voices)
            {
                voice.MixInto(stereo);
            }

            Voices.RemoveAll(static voice => voice.IsFinished);
        }

        foreach (ref var sample in stereo)
        {
            var excess = MathF.Abs(sample) - Knee;
            sample = excess <= 0 ? sample : MathF.CopySign(Knee + (1 - Knee) * excess / (excess + 1 - Knee), sample);
        }
    }

    internal static void Reset()
    {
        HasOutput = false;
        lock (Voices)
        {
            Voices.Clear();
        }
    }
}
