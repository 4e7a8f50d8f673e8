/*
 * Turns a single touch into calls on the swiper, taking scrolling away from the lists inside it
 * meanwhile. A touch that begins unblocked is tracked; its moves start a swipe once they are
 * sideways enough, and then feed the swiper's drag. Release, a block or disabling all end in the
 * same cleanup, which gives the lists back before the swiper settles.
 */
namespace Kelbrine.UI;

/// <summary>Decides whether the finger on the main menu scrolls a list or swipes between screens.</summary>
public sealed class TouchInputController(
    ScreenSwiper swiper, PopupManager popupManager, IScreenMask? masking = null) : Component
{
    private const float HorizontalThresholdShare = 0.02f;
    private const float VerticalThresholdShare = 0.05f;

    private readonly List<ScrollView> _heldScrollViews = [];
    private bool _isTracking;
    private bool _hasSwipeBegun;

    /// <summary>True during a swipe, whose release must not click the button that it began on.</summary>
    public static bool IsDragging { get; private set; }

    private bool IsBlocked => KBRButton.IsInputLocked || popupManager.IsAnyPopUpOpened || masking?.IsMaskEnabled == true;

    protected override void OnStart() => Input.IsMultiTouchEnabled = false;

    protected override void OnUpdate()
    {
        if (Input.Touches is not [var touch])
        {
            return;
        }

        // However the touch ends, and whatever has opened meanwhile, the swipe ends with it.
        if (touch.IsOver || IsBlocked)
        {
            EndSwipe(touch with { Phase = IsBlocked ? TouchPhase.Canceled : touch.Phase });
        }
        else if (touch.Phase == TouchPhase.Began)
        {
            // A touch that began while blocked stays untracked, so it cannot start a swipe once
            // the block lifts.
            _isTracking = true;
        }
        else if (touch.Phase == TouchPhase.Moved && _isTracking)
        {
            Move(touch);
        }
    }

    protected override void OnDisable() => EndSwipe(default(Touch) with { Phase = TouchPhase.Canceled });

    private void Move(Touch touch)
    {
        var distance = Vector2.Abs(touch.Position - touch.StartPosition);
        var threshold = Screen.Width * HorizontalThresholdShare;
        // On a screen 1000 wide and 2000 high, the swipe begins past 20 sideways with at most 100
        // of vertical travel, and dragging starts past 40.
        if (!_hasSwipeBegun && distance.X > threshold && distance.Y <= Screen.Height * VerticalThresholdShare)
        {
            // Only lists that can scroll now are kept, so the end of the swipe does not enable one
            // that was already off.
            _heldScrollViews.AddRange(swiper.FindAll<ScrollView>().Where(view => view.IsScrollEnabled));
            _heldScrollViews.ForEach(view => view.StopMovement());
            _heldScrollViews.ForEach(view => view.IsScrollEnabled = false);
            swiper.OnBeginDrag(touch);
            _hasSwipeBegun = true;
        }
        else if (_hasSwipeBegun && (IsDragging || distance.X > 2 * threshold))
        {
            IsDragging = true;
            swiper.OnDrag(touch);
        }
    }

    private void EndSwipe(Touch touch)
    {
        // Read before the flags are cleared, so a plain tap never reaches the swiper.
        var hadBegun = _hasSwipeBegun;
        _heldScrollViews.ForEach(view => view.IsScrollEnabled = true);
        _heldScrollViews.Clear();
        (IsDragging, _hasSwipeBegun, _isTracking) = (false, false, false);
        if (hadBegun)
        {
            swiper.OnEndDrag(touch);
        }
    }
}
