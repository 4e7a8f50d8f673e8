namespace Kelbrine.UI;

/// <summary>
/// Shows screens side by side, follows a sideways drag, and settles on one of them. Each is as wide as the swiper.
/// </summary>
public class ScreenSwiper : Node
{
    public const float MinAngle = 45;
    public const float MaxAngle = 135;
    public const float SuddenSwipeRatio = 0.1f;
    private const float SuddenSwipeSeconds = 0.3f;
    private const float SnapSpeed = 15;
    private const float EdgeResistance = 0.3f;
    // In canvas units: the row settles, and the screen is focused, once it stands this close to its place.
    private const float RestDistance = 0.01f;

    private PopupManager? _popupManager;
    private int _screenCount = 1;
    private (double Time, Vector2 Position)? _swipeStart;
    private int? _buttonTarget;
    private bool _isFinished;

    public ScreenSwiper() => Row = this.Stretched().Add(new Node(nameof(Row)).Stretched());

    public event Action<int>? ScreenBecameVisible;

    public event Action<int>? ScreenBecameInvisible;

    public event Action<int>? ScreenFocused;

    /// <summary>Raised with <see cref="Page"/> while the finger moves the row.</summary>
    public event Action<float>? OnPositionChanged;

    /// <summary>A flick, with -1 for the previous screen and 1 for the next. The owner makes the move.</summary>
    public event Action<int>? OnPositionSuddenChanged;

    /// <summary>Raised with the nearest screen in every frame in which no finger holds the row.</summary>
    public event Action<int>? OnPositionChangeStarted;

    public event Action<int>? OnPositionChangeFinished;

    /// <summary>How many pixels a quick swipe must cover to count as a flick.</summary>
    public static float SuddenSwipeThreshold => Screen.Dpi * SuddenSwipeRatio;

    /// <summary>The parent of the screens.</summary>
    public Node Row { get; }

    /// <summary>Where the view stands: 2.5 is halfway between the third and the fourth screen.</summary>
    public float Page { get; private set; }

    /// <summary>The screen that was nearest when the row was last free.</summary>
    public int Index { get; private set; }

    public bool IsInputLocked { get; set; }

    public bool HasBegan { get; private set; }

    public bool HasSurpassedThreshold { get; private set; }

    public bool Dragging { get; private set; }

    private bool IsBlocked => IsInputLocked || _popupManager?.IsAnyPopUpOpened == true;

    public void Initialize(PopupManager popupManager, int screenCount) =>
        (_popupManager, _screenCount) = (popupManager, screenCount);

    /// <summary>Puts a screen to the right of those already added.</summary>
    public T AddScreen<T>(T screen)
        where T : Node
    {
        var shift = new Vector2(Row.Children.Count, 0);
        screen.Stretched();
        (screen.AnchorMin, screen.AnchorMax) = (shift, shift + Vector2.One);
        return Row.Add(screen);
    }

    public bool MayDrag() => IsLive;

    public void MoveByButton(int index) => (_buttonTarget, _isFinished) = (Math.Clamp(index, 0, _screenCount - 1), false);

    public void ForceMoveByButton(int index)
    {
        MoveByButton(index);
        MoveTo(_buttonTarget!.Value);
    }

    public void OnBeginDrag(Touch touch)
    {
        if (!IsBlocked && MayDrag())
        {
            (HasBegan, HasSurpassedThreshold, _swipeStart) = (true, true, (Time.Unscaled, touch.Position));
        }
    }

    public virtual void OnDrag(Touch touch)
    {
        HasBegan = false;
        Dragging |= HasSurpassedThreshold && !IsBlocked && IsSideways(touch);
        if (!Dragging || IsBlocked || touch.Delta.X == 0)
        {
            return;
        }

        var isBeyondAnEnd = Page < 0 || Page > _screenCount - 1;
        var step = -touch.Delta.X / Screen.Width * (isBeyondAnEnd ? EdgeResistance : 1);
        _buttonTarget = null;
        MoveTo(Page + step);
        OnPositionChanged?.Invoke(Page);
        var left = (int)Page;
        Report(step > 0 ? ScreenBecameInvisible : null, left - 1);
        Report(ScreenBecameVisible, left);
        Report(ScreenBecameVisible, left + 1);
        Report(step < 0 ? ScreenBecameInvisible : null, left + 2);
    }

    /// <summary>Lets go of the row in every case; only a free release can flick.</summary>
    public void OnEndDrag(Touch touch)
    {
        var (start, isSideways) = (_swipeStart, IsSideways(touch));
        (HasBegan, HasSurpassedThreshold, Dragging, _swipeStart) = (false, false, false, null);
        if (start is not var (time, position))
        {
            return;
        }

        _isFinished = false;
        var travel = touch.Position.X - position.X;
        if (IsBlocked || touch.Phase == TouchPhase.Canceled || !isSideways)
        {
            _buttonTarget ??= Index;
        }
        else if (Time.Unscaled - time <= SuddenSwipeSeconds && MathF.Abs(travel) >= SuddenSwipeThreshold)
        {
            OnPositionSuddenChanged?.Invoke(-MathF.Sign(travel));
        }
    }

    protected override void OnLateUpdate()
    {
        if (_swipeStart is not null)
        {
            return;
        }

        Index = Math.Clamp((int)MathF.Round(Page), 0, _screenCount - 1);
        var target = _buttonTarget ?? Index;
        var hasArrived = MathF.Abs(target - Page) * Size.X < RestDistance;
        MoveTo(hasArrived ? target : float.Lerp(Page, target, 1 - MathF.Exp(-SnapSpeed * Time.UnscaledDelta)));
        OnPositionChangeStarted?.Invoke(Index);
        if (hasArrived && !_isFinished)
        {
            Finish();
        }
    }

    private void Finish()
    {
        (_isFinished, _buttonTarget) = (true, null);
        ScreenFocused?.Invoke(Index);
        for (var screen = 0; screen < _screenCount; screen++)
        {
            Report(screen == Index ? ScreenBecameVisible : ScreenBecameInvisible, screen);
        }

        OnPositionChangeFinished?.Invoke(Index);
    }

    private void MoveTo(float page) => (Page, Row.Position) = (page, new Vector2(-page * Size.X, 0));

    private void Report(Action<int>? listeners, int screen)
    {
        if (screen >= 0 && screen < _screenCount)
        {
            listeners?.Invoke(screen);
        }
    }

    private bool IsSideways(Touch touch) => _swipeStart is var (_, start) && touch.Position != start
        && MathF.Abs(Maths.DeltaAngle(90, Maths.Angle(touch.Position - start))) is >= MinAngle and <= MaxAngle;
}
