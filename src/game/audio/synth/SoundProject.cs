namespace Kelbrine.Audio;

/// <summary>Plays the game's sound events on the mixer. All sounds share one library, so a bank only warms it up.</summary>
public sealed class SoundProject : ISoundProject
{
    // Forty cubes that burst in one frame are one burst: one pop, or for a cue that grows, a spray of them.
    private const double LeastGap = 0.05;
    private const int MostAlike = 4;
    private const float AlikeFade = 0.05f;
    private const float SprayGap = 0.03f;
    private const float SprayVolume = 0.85f;
    private const float Swell = 0.06f;
    private const int MostSpray = 5;
    private const double ClimbPatience = 0.6;
    private const float MusicFade = 0.6f;
    private const float LoopFade = 0.15f;
    private const float DuckedVolume = 0.6f;
    private const float ProgressSemitones = 7;

    // What follows a sound comes in under its last echoes, which are too quiet to carry on their own.
    private const double ThenOverlap = 0.6;

    private static readonly int[] Scale = [0, 2, 4, 7, 9, 12];

    /// <summary>An event named "Stop…" ends the one named "Play…".</summary>
    private static readonly Dictionary<uint, uint> Stops = (
        from stop in SoundLibrary.Events
        join play in SoundLibrary.Events on $"PLAY{stop.Name[4..].ToUpperInvariant()}" equals play.Name.ToUpperInvariant()
        where stop.Name.StartsWith("stop", StringComparison.OrdinalIgnoreCase)
        select (stop.Value, play.Value)).ToDictionary();

    private readonly Lazy<SoundLibrary> _library = new(() => new SoundLibrary());
    private readonly AudioBus _music = new();
    private readonly AudioBus _effects = new() { Crowd = 6 };
    private readonly Dictionary<uint, Playback> _playbacks = [];
    private bool _isWarm;

    public void LoadBank(string name)
    {
        if (Mixer.HasOutput && !_isWarm)
        {
            _isWarm = true;
            Io.Run(() => _library.Value.Recipes.Keys.ToList().ForEach(recipe => _library.Value.SoundOf(recipe))).Forget();
        }
    }

    public void UnloadBank(string name)
    {
        // The library is a few megabytes in all, and the next scene would only make the same sounds again.
    }

    public void PostEvent(uint eventId)
    {
        switch (eventId)
        {
            case Musics.MusicOff or Musics.MusicOn:
                _music.IsMuted = eventId == Musics.MusicOff;
                break;
            case SoundEffects.SfxOff or SoundEffects.SfxOn:
                _effects.IsMuted = eventId == SoundEffects.SfxOff;
                break;
            case SoundEffects.SoundOff or SoundEffects.SoundOn:
                _music.IsMuted = _effects.IsMuted = eventId == SoundEffects.SoundOff;
                break;
            case SoundEffects.SoundStopAll:
                _playbacks.Clear();
                Mixer.StopAll();
                break;
            case SoundEffects.ResetPlaylistSfxUIRemainingMoveLand:
                _playbacks.Remove(SoundEffects.PlaySfxUIRemainingMoveLand);
                break;
            case Musics.PauseMxGameplay:
                VoiceOf(Musics.PlayMxGameplay)?.IsPaused = true;
                break;
            case Musics.PlayMxMenu:
                PlayTrack(eventId).Forget();
                break;
            case Musics.PlayMxGameplay:
                PlayTrack(eventId).Forget();
                break;
            case Musics.ResumeMxGameplay:
                // Only what was paused goes on: a resume that comes late must not start the track over another scene.
                VoiceOf(Musics.PlayMxGameplay)?.IsPaused = false;
                break;
            case var stop when Stops.TryGetValue(stop, out var play):
                _playbacks.Remove(play, out var stopped);
                stopped?.Voice?.Stop(stopped.Voice.Bus == _music ? MusicFade : LoopFade);
                break;
            default:
                PlayEffect(eventId);
                break;
        }
    }

    /// <summary>The music steps back while something lies over the home screen.</summary>
    public void SetState(string group, string name) =>
        _music.Volume = group == States.MenuGroup && name != States.MainView ? DuckedVolume : 1;

    /// <summary>A progress bar's hum rises as it fills, from 0 to 100.</summary>
    public void SetParameter(uint parameterId, float value)
    {
        if (parameterId == GAME_PARAMETERS.RTPC_PROGRESS_BAR)
        {
            VoiceOf(SoundEffects.PlaySfxUIProgressBarFill)?.Pitch = RateOf(Maths.Clamp01(value / 100) * ProgressSemitones);
        }
    }

    private static float RateOf(float semitones) => MathF.Pow(2, semitones / 12);

    private Voice? VoiceOf(uint eventId) => _playbacks.GetValueOrDefault(eventId)?.Voice;

    private async Task PlayTrack(uint eventId)
    {
        VoiceOf(eventId)?.IsPaused = false;
        var playback = new Playback();
        if (!Mixer.HasOutput || !_playbacks.TryAdd(eventId, playback))
        {
            return;
        }

        var cue = _library.Value.CueOf(eventId)!;
        var sound = await Io.Run(() => _library.Value.SoundOf(cue.Recipe));
        if (_playbacks.GetValueOrDefault(eventId) == playback)
        {
            playback.Voice = Mixer.Play(sound, _music, cue.Volume, loop: true, fadeIn: MusicFade);
        }
    }

    private void PlayEffect(uint eventId)
    {
        if (!Mixer.HasOutput || _library.Value.CueOf(eventId) is not { } cue)
        {
            return;
        }

        var loops = _library.Value.Recipes[cue.Recipe].Loop > 0;
        var last = _playbacks.GetValueOrDefault(eventId);
        var gap = Time.Unscaled - last?.StartTime;
        if (gap < LeastGap && last is not null && cue.Grows)
        {
            Spray(cue, last);
        }

        if (gap < LeastGap || (loops && last?.Voice is { IsPlaying: true }))
        {
            return;
        }

        var step = cue.Climbs && gap < ClimbPatience ? (last!.Step + 1) % Scale.Length : 0;
        var rate = RateOf(cue.Pitch + Scale[step] + Rng.Effects.Range(-cue.Vary, cue.Vary));
        var sound = _library.Value.SoundOf(cue.Recipe);
        var voice = Mixer.Play(sound, _effects, cue.Volume, rate, loops, loops ? LoopFade : 0);
        var playback = new Playback { Voice = voice, Step = step, Alike = last?.Alike ?? [] };
        playback.Keep(voice);
        _playbacks[eventId] = playback;
        if (SoundLibrary.Events.FirstOrDefault(entry => entry.Name == cue.Then).Value is > 0 and var then)
        {
            PostAfter(Math.Max(0, sound.Seconds / rate - ThenOverlap), then).Forget();
        }
    }

    private async Task PostAfter(double seconds, uint eventId)
    {
        await Wait.UnscaledSeconds(seconds);
        PostEvent(eventId);
    }

    /// <summary>
    /// A burst swells with its size, and from four on each doubling adds one more of its sound, a little later and
    /// lower, so that a big group is heard as one.
    /// </summary>
    private void Spray(SoundCue cue, Playback burst)
    {
        burst.Count++;
        burst.Voice?.Volume = cue.Volume * (1 + Swell * MathF.Log2(burst.Count));
        if (burst.Spray < MostSpray && burst.Count >= 4 && (burst.Count & (burst.Count - 1)) == 0)
        {
            burst.Spray++;
            var rate = RateOf(cue.Pitch - Scale[burst.Spray % Scale.Length] + Rng.Effects.Range(-cue.Vary, cue.Vary));
            var volume = cue.Volume * MathF.Pow(SprayVolume, burst.Spray);
            Mixer.Play(_library.Value.SoundOf(cue.Recipe), _effects, volume, rate, delay: burst.Spray * SprayGap);
        }
    }

    private sealed class Playback
    {
        public double StartTime { get; } = Time.Unscaled;

        public int Step { get; init; }

        public Voice? Voice { get; set; }

        /// <summary>The posts of this burst, and the sounds that it has added.</summary>
        public int Count { get; set; } = 1;

        public int Spray { get; set; }

        /// <summary>The event's voices that may still sound, oldest first.</summary>
        public List<Voice> Alike { get; init; } = [];

        /// <summary>Keeps a few voices of one event at a time, fading out the oldest, so that quick repeats do not pile up.</summary>
        public void Keep(Voice voice)
        {
            Alike.RemoveAll(other => !other.IsPlaying);
            if (Alike.Count >= MostAlike)
            {
                Alike[0].Stop(AlikeFade);
                Alike.RemoveAt(0);
            }

            Alike.Add(voice);
        }
    }
}
