/*
 * Gives the menu's tutorials a common run and a common way to clean up. RunTutorial starts the
 * tutorial, awaits the subclass's RunSteps and ends it; an exception or a cancellation leads to
 * CancelTutorial instead. Both endings go through TryStop, which lets only the first one pass and
 * undoes locks, listeners, hand and spotlight. Subclasses build their steps from the protected
 * helpers, which register what has to be undone.
 */
using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What every tutorial of the menu works with.</summary>
public sealed record MenuTutorialContext(TutorialManager TutorialManager, MaskingManager MaskingManager, MenuTutorialStage Stage);

/// <summary>One run of a tutorial in the main menu. Whatever it holds or has changed is undone however it ends.</summary>
public abstract class BaseMenuTutorial(string tutorialId, MenuTutorialContext context, Node pointer)
{
    private const float PointerFadeSeconds = 0.2f;

    /// <summary>
    /// Kept apart from UntilTheEnd so that EndSpotlight can undo a spotlight in the middle of a
    /// tutorial.
    /// </summary>
    private readonly DisposableBag _lifted = new();
    private IDisposable? _buttonLock;
    private bool _isRunning;
    private bool _isStepRunning;

    public bool IsTutorialCompleted { get; private set; }

    protected MaskingManager MaskingManager => context.MaskingManager;
    protected MenuTutorialStage Stage => context.Stage;

    /// <summary>Disposed when the tutorial ends or is cancelled.</summary>
    protected DisposableBag UntilTheEnd { get; } = new();

    public async Task RunTutorial(CancellationToken token)
    {
        context.TutorialManager.StartTutorial(tutorialId);
        _isRunning = true;
        try
        {
            await RunSteps(token);
            // Does nothing if RunSteps has already ended the tutorial itself.
            EndTutorial();
        }
        finally
        {
            // After a normal end TryStop returns false and this changes nothing. It takes effect
            // when RunSteps threw or was cancelled.
            CancelTutorial();
        }
    }

    /// <summary>Only the first ending counts.</summary>
    public void EndTutorial()
    {
        if (TryStop())
        {
            IsTutorialCompleted = true;
            // An open step is closed before the tutorial that it belongs to. OnCompleted comes
            // last, when the cleaning is done and IsTutorialCompleted is already true.
            EndStep();
            context.TutorialManager.EndTutorial();
            OnCompleted();
        }
    }

    public void CancelTutorial()
    {
        if (TryStop())
        {
            // A cancelled tutorial leaves IsTutorialCompleted false and does not call OnCompleted.
            context.TutorialManager.CancelTutorial(tutorialId);
        }
    }

    /// <summary>Called in each frame in which the screen is touched.</summary>
    public virtual void UserInteracted()
    {
    }

    protected abstract Task RunSteps(CancellationToken token);

    protected virtual void OnCompleted()
    {
    }

    /// <summary>Resumes inside the click, after the button's own handlers.</summary>
    protected static async Task NextClick(KBRButton button, CancellationToken token)
    {
        var click = new Signal();
        button.Clicked += click.Set;
        try
        {
            await click.WaitAsync(token);
        }
        finally
        {
            // Also reached on cancellation, so no handler stays behind on a button that outlives
            // the tutorial.
            button.Clicked -= click.Set;
        }
    }

    protected void BeginStep(string step)
    {
        context.TutorialManager.BeginTutorialStep(tutorialId, step, option: "1");
        _isStepRunning = true;
    }

    protected void EndStep()
    {
        // Without an open step this does nothing, so EndTutorial can call it in any case.
        if (_isStepRunning)
        {
            _isStepRunning = false;
            context.TutorialManager.EndTutorialStep();
        }
    }

    /// <summary>
    /// Hold is called only when no lock is held. A second handle would replace the first, which
    /// could then no longer be released.
    /// </summary>
    protected void LockButtons() => _buttonLock ??= KBRButton.IsInputLocked.Hold(tutorialId);

    /// <summary>
    /// The field is emptied before the handle is disposed, so a repeated call finds null and does
    /// nothing.
    /// </summary>
    protected void UnlockButtons() => Interlocked.Exchange(ref _buttonLock, null)?.Dispose();

    protected void LockBackButton() => UntilTheEnd.Add(BackButtonLockUtility.IsInputLocked.Hold(tutorialId));

    /// <summary>Darkens the screen but for the target, whose siblings keep their places meanwhile.</summary>
    protected void Spotlight(Node target)
    {
        // Read before the target is moved, because the undo below needs its old place. The layout
        // is null when the parent is not a LayoutGroup, and the arranging is then left alone.
        var (layout, index) = (target.Parent as LayoutGroup, target.SiblingIndex);
        layout?.IsArranging = false;
        MaskingManager.OpenAllMasks();
        MaskingManager.MoveObjectToDarkinator(target);
        // The order matters: the target returns first, then takes its old index, and only then
        // does the layout arrange again, with the children in their former order.
        _lifted.Add(new Disposable(() =>
        {
            MaskingManager.MoveObjectFromDarkinator(target);
            target.SiblingIndex = index;
            layout?.IsArranging = true;
            MaskingManager.CloseAllMasks();
        }));
    }

    protected void EndSpotlight()
    {
        HideTutorialPanel();
        _lifted.Dispose();
    }

    protected void ShowTutorialPanel(string localizationKey, Vector2 worldPosition, Action? onContinue = null)
    {
        Stage.ShowPanel(localizationKey, worldPosition, hasButton: onContinue is not null);
        if (onContinue is not null)
        {
            OnClick(Stage.Panel.ContinueButton, onContinue);
        }
    }

    protected void HideTutorialPanel() => Stage.Panel.Active = false;

    protected void OnClick(KBRButton button, Action listener)
    {
        button.Clicked += listener;
        // The listener stays until the tutorial ends, not merely until the panel is hidden.
        UntilTheEnd.Add(new Disposable(() => button.Clicked -= listener));
    }

    protected void ShowHandAt(Node target) => Stage.ShowPointer(pointer, target);

    protected Task FadeInHand(CancellationToken token) => pointer.Faded(0).FadeTo(1, PointerFadeSeconds).WaitAsync(token);

    protected void HideTutorialHand() => Stage.HidePointer(pointer);

    /// <summary>Shows a button in the spotlight and waits for its click. All buttons are locked before and after.</summary>
    protected async Task PointAtButton(KBRButton button, string localizationKey, Vector2 panelPosition, CancellationToken token)
    {
        // The caller must have locked the buttons already, and has to call EndSpotlight and
        // EndStep afterwards, as neither is done here.
        BeginStep("1");
        Spotlight(button);
        ShowTutorialPanel(localizationKey, panelPosition);
        ShowHandAt(button);
        await FadeInHand(token);
        // Unlocked only when the hand is fully visible. NextClick resumes inside the click, so the
        // lock below is back before another button can be pressed.
        UnlockButtons();
        await NextClick(button, token);
        LockButtons();
    }

    private bool TryStop()
    {
        if (!_isRunning)
        {
            return false;
        }

        // Cleared before the cleaning, so that an ending called from one of the disposals returns
        // at the check above.
        _isRunning = false;
        UnlockButtons();
        UntilTheEnd.Dispose();
        HideTutorialHand();
        EndSpotlight();
        return true;
    }
}
