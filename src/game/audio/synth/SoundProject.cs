namespace Kelbrine.Audio;

/// <summary>Plays the game's sound events on the mixer. All sounds share one library, so a bank only warms it up.</summary>
public sealed class SoundProject : ISoundProject
{
    // Forty cubes that burst in one frame are one pop.
    private const double LeastGap = 0.05;
    private const double ClimbPatience = 0.6;
    private const float MusicFade = 0.6f;
    private const float LoopFade = 0.15f;
    private const float DuckedVolume = 0.6f;
    private const float ProgressSemitones = 7;

    private static readonly int[] Scale = [0, 2, 4, 7, 9, 12];

    /// <summary>An event named "Stop…" ends the one named "Play…".</summary>
    private static readonly Dictionary<uint, uint> Stops = (
        from stop in SoundLibrary.Events
        join play in SoundLibrary.Events on $"PLAY{stop.Name[4..].ToUpperInvariant()}" equals play.Name.ToUpperInvariant()
        where stop.Name.StartsWith("stop", StringComparison.OrdinalIgnoreCase)
        select (stop.Value, play.Value)).ToDictionary();

    private readonly Lazy<SoundLibrary> _library = new(() => new SoundLibrary());
    private readonly AudioBus _music = new();
    private readonly AudioBus _effects = new();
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
            case Musics.PlayMxGameplay or Musics.ResumeMxGameplay:
                PlayTrack(Musics.PlayMxGameplay).Forget();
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
        if (gap < LeastGap || (loops && last?.Voice is { IsPlaying: true }))
        {
            return;
        }

        var step = cue.Climbs && gap < ClimbPatience ? (last!.Step + 1) % Scale.Length : 0;
        var rate = RateOf(cue.Pitch + Scale[step] + Rng.Effects.Range(-cue.Vary, cue.Vary));
        var voice = Mixer.Play(_library.Value.SoundOf(cue.Recipe), _effects, cue.Volume, rate, loops, loops ? LoopFade : 0);
        _playbacks[eventId] = new Playback { Voice = voice, Step = step };
    }

    private sealed class Playback
    {
        public double StartTime { get; } = Time.Unscaled;

        public int Step { get; init; }

        public Voice? Voice { get; set; }
    }
}
