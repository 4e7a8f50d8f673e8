/*
 * Watches the list's vertical position after each frame's update and shows arrows when it has
 * moved, unless the move was announced by WaitForRest. A tap on an arrow goes to the focused card
 * if that lies in its direction, and otherwise to the end of the list. The position runs from 0 at
 * the bottom to 1 at the top.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>
/// The two arrows that appear while the episode list moves. They lead back to the focused card, and from there to the end.
/// </summary>
public sealed class EpisodeMorivScrollView : Node
{
    private const float Epsilon = 1e-6f;
    private const float IdleSeconds = 3;
    private const float MoveSeconds = 0.3f;

    private readonly DynamicScrollRect _list;
    private readonly Arrow _top = new("icons/arrow-up");
    private readonly Arrow _bottom = new("icons/arrow-down");
    private Tween? _move;
    /// <summary>
    /// A value no real position comes near, so the next frame counts as a move. WaitForRest sets it
    /// again to keep the waiting alive for that frame, even if the list has not started moving yet.
    /// </summary>
    private float _lastPosition = float.MinValue;
    private double _lastScrollTime;
    /// <summary>
    /// While true, movement shows no arrows. The first frame without movement clears it.
    /// </summary>
    private bool _isWaitingForRest = true;

    public EpisodeMorivScrollView(DynamicScrollRect list)
    {
        _list = list;
        this.Stretched().With(_top.Button.Anchored(Anchor.Top, 0, -80), _bottom.Button.Anchored(Anchor.Bottom, 0, 96));
        _top.Button.Clicked += DoMoveToTop;
        _bottom.Button.Clicked += DoMoveToBottom;
    }

    private EpisodeMorivItem? Focused => _list.DefaultViewItem as EpisodeMorivItem;

    /// <summary>The move that follows is not the player's, and calls for no arrows.</summary>
    public void WaitForRest() => (_isWaitingForRest, _lastPosition) = (true, float.MinValue);

    /// <summary>
    /// With the focused card at order 7 and the list at index 4, the first tap stops at 7; at index
    /// 7 the test fails and the next tap goes to the top. Without a focused entry the comparison
    /// with null is false, so the tap goes straight to the end.
    /// </summary>
    public void DoMoveToTop() => MoveTowards(1, _list.GetCurrentIndex() < Focused?.Data.Order);

    public void DoMoveToBottom() => MoveTowards(0, Focused?.Data.Order < _list.GetCurrentIndex());

    public void MoveScrollToNormalizedPosition(float position)
    {
        var view = _list.ScrollRect;
        // Two running moves would both write the position, so the older one is stopped first.
        _move?.Kill();
        _move = Tween.To(view.VerticalPosition, Maths.Clamp01(position), MoveSeconds, value => view.VerticalPosition = value)
            .Eased(Ease.OutSine).For(this);
    }

    protected override void OnLateUpdate()
    {
        var position = _list.ScrollRect.VerticalPosition;
        var hasMoved = MathF.Abs(position - _lastPosition) >= Epsilon;
        (_lastPosition, _isWaitingForRest) = (position, _isWaitingForRest && hasMoved);
        if (hasMoved && !_isWaitingForRest)
        {
            // Each arrow is left out at its own end: at position 1 only the lower one shows.
            _lastScrollTime = Time.Real;
            (_top.IsShown, _bottom.IsShown) = (position < 1 - Epsilon, position > Epsilon);
        }
        else if (Time.Real - _lastScrollTime >= IdleSeconds)
        {
            _top.IsShown = _bottom.IsShown = false;
        }
    }

    private void MoveTowards(float end, bool isFocusedCardOnTheWay)
    {
        if (isFocusedCardOnTheWay)
        {
            // Stops this class's own move, which would otherwise pull against the list's move to
            // the card.
            _move?.Kill();
            _list.FocusOnItem(Focused!);
        }
        else
        {
            MoveScrollToNormalizedPosition(end);
        }
    }

    private sealed class Arrow(string icon)
    {
        private const float FadeInSeconds = 0.25f;
        private const float FadeOutSeconds = 0.15f;

        private Tween? _fade;

        public KBRButton Button { get; } = Buttons.Round(icon, KitColor.Orange).Faded(0).Inactive();

        public bool IsShown
        {
            get;
            set
            {
                // OnLateUpdate assigns this in frame after frame, so without the test the fade
                // would start anew each time.
                if (field != value)
                {
                    field = value;
                    Fade();
                }
            }
        }

        private void Fade()
        {
            _fade?.Kill();
            // Needed before fading in, as a hidden button is inactive. After a fade out the
            // completion switches it off again, so it takes no taps.
            Button.Active = true;
            _fade = Button.FadeTo(IsShown ? 1 : 0, IsShown ? FadeInSeconds : FadeOutSeconds)
                .OnComplete(() => Button.Active = IsShown);
        }
    }
}
