/*
 * Covers the level while a booster is selected and turns a lifted finger into a board cell for
 * HandleInput. Activate locks the back button and shows the panel, Reactivate changes what an open
 * panel shows, and Deactivate releases the lock and closes it. The animator's Shown flag records
 * whether the top part is out, which decides if there is a closing animation to wait for. The
 * shuffle popup is a child whose two answers are passed on as events. Initialize must come first,
 * since input handling needs the session.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Names the selected booster, and takes every tap and the back button until it is used or put back.</summary>
public sealed class BoosterSystemMonoView : Node, IBoosterSystemView
{
    private const string BackButtonLock = "BoosterSystem.BoosterActive";
    private const string Shown = "Shown";
    private const string Disappear = "Disappear";
    private const float TextWidth = 496;

    private readonly KBRText _boosterName = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 52 }, null, TextWidth, 64);
    private readonly KBRText _boosterDescription = Texts.Styled(TextStyles.Body.AlignedLeft(), null, TextWidth, 88);
    private readonly Sprite _illustration = Sprite.Icon(null, 152);
    private readonly BoosterInputTracker _boosterInputTracker = new();
    private readonly ShuffleBoosterPopup _shuffleBoosterPopup = new();
    private readonly Animator _animator;
    private GameSession _session = null!;

    public BoosterSystemMonoView()
    {
        // Above the overlay, and below the button that is lifted out of it.
        this.Stretched().SortingOrder = UiOrder.MaskUnderPopups + 1;
        Add(_boosterInputTracker.Stretched());
        var top = Add(new Sprite("ui/hud-panel", 784, 232).Named("TopPart").Pinned(Anchor.Top, 0, -56).Inactive().With(
            new Sprite("fx/rays", 200, 200) { Tint = Palette.Yellow.Base }.At(-268, 8)
                .With(new UiRectRotator { OneTimeDuration = 12 }),
            _illustration.At(-268, 8),
            _boosterName.At(96, 54),
            _boosterDescription.At(96, -22)));
        Add(_shuffleBoosterPopup);
        // The node has to stay active while the top part slides out, so hiding it is left to the
        // end of the Disappear clip.
        _animator = AddComponent<Animator>()
            .State("Hidden")
            .State(AnimationConstants.Appear, new Clip().Show(top, 0).MoveY(top, (0, 320), (0.28f, 0, Ease.OutBack)))
            .State(Disappear, new Clip().Show(top, 0).MoveY(top, (0, 0), (0.16f, 320, Ease.InQuad)).AtEnd(ForcedDeactivate));
        _boosterInputTracker.OnInputReleased += OnInputReleased;
        // The lambda reads the event when the popup answers, so listeners that join after
        // construction are reached too.
        _shuffleBoosterPopup.ShuffleConfirmed += () => ShuffleConfirmed?.Invoke();
        _shuffleBoosterPopup.ShuffleCanceled += () => ShuffleCanceled?.Invoke();
    }

    public event Action<ICell?>? HandleInput;

    public event Action? ShuffleConfirmed;

    public event Action? ShuffleCanceled;

    public void Initialize(GameSession session)
    {
        ForcedDeactivate();
        _session = session;
        _boosterInputTracker.Initialize(session);
        _shuffleBoosterPopup.Initialize(session.RequireSystem<IBoosterSystem>());
        _shuffleBoosterPopup.Deactivate();
    }

    public void Activate(BoosterType boosterType, bool showTopPart)
    {
        // Taken here and not in Reactivate, so that switching boosters in an open panel does not
        // add a second lock that a single Deactivate would leave behind.
        BackButtonLockUtility.IsInputLocked.Increase(BackButtonLock);

        // The last selection may still be closing, and would hide this one when it is done.
        ForcedDeactivate();
        Reactivate(boosterType, showTopPart);
    }

    /// <summary>
    /// Fills the panel for a booster without touching the back button lock. Passing false for
    /// showTopPart only keeps the top part from appearing; one that is already out stays and gets
    /// the new texts.
    /// </summary>
    public void Reactivate(BoosterType boosterType, bool showTopPart)
    {
        (Active, IgnoresInput) = (true, false);
        // The Shown check keeps the entrance from playing again when the selection changes while
        // the top part is out.
        if (showTopPart && !_animator.GetBool(Shown))
        {
            _animator.SetTrigger(AnimationConstants.Appear);
            _animator.SetBool(Shown, true);
        }

        var info = boosterType.Info();
        _illustration.Key = info.Resource.IconKey();
        _boosterName.SetWithLocalization(info.TitleKey);
        _boosterDescription.SetWithLocalization(info.DescriptionKey);
    }

    public void Deactivate()
    {
        BackButtonLockUtility.IsInputLocked.TryDecrease(BackButtonLock);
        // The node may live on until its closing clip ends, so input is given up at once and taps
        // in that time are not taken as targets.
        IgnoresInput = true;
        if (_animator.GetBool(Shown))
        {
            _animator.SetTrigger(Disappear);
            _animator.SetBool(Shown, false);
        }
        else
        {
            // With no top part out there is no clip whose end would hide the node.
            ForcedDeactivate();
        }
    }

    /// <summary>
    /// Hides the node only; the back button lock and the Shown flag are left to Deactivate.
    /// </summary>
    public void ForcedDeactivate() => Active = false;

    public void ActivateShufflePopup() => _shuffleBoosterPopup.Activate();

    public void DeactivateShufflePopup() => _shuffleBoosterPopup.Deactivate();

    public void Dispose()
    {
        BackButtonLockUtility.IsInputLocked.ForceUnlock();
        _boosterInputTracker.Dispose();
        _shuffleBoosterPopup.Dispose();
        DestroyNow();
    }

    private void OnInputReleased(Vector2 screenPosition)
    {
        if (!_session.InputDisabled)
        {
            // The point goes from screen to world to board coordinate. Beside the board there is
            // no cell, and listeners receive null.
            HandleInput?.Invoke(_session.Board.GetCell(Camera.ScreenToWorld(screenPosition).GetBoardCoordinate()));
        }
    }
}

/// <summary>Reports where a finger was lifted.</summary>
public sealed class BoosterInputTracker : BaseInputTracker
{
    public event Action<Vector2>? OnInputReleased;

    protected override void OnObjectReleased(Touch touch)
    {
        // A cancelled touch was ended by the system and not lifted by the player, so it must not
        // pick a target.
        if (touch.Phase != TouchPhase.Canceled)
        {
            OnInputReleased?.Invoke(touch.Position);
        }
    }
}
