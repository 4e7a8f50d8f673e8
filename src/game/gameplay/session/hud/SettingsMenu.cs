/*
 * Unfolds a column of round buttons above the settings button and folds it back, with a black
 * screen attached meanwhile. Show and Hide flip the visible flag at once and start a clip; the end
 * of the clip clears IsAnimating and, after closing, deactivates the node. Initialize ties the
 * menu to a session and may be called again for the next one. Tutorials, popups, changes in the
 * state of the remaining moves and locked input all lead to Hide, and quitting goes through a
 * confirmation popup before the level is failed.
 */
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The switches and the way out of a level. It closes by itself when anything else wants the player's attention.</summary>
public sealed class SettingsMenu : Node
{
    public const string SettingsMenuName = "Hud.SettingsMenu";

    private const float RowStep = 128;
    private const float TagWidth = 232;
    private const float TagHeight = 72;
    private const float TagGap = 8;

    private readonly KBRToggleButton _musicButton = Toggles.Round("icons/music").Named("MusicButton");
    private readonly KBRToggleButton _soundButton = Toggles.Round("icons/sound").Named("SoundButton");
    /// <summary>
    /// Built on every device, but it gets a row only where haptics can be used.
    /// </summary>
    private readonly KBRToggleButton _vibrationButton = Toggles.Round("icons/vibration").Named("VibrationButton");
    private readonly KBRButton _quitButton = Buttons.Round("icons/exit", KitColor.Red).Named("QuitButton");
    private readonly Animator _animation;
    private GameSession? _session;
    /// <summary>
    /// Turns false as soon as closing starts, while the node stays active until the clip ends.
    /// </summary>
    private bool _isvisible;

    public SettingsMenu()
    {
        (Active, SortingOrder) = (false, UiOrder.Popups - 1);
        // A square four canvas heights wide, which takes the taps that miss the buttons and closes
        // the menu.
        var tapOutsideButton = Add(new KBRButton { Name = "TapOutsideButton", IsMuted = true, PressedScale = 1 });
        tapOutsideButton.Sized(4 * UiCanvas.Height, 4 * UiCanvas.Height).Clicked += Hide;
        _quitButton.Clicked += () => OnQuitClicked().Forget();

        (Node Button, string Name)[] rows = VibrationManager.CanUseHaptic
            ?
            [
                (_quitButton, "quit"), (_vibrationButton, "popup.settings.vibration"),
                (_soundButton, "popup.settings.sound"), (_musicButton, "popup.settings.music"),
            ]
            : [(_quitButton, "quit"), (_soundButton, "popup.settings.sound"), (_musicButton, "popup.settings.music")];
        // One clip each way moves all the rows together, and its end callback settles the flags.
        var (open, close) = (new Clip().AtEnd(OnShow), new Clip().AtEnd(OnHide));
        foreach (var (index, (button, name)) in rows.Index())
        {
            var tag = NameTag(name);
            // Rows stack upwards from the first: index 0 rests at 128 and index 3 at 512. Each
            // opens 0.03 s slower than the one before, so the first takes 0.22 s and the fourth
            // 0.31 s.
            var (holder, height) = (Add(new Node("Row") { tag, button }), RowStep * (index + 1));
            open.MoveY(holder, (0, 0), (0.22f + 0.03f * index, height, Ease.OutBack))
                .Fade(tag, (0, 0), (0.12f, 0), (0.3f + 0.03f * index, 1));
            close.MoveY(holder, (0, height), (0.12f, 0, Ease.InQuad)).Fade(tag, (0, 1), (0.08f, 0));
        }

        var pseudoSettingsButton = Add(Buttons.Round("icons/settings").Named("PseudoSettingsButton"));
        pseudoSettingsButton.Clicked += Toggle;
        _animation = AddComponent<Animator>().State(ClipName("Open"), open).State(ClipName("Close"), close);
    }

    public bool IsAnimating { get; private set; }

    private Darkinator Darkinator => UIContainer.Of(this).Darkinator;

    /// <summary>
    /// The first call subscribes to the messages and binds the switches, once for the life of the
    /// menu. Later calls only move the input handler from the old session to the new one, so that a
    /// finished level can no longer close the menu.
    /// </summary>
    public void Initialize(GameSession session)
    {
        if (_session is null)
        {
            Broker.Subscribe<TutorialShown>(_ => Hide()).AddTo(this);
            Broker.Subscribe<PopUpOpenedEvent>(_ => Hide()).AddTo(this);
            Broker.Subscribe<RemainingMovesStateChanged>(_ => Hide()).AddTo(this);
            // Reads the field when the menu is destroyed, not now, and so detaches from the latest
            // session rather than the first.
            DestroyToken.Register(() => _session!.InputDisabled.StateChanged -= InputDisabledStateChanged);
            BindSwitches(DestroyToken).Forget();
        }
        else
        {
            _session.InputDisabled.StateChanged -= InputDisabledStateChanged;
        }

        _session = session;
        session.InputDisabled.StateChanged += InputDisabledStateChanged;
    }

    /// <summary>
    /// Goes by the flag and not by the animation, so a press in mid-motion turns the menu round.
    /// </summary>
    public void Toggle() => (_isvisible ? (Action)Hide : Show)();

    public void Show()
    {
        (Active, IsAnimating, _isvisible) = (true, true, true);
        Darkinator.AttachBlackScreen(SettingsMenuName, this);
        _animation.Play(ClipName("Open"));
    }

    /// <summary>
    /// Does nothing unless the menu is visible. Several events may ask for it in a row, and only
    /// the first detaches the black screen and plays the clip.
    /// </summary>
    public void Hide()
    {
        if (_isvisible)
        {
            (IsAnimating, _isvisible) = (true, false);
            Darkinator.DetachBlackScreen(SettingsMenuName);
            _animation.Play(ClipName("Close"));
        }
    }

    /// <summary>
    /// Ignored without a session, while input is locked, or when no popup service is there. The
    /// session is captured in a local, so the answer applies to the level for which the question
    /// was asked.
    /// </summary>
    public async Task OnQuitClicked()
    {
        if (_session is not { InputDisabled.IsLocked: false } session || this.OptionalService<ILevelPopups>() is not { } popups)
        {
            return;
        }

        AnalyticsManager.SendAction(EventIdConstants.OpenQuitLevelPopup);
        // The menu is told to hide once this task has finished, unless an event has closed it
        // before.
        await popups.OpenQuit(session, Quit, DestroyToken);
        Hide();

        void Quit()
        {
            // The last cascade may have won the level while the question was open.
            if (session.State != GameState.Win)
            {
                AnalyticsManager.SendLevelAction(EventIdConstants.QuitLevel, session);
                // The level is failed before the fail popup opens. That popup is not awaited,
                // because the confirmation is a synchronous callback.
                session.LevelFail(new LevelFailed(IsTestEnvironment: false, BoardOnFailResult: null));
                popups.OpenFail(session).Forget();
            }
        }
    }

    /// <summary>Says on the left of a button what it switches, so that no one has to guess from the picture.</summary>
    private static Sprite NameTag(string key) =>
        new Sprite("ui/pill", TagWidth, TagHeight) { Texts.Styled(TextStyles.Body, key, TagWidth - 32, TagHeight - 16) }
            .At(-(Buttons.RoundSide + TagWidth) / 2 - TagGap, 0)
            .Faded(0);

    /// <summary>
    /// Gives names such as AnimSettingsOpenWithVibration. The constructor registers the states
    /// under these names and Show and Hide play them, so all must build them here.
    /// </summary>
    private static string ClipName(string motion) =>
        $"AnimSettings{motion}{(VibrationManager.CanUseHaptic ? "WithVibration" : "WithoutVibration")}";

    private void OnShow() => IsAnimating = false;

    private void OnHide() => (IsAnimating, Active) = (false, false);

    /// <summary>
    /// Only locking matters; unlocking does not bring the menu back.
    /// </summary>
    private void InputDisabledStateChanged(bool isInputLocked)
    {
        if (isInputLocked)
        {
            Hide();
        }
    }

    /// <summary>
    /// Waits for the audio to be ready before it reads the stored choices. The handlers are
    /// attached after the switches are set, so that showing the current state does not write it
    /// back. Without an audio service no switch is bound, vibration included.
    /// </summary>
    private async Task BindSwitches(CancellationToken token)
    {
        if (this.OptionalService<AudioManager>() is not { } audio)
        {
            return;
        }

        await audio.WaitUntilReady(token);
        (_musicButton.IsOn, _soundButton.IsOn) = (audio.IsMusicActive, audio.IsSoundActive);
        _vibrationButton.IsOn = VibrationManager.IsVibrationActive;
        _musicButton.OnValueChanged += audio.SetMusicActive;
        _soundButton.OnValueChanged += audio.SetSoundActive;
        _vibrationButton.OnValueChanged += VibrationManager.SetVibrationActive;
    }
}
