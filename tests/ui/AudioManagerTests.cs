/*
 * Checks the audio manager against a recorder that stands in for the sound engine, so that what
 * would be heard becomes a list of event numbers and states. `Start` brings up a manager on the
 * headless host and returns it once it is ready. The recorder and the one-record save belong to
 * the test, not to the manager, so they outlive a manager and let a test start a second one on the
 * same data. Events posted while starting are recorded too, so tests clear the list before the
 * part that they measure.
 */
using System.Text.RegularExpressions;
using Kelbrine.Audio;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.UI.Tests;

public sealed class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Recorder _project = new();
    private readonly OneRecord _save = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void All_but_ten_events_are_numbered_by_their_words()
    {
        // Splits at capitals and digits and keeps a run of capitals together: "PlaySfxUIClick2"
        // becomes "Play_Sfx_UI_Click_2".
        static string Words(string name) => string.Join('_', Regex.Matches(name, @"[A-Z]+(?![a-z])|[A-Z][a-z]+|\d+"));

        Assert.Equal(2008251116u, AudioIds.Hash("PLAY_sfx_ui_btn_click"));
        Assert.Equal(3803692087, BUSSES.MASTER_AUDIO_BUS);
        // The count is exact, so it also fails when an exception is added or goes away.
        Assert.Equal(10, AudioEventRef.GetEvents().Count(entry => AudioIds.Hash(Words(entry.Name)) != entry.Value));
    }

    [Fact]
    public void With_effects_off_only_music_is_posted_and_it_stops_the_other_track_first()
    {
        using var audio = Start(() => _project);
        audio.SetSoundActive(false);
        _project.Events.Clear();
        AudioManager.PlayFx(SoundEffects.PlaySfxCubeDestroy);
        AudioManager.PlayMusic(Musics.PlayMxMenu);
        Assert.Equal([Musics.StopMxGameplay, Musics.PlayMxMenu], _project.Events);
    }

    [Fact]
    public void A_restart_keeps_the_banks_and_applies_the_stored_choices()
    {
        // The inner block disposes of the first manager before the second starts.
        using (var first = Start(() => _project))
        {
            first.SetMusicActive(false);
            _project.Events.Clear();
        }

        // Played with no manager running. It must neither throw nor show up in the list below.
        AudioManager.PlayFx(SoundEffects.PlaySfxCubeDestroy);
        using var second = Start(() => _project);
        Assert.Equal([SoundEffects.SoundStopAll, Musics.MusicOff, SoundEffects.SfxOn], _project.Events);
        // A net count: banks loaded a second time without being unloaded would raise it.
        Assert.Equal(5, _project.BankLoads);
    }

    [Fact]
    public void The_game_goes_on_without_sound_when_its_sounds_cannot_be_loaded()
    {
        // The failure comes from creating the project, and `Start` must still get to a ready
        // manager.
        using var audio = Start(() => throw new IOException());
        AudioManager.PlayFx(SoundEffects.PlaySfxCubeDestroy);
        audio.SetMusicActive(false);
        Assert.False(audio.IsMusicActive);
    }

    [Fact]
    public void Popups_over_popups_soften_the_music_until_the_last_of_them_goes_in_any_order()
    {
        using var audio = Start(() => _project);
        var popups = Enumerable.Range(0, 2).Select(_ => Stage.Add(new Node())).ToList();
        popups.ForEach(popup => popup.AddComponent<AudioPopupState>());
        _host.Advance(0.1);
        popups[0].Active = false;
        _host.Advance(0.1);
        // One popup comes back and the other goes within the same step, so there is still one open
        // and the music must stay soft. Only the last step leaves none, which gives the single
        // "main".
        popups[0].Active = true;
        popups[1].Active = false;
        _host.Advance(0.1);
        popups[0].Active = false;
        _host.Advance(0.1);

        Assert.Equal(["other", "other", "other", "main"], _project.States.Select(state => state.Split('=')[1]));
    }

    private AudioManager Start(Func<ISoundProject> createProject)
    {
        var audio = new AudioManager(_save, createProject);
        _host.Run(audio.StartAsync());
        _host.Run(audio.WaitUntilReady(), 1);
        return audio;
    }

    private sealed class Recorder : ISoundProject
    {
        public List<uint> Events { get; } = [];

        public int BankLoads { get; private set; }

        public void LoadBank(string name) => BankLoads++;

        public void UnloadBank(string name) => BankLoads--;

        public void PostEvent(uint eventId) => Events.Add(eventId);

        public List<string> States { get; } = [];

        public void SetState(string group, string name) => States.Add($"{group}={name}");

        public void SetParameter(uint parameterId, float value) => throw new NotSupportedException();
    }

    private sealed class OneRecord : IDataManager
    {
        private object? _record;

        public ManagerState ManagerState => ManagerState.Ready;

        public bool IsCore => true;

        /// <summary>
        /// Hands out a copy, so that changes made by the manager count only once it saves them.
        /// There is one slot for all types: loading another type than the one saved last fails in
        /// the cast.
        /// </summary>
        T IDataManager.Load<T>() => (T?)(_record as ICloneable)?.Clone() ?? new T();

        /// <summary>
        /// Copies here too, or later changes to the caller's record would reach the store unsaved.
        /// </summary>
        void IDataManager.Save<T>(T record) => _record = record.Clone();

        public void ForceSave() => throw new NotSupportedException();

        public bool PrevSessionSaveDisabledOnException => false;

        public void DisableSaveOnException() => throw new NotSupportedException();

        public void DisableSyncAndDeleteAll() => throw new NotSupportedException();
    }
}
