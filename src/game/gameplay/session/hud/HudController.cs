/*
 * Builds the panels around the board once, in the constructor, and ties them to a level in
 * Initialize. From then on broker messages drive the display, while public methods let other code
 * set goals, coins and button states. A change of game state starts WaitForPopupSafeState, which
 * waits for the right moment and then opens the popup for a win or a dead end. Dispose ends the
 * subscriptions, cancels those waits and lets go of the session.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>
/// Everything around the board: moves, goals, the mascot, boosters and settings. It follows the session's messages and
/// opens the popups that end a level, but changes nothing in the level itself.
/// </summary>
public sealed class HudController : Node, IDisposable
{
    /// <summary>How far below the top of the screen the panel of the portrait, goals and moves reaches.</summary>
    public const float TopPanelDepth = TopPanelTop + HudPanel.Height;

    /// <summary>Where a popup in a level puts counters of its own: just under the top panel, which stays in view.</summary>
    public const float PopupCounterTop = TopPanelDepth + 8;

    /// <summary>How high above the bottom of the screen the plates of the booster buttons reach.</summary>
    public const float BoosterBarTop = (BottomPanelHeight / 2) + BoosterLift + ((BoosterButton.Side + 8) / 2);

    private const float TopPanelTop = 80;
    /// <summary>
    /// In seconds; the pause before the popup of a level that was won or ran out of moves.
    /// </summary>
    private const float PopupDelay = 0.5f;
    private const float BottomPanelHeight = 216;
    private const float BoosterStep = 164;
    /// <summary>
    /// Raises the booster buttons above the middle of the bottom panel. BoosterBarTop includes it,
    /// so the two stay in step.
    /// </summary>
    private const float BoosterLift = 8;

    private readonly HudGoalPanel _goalPanel = new();
    private readonly HudPanel _movesPanel = new("hud.moves", 200);
    private readonly LastMovesBanner _lastMoves = new();
    private readonly HudPortraitController[] _portraits = [new("dog"), new("cat")];
    /// <summary>
    /// From left to right, the order that GetBoosterButton counts in.
    /// </summary>
    private readonly BoosterButton[] _boosterButtons;
    private readonly DisposableBag _messageSubscription = new();
    private readonly HudDebugControls _debugControls;
    private readonly ClipPlayer _player;
    private readonly Clip _selfAnimation;
    /// <summary>
    /// Cancels the popup waits of the session; made in Initialize and taken away in Dispose.
    /// </summary>
    private CancellationTokenSource? _cancellationTokenSource;
    /// <summary>
    /// Null before Initialize and after Dispose, so methods that read it with "!" need a running
    /// session.
    /// </summary>
    private GameSession? _session;
    /// <summary>
    /// The amount last shown, which IncreaseCoin adds to.
    /// </summary>
    private int _currentCoinAmount;

    /// <summary>
    /// Property initializers run before this body, so the buttons and the moves text already exist
    /// here. What depends on a level is left to Initialize.
    /// </summary>
    public HudController()
    {
        this.Stretched();
        _movesPanel.Content.Add(RemainingMovesText);
        var mascot = new Node("Portraits") { Children = _portraits }.Sized(184, HudPanel.Height);
        var topPanel = Add(new Row(8) { mascot, _goalPanel, _movesPanel }.Named("TopPanel").Pinned(Anchor.Top, 0, -TopPanelTop));
        BottomPanel = Add(new Node(nameof(BottomPanel)).Sized(UiCanvas.NarrowestWidth, BottomPanelHeight).Pinned(Anchor.Bottom));
        _boosterButtons = [SlingBoosterButton, RCBoosterButton, BowlingBoosterButton, ShuffleBoosterButton];
        foreach (var (index, button) in _boosterButtons.Index())
        {
            // The four buttons land at 96, 260, 424 and 588 from the left.
            BottomPanel.Add(button.Anchored(Anchor.Left, 96 + index * BoosterStep, BoosterLift));
        }

        BottomPanel.Add(SettingsButton.Anchored(Anchor.Right, -72, 0));
        Add(_lastMoves.Anchored(Anchor.Top, 0, -400));
        // Takes functions instead of values, because there is no session yet and the popup service
        // is looked up when it is needed.
        _debugControls = Add(new HudDebugControls(() => _session, () => Popups?.OpenDebugger(DestroyToken).Forget()).Pinned(Anchor.Top));
        // Comes after the settings button has been placed, as the menu copies its horizontal
        // position.
        SettingsMenu = Add(new SettingsMenu().Anchored(Anchor.Bottom, SettingsButton.LocalPosition.X, BottomPanelHeight / 2));
        SettingsButton.Clicked += SettingsMenu.Toggle;
        _player = AddComponent<ClipPlayer>();
        // The panels start 400 above and 300 below their places and reach them at 0.5, with the
        // slight overshoot of OutBack.
        _selfAnimation = new Clip()
            .MoveY(topPanel, (0, 400), (0.5f, 0, Ease.OutBack))
            .MoveY(BottomPanel, (0, -300), (0.5f, 0, Ease.OutBack));
    }

    public Node BottomPanel { get; }

    /// <summary>What a tutorial points at to explain the goals.</summary>
    public Node GoalView => _goalPanel;

    public Node GoalTarget => _goalPanel.GoalTarget;

    public KBRText CoinText => _goalPanel.CoinText;

    public Vector2 RemainingMovesPosition => RemainingMovesText.WorldCenter;

    public Label RemainingMovesText { get; } = new Label("", TextStyles.Heading with { Size = 96 }).Sized(152, 112);

    /// <summary>
    /// The property name differs from the booster type that the button is made with, here Hammer.
    /// The node carries the property name.
    /// </summary>
    public BoosterButton SlingBoosterButton { get; } = new(BoosterType.Hammer) { Name = nameof(SlingBoosterButton) };

    public BoosterButton RCBoosterButton { get; } = new(BoosterType.Horizontal) { Name = nameof(RCBoosterButton) };

    public BoosterButton BowlingBoosterButton { get; } = new(BoosterType.Vertical) { Name = nameof(BowlingBoosterButton) };

    public BoosterButton ShuffleBoosterButton { get; } = new(BoosterType.Shuffle) { Name = nameof(ShuffleBoosterButton) };

    public KBRButton SettingsButton { get; } = Buttons.Round("icons/settings").Named(nameof(SettingsButton));

    public SettingsMenu SettingsMenu { get; }

    /// <summary>A level that is played outside of the game, as by the bots, opens none.</summary>
    private ILevelPopups? Popups => this.OptionalService<ILevelPopups>();

    public void Initialize(GameSession session)
    {
        (_cancellationTokenSource, _session) = (new CancellationTokenSource(), session);
        // The session and token are handed over as arguments, so a wait that has begun keeps its
        // own even after Dispose clears the fields.
        Subscribe(session, _cancellationTokenSource.Token);
        _debugControls.CloseFinishOptions();
        SettingsMenu.Initialize(session);
        Array.ForEach(_boosterButtons, button => button.Initialize(session));
        Enable();
        // Clears the red that an error may have left on the buttons.
        TintErrorButtons(Rgba.White);
        SetLevel();
        SetCoin(0);
        SetGoalPanelToGoalMode();
        SetRemainingMoves(session.MoveCount);
        _lastMoves.Hide();
        SetGoals(session.RequireSystem<IGoalSystem>().GetLevelGoals(), GoalAndSpriteCollection.Default);
        EnableUIPortraits(true);
    }

    public void PlayAppearAnim()
    {
        Active = true;
        _player.Play(_selfAnimation);
    }

    public void Enable()
    {
        Active = true;
        ChangeInteractabilityOfHudButtons(true);
    }

    /// <summary>
    /// Only hides the HUD. The buttons keep their interactable state until Enable turns it on.
    /// </summary>
    public void Disable() => Active = false;

    public void ChangeInteractabilityOfHudButtons(bool isInteractable)
    {
        SettingsButton.Interactable = isInteractable;
        Array.ForEach(_boosterButtons, button => button.Interactable = isInteractable);
    }

    /// <summary>Counted from the left; any index beyond the first three gives the shuffle.</summary>
    public BoosterButton GetBoosterButton(int index) => _boosterButtons.ElementAtOrDefault(index) ?? ShuffleBoosterButton;

    /// <summary>
    /// Needs the session. Level 12 in version 3 reads "12 (3)", and difficulties other than Hard
    /// and SuperHard share blue.
    /// </summary>
    public void SetLevel()
    {
        var level = _session!.LevelData;
        _debugControls.LevelName.Text = $"{level.Number} ({level.Version})";
        var color = level.Difficulty switch
        {
            LevelType.Hard => KitColor.Purple,
            LevelType.SuperHard => KitColor.Red,
            _ => KitColor.Blue,
        };
        _goalPanel.SetColor(color);
        _movesPanel.SetColor(color);
        Array.ForEach(_boosterButtons, button => button.SetColor(color));
    }

    /// <summary>
    /// The number turns red at the warning limit and below it, but not once the level is won, when
    /// low moves no longer threaten the player. A negative count is shown as 0.
    /// </summary>
    public void SetRemainingMoves(int moveCount)
    {
        var isLow = moveCount <= GameConfiguration.LAST_MOVES_WARNING_LIMIT && _session is not { State: GameState.Win };
        RemainingMovesText.Text = Numerals.Of(Math.Max(0, moveCount));
        RemainingMovesText.Style = RemainingMovesText.Style with { Color = isLow ? Palette.Red.Base : Palette.Ink.Base };
        // Completes a punch that is still running, so that the next starts from the resting scale
        // and quick updates do not add up.
        RemainingMovesText.KillTweens(complete: true);
        RemainingMovesText.PunchScale(0.15f, 0.18f);
    }

    public void SetGoals(IEnumerable<IGoal> goals, GoalAndSpriteCollection sprites) => _goalPanel.SetGoals(goals, sprites);

    /// <summary>
    /// Null when the panel has no entry for the goal, which HitGoalItem passes over silently.
    /// </summary>
    public Node? GetGoalUIPosition(GoalType goal) => _goalPanel.EntryOf(goal);

    public void HitGoalItem(GoalType goal) => _goalPanel.EntryOf(goal)?.Hit();

    public void SetGoalPanelToGoalMode() => _goalPanel.ShowGoals();

    public void SetGoalPanelToCoinMode() => _goalPanel.ShowCoins();

    public void SetCoin(int amount) => _goalPanel.SetCoins(_currentCoinAmount = amount);

    /// <summary>
    /// The amount changes in either case; playVFX only decides about the hit effect and its sound.
    /// </summary>
    public void IncreaseCoin(int amount, bool playVFX)
    {
        if (playVFX)
        {
            _goalPanel.HitCoin();
            AudioManager.PlayFx(SoundEffects.PlaySfxUICoinBarHit);
        }

        SetCoin(_currentCoinAmount + amount);
    }

    /// <summary>
    /// Shows one portrait, picked at random, or none. Each call with true draws anew, so the mascot
    /// can change within a level.
    /// </summary>
    public void EnableUIPortraits(bool isEnabled)
    {
        var shown = isEnabled ? _portraits[Rng.Effects.Range(0, _portraits.Length)] : null;
        Array.ForEach(_portraits, portrait => portrait.Active = portrait == shown);
    }

    public void StartQuitFlow() => SettingsMenu.OnQuitClicked().Forget();

    /// <summary>
    /// Needs a session when popups are available; without them nothing happens, and the session is
    /// not read.
    /// </summary>
    public void OpenFailPopup() => Popups?.OpenFail(_session!).Forget();

    public void Dispose()
    {
        // Ends the messages first, so that none reaches a HUD that is half taken down.
        _messageSubscription.Dispose();
        _debugControls.CloseFinishOptions();
        Array.ForEach(_boosterButtons, button => button.Dispose());
        _session = null;
        _goalPanel.ClearGoals();
        Disable();
        // Swapping in null means that a second Dispose finds no source and cancels nothing. The
        // source itself is disposed at the end of the method, after Cancel.
        using var source = Interlocked.Exchange(ref _cancellationTokenSource, null);
        source?.Cancel();
    }

    /// <summary>
    /// Ongoing waits, unfinished falls and running special item or combo visuals each count as
    /// busy. When the manager has no instance, its part counts as idle.
    /// </summary>
    private static bool IsBoardBusy(GameSession session) =>
        session.RequireSystem<IWaitStateSystem>().HasOngoingWaits
        || !session.RequireSystem<IFallSystem>().IsBoardStabilized
        || SpecialItemAndComboManager.Instance is { SpecialItemVisualInProgress: true } or { ComboVisualInProgress: true };

    private void Subscribe(GameSession session, CancellationToken token)
    {
        On<AddedExtraMoves>(message => SetRemainingMoves(message.UpdatedMoveCount));
        On<EnableUIPortrait>(message => EnableUIPortraits(message.IsEnabled));
        On<GameCrashedEvent>(OnGameCrashed);
        // The message is ignored, because the wait reads the state from the session itself.
        On<GameStateChanged>(_ => WaitForPopupSafeState(session, token).Forget());
        On<OnLastMoves>(message => _lastMoves.Show(message.UpdatedMoveCount));
        On<RefreshMoveCountOnUIEvent>(message => SetRemainingMoves(message.UpdatedMoveCount));
        On<RemainingMovesStateChanged>(OnRemainingMovesStateChanged);

        // Puts each subscription in the bag, so that Dispose can end them together.
        void On<T>(Action<T> handler) => Broker.Subscribe(handler).AddTo(_messageSubscription);
    }

    private void OnRemainingMovesStateChanged(RemainingMovesStateChanged message)
    {
        // Other states are passed over, so the buttons stay locked until Enable or
        // ChangeInteractabilityOfHudButtons(true) is called.
        if (message.NewState == RemainingMovesStateChanged.State.Started)
        {
            ChangeInteractabilityOfHudButtons(false);
        }
    }

    private void OnGameCrashed(GameCrashedEvent message)
    {
        if (message.Type is LogKind.Error or LogKind.Exception)
        {
            TintErrorButtons(new Rgba(1, 0, 0));
        }
    }

    /// <summary>
    /// The debugger and settings buttons must both have a face, and they get the same tint.
    /// </summary>
    private void TintErrorButtons(Rgba tint) => _debugControls.DebuggerButton.Face!.Tint = SettingsButton.Face!.Tint = tint;

    private async Task WaitForPopupSafeState(GameSession session, CancellationToken token)
    {
        if (Popups is not { } popups)
        {
            return;
        }

        // Read before the first await, so it is the state at the time of the message. States
        // without a case open no popup.
        switch (session.State)
        {
            case GameState.Win:
                var sequence = session.RequireSystem<ILevelEndSequenceSystem>();
                // The win sequence has to end before the popup may cover it.
                await Wait.Until(() => sequence.LevelEndSequenceFinished, token);
                // A player who asked to skip the sequence does not wait for the pause either.
                await (sequence.WasSkipRequested ? Task.CompletedTask : Wait.Seconds(PopupDelay, token));
                await popups.OpenWin(session, token);
                break;
            case GameState.OutOfMoves:
                await Wait.Seconds(PopupDelay, token);
                await popups.OpenOutOfMoves(session, token);
                break;
            case GameState.NoPossibleMoves:
                // Waits for the board to settle instead of for a fixed time, so the popup does not
                // open over moving items.
                await Wait.While(() => IsBoardBusy(session), token);
                await popups.OpenNoMoves(session, token);
                break;
        }
    }
}
