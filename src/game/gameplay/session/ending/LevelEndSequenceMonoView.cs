/*
 * Shows the win celebration over a darkened screen and lets a tap cut it short. Initialize
 * attaches the view to the session's UI and must precede the two tasks. StartLevelEndCelebration
 * waits on two flags, one set by the celebration's end event and one by a tap, while ListenSkip
 * reveals the tap prompt after a delay. Dispose undoes both and returns the view to its pool, so
 * each use has to start with Initialize again.
 */
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The celebration of a won level, and the prompt that skips it.</summary>
public interface ILevelEndSequenceView : IDisposable
{
    void Initialize(GameSession session);

    Task ListenSkip(Action skipCallback, CancellationToken token);

    Task StartLevelEndCelebration(CancellationToken token);
}

/// <inheritdoc cref="ILevelEndSequenceView"/>
public sealed class LevelEndSequenceMonoView : Node, ILevelEndSequenceView
{
    private const float TapToContinueTextYOffset = 100;
    private const float PromptFadeSeconds = 1.4f;

    private readonly LevelCelebration _levelEndCelebration;
    private readonly KBRButton _tapToContinueButton;
    private readonly KBRText _tapToContinueText = Texts.Outlined("level.end.tap-to-skip", width: 640, height: 64, size: 48);
    private readonly SimpleScaleInAndOut _tapToContinueScaler = new() { ScaleIn = 0.96f, ScaleOut = 1.04f };
    private ZezurUIContainer? _zezurUIContainer;
    private Action? _skipCallback;
    private bool _isSkipped;
    private bool _isCelebrationFinished;

    public LevelEndSequenceMonoView()
    {
        SortingOrder = UiOrder.Popups - 1;
        _levelEndCelebration = Add(new LevelCelebration().Inactive());
        // The |= latches the flag: a later event with another key cannot clear it before the wait
        // has seen it.
        _levelEndCelebration.Events.AnimEventOccured += key => _isCelebrationFinished |= key == LevelCelebration.Finished;
        _tapToContinueButton = Add(new KBRButton { Name = "TapToContinue", IsMuted = true, PressedScale = 1 }.Stretched().Inactive());
        _tapToContinueButton.Add(_tapToContinueText.With(_tapToContinueScaler));
        _tapToContinueButton.Clicked += OnSkipClicked;
    }

    /// <summary>
    /// The flags still hold the last level's outcome in a reused view; without the reset the next
    /// celebration would end at once.
    /// </summary>
    public void Initialize(GameSession session)
    {
        (_zezurUIContainer, _isSkipped, _isCelebrationFinished) = (session.SessionScene.ZezurUIContainer, false, false);
        _zezurUIContainer.Add(this.Scaled(1).Stretched());
    }

    public async Task ListenSkip(Action skipCallback, CancellationToken token)
    {
        await Wait.Seconds(GameConfiguration.LES_SKIP_DELAY, token);
        var bottomPanel = _zezurUIContainer!.HudController.BottomPanel;
        _tapToContinueText.WorldPosition = bottomPanel.WorldCenter;
        // Half of both heights plus the offset leaves a gap of 100 between panel and text: a panel
        // 200 high and the text's 64 give 132 + 100 = 232 between centres.
        _tapToContinueText.Position += Vector2.UnitY * ((bottomPanel.Size.Y + _tapToContinueText.Size.Y) / 2 + TapToContinueTextYOffset);
        (_skipCallback, _tapToContinueButton.Active) = (skipCallback, true);
        _tapToContinueScaler.Initialize();
        // The button is already live, so a tap during the fade counts.
        await _tapToContinueText.DoFade(0, 1, PromptFadeSeconds).WaitAsync(token);
    }

    public async Task StartLevelEndCelebration(CancellationToken token)
    {
        _zezurUIContainer!.Darkinator.AttachBlackScreen(Name, this);
        _levelEndCelebration.Active = true;
        try
        {
            await Wait.Until(() => _isSkipped || _isCelebrationFinished, token);
        }
        finally
        {
            // Runs on cancellation too, so the black screen is not left behind. Switching the
            // celebration off also lets it play afresh when next switched on.
            EndCelebration();
        }
    }

    public void Dispose()
    {
        StopListening();
        // Needs the container to detach the black screen, so the reference is cleared only
        // afterwards. Repeating it after a finished celebration is expected.
        EndCelebration();
        _zezurUIContainer = null;
        PoolManager.SafeReleaseObject(PoolKey.LevelEndSequenceView, this);
    }

    private void EndCelebration()
    {
        _zezurUIContainer?.Darkinator.DetachBlackScreen(Name);
        _levelEndCelebration.Active = false;
    }

    private void OnSkipClicked()
    {
        // StopListening clears the field, so the callback is kept first. It is invoked last, when
        // the button is already off, so one prompt yields one skip.
        var callback = _skipCallback;
        _isSkipped = true;
        StopListening();
        callback?.Invoke();
    }

    private void StopListening()
    {
        (_skipCallback, _tapToContinueButton.Active) = (null, false);
        _tapToContinueScaler.Dispose();
    }
}
