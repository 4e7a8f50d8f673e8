/*
 * Gives the game static calls for sound, which pass through one shared AudioController to the
 * sound project. Initialize finds or creates that controller, waits for its banks, loads the saved
 * switches and applies them before it reports ready. The controller, the mute flag and the ready
 * flag are static, so they outlast a single manager: Dispose stops the sounds and closes the gate,
 * and the next manager's Initialize takes over a controller that is still alive.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.Audio;

/// <summary>
/// Plays the game's sounds and music, and keeps the player's two switches. Until it is ready, calls do nothing.
/// </summary>
public sealed class AudioManager(IDataManager dataManager, Func<ISoundProject> createProject) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AudioManager>();

    private static AudioController? _audioController;
    private static bool _fxMuted;
    private static bool _isReady;

    private SettingsStorage _storage = new();

    public override bool IsCore => true;

    public bool IsMusicActive => _storage.IsMusicActive;

    public bool IsSoundActive => _storage.IsSoundActive;

    /// <summary>
    /// Turns a destroyed node into null, so that callers need only "?." and Initialize knows to
    /// create a new one.
    /// </summary>
    private static AudioController? Controller => _audioController.IsAlive() ? _audioController : null;

    private static AudioController? ReadyController => _isReady ? Controller : null;

    public static void PlayFx(uint eventId)
    {
        // Muted effects are dropped here and do not reach the project, so none is already running
        // when the switch goes back on.
        if (!_fxMuted)
        {
            ReadyController?.PostEvent(eventId);
        }
    }

    public static void PlayFx(string? eventID)
    {
        if (!_fxMuted && !string.IsNullOrEmpty(eventID))
        {
            ReadyController?.PostEvent(eventID);
        }
    }

    /// <summary>Stops the tracks that the event does not start, and then posts it.</summary>
    public static void PlayMusic(uint eventId)
    {
        // For PlayMxMenu this posts 0, which the controller drops, then StopMxGameplay, then the
        // event itself. The menu track is thus not cut when it is asked for again. Any other event
        // stops both tracks.
        ReadyController?.PostEvent(eventId == Musics.PlayMxMenu ? 0 : Musics.StopMxMenu);
        ReadyController?.PostEvent(eventId == Musics.PlayMxGameplay ? 0 : Musics.StopMxGameplay);
        ReadyController?.PostEvent(eventId);
    }

    public static void SetRTPC(uint rtpc, float value) => ReadyController?.SetRTPC(rtpc, value);

    /// <summary>
    /// Needs only a live controller, so a state set during start-up is not lost while the banks and
    /// settings load.
    /// </summary>
    public static void SetState(string group, string name) => Controller?.SetState(group, name);

    public static void LoadSoundBank(string? bankID)
    {
        if (!string.IsNullOrEmpty(bankID))
        {
            ReadyController?.LoadSoundBank(bankID);
        }
    }

    public static void UnloadSoundBank(string? bankID)
    {
        if (!string.IsNullOrEmpty(bankID))
        {
            ReadyController?.UnloadSoundBank(bankID);
        }
    }

    public void SetMusicActive(bool isActive)
    {
        // Stored first, because ApplyMusic reads the switch back from the storage.
        _storage.IsMusicActive = isActive;
        ApplyMusic();
        RecordChoice(EventIdConstants.ChangeMusic, isActive);
    }

    public void SetSoundActive(bool isActive)
    {
        _storage.IsSoundActive = isActive;
        ApplySound();
        RecordChoice(EventIdConstants.ChangeSound, isActive);
    }

    public override void Dispose()
    {
        // The controller lives on after this manager, so its sounds must be stopped explicitly.
        Controller?.PostEvent(SoundEffects.SoundStopAll);
        _isReady = false;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        _audioController = Controller ?? CreateController();
        // With no controller the pattern does not match and the wait ends at once, so a failed
        // sound start does not block the game.
        await Wait.While(() => Controller is { IsInitialized: false }, cancellation);
        LoadData();
        // Must come before ApplySound, which posts through ReadyController and would otherwise
        // lose its event.
        _isReady = true;

        // Before the managers that wait for this one start, so that a muted player never hears a first note.
        ApplyMusic();
        ApplySound();
        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<SettingsStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private AudioController? CreateController()
    {
        try
        {
            return Stage.Keep(new AudioController(createProject()));
        }
        catch (Exception error)
        {
            Logger.Error($"The game goes on without sound: {error.Message}");
            // Later calls then do nothing, and the next Initialize tries again.
            return null;
        }
    }

    private void ApplyMusic() => Controller?.PostEvent(IsMusicActive ? Musics.MusicOn : Musics.MusicOff);

    private void ApplySound()
    {
        // Set even without a controller, so PlayFx follows the switch either way.
        _fxMuted = !IsSoundActive;
        ReadyController?.PostEvent(IsSoundActive ? SoundEffects.SfxOn : SoundEffects.SfxOff);
    }

    private void RecordChoice(string action, bool isActive)
    {
        VibrationManager.Vibrate(VibrationType.MainMenu);
        Save();
        AnalyticsManager.SendAction(action, EventAttributeConstants.Preference, isActive);
    }
}
