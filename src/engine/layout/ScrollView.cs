namespace Kelbrine.Engine;

/// <summary>What happens at the ends of a <see cref="ScrollView"/>.</summary>
public enum ScrollMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>A window onto larger content, moved by dragging or the wheel, with inertia.</summary>
public class ScrollView : Mask, IPointerHandler, IDragHandler, IWheelHandler
{
    private const float SpringRate = 14;
    private const float OverdragResistance = 0.35f;
    private const float WheelStep = 140;
    private const float WheelRate = 18;
    private const float RestSpeed = 4;

    private Vector2 _wheelDebt;
    private Vector2 _dragged;

    // How things stood when the view last came to rest inside its limits: while they stand so, a frame has nothing to move.
    private Rest? _rest;

    /// <param name="content">Pinned to the top, or to the left of a horizontal view.</param>
    /// <param name="horizontal">Scrolls sideways instead of up and down.</param>
    public ScrollView(Node content, bool horizontal = false)
    {
        (ScrollsHorizontally, ScrollsVertically, ReceivesInput) = (horizontal, !horizontal, true);
        var isBand = content.AnchorMin != content.AnchorMax;
        Content = Add(isBand ? content : content.Pinned(horizontal ? Anchor.Left : Anchor.Top));
    }

    public Node Content { get; }

    public bool ScrollsHorizontally { get; set; }

    public bool ScrollsVertically { get; set; }

    /// <summary>While false, the player cannot move it.</summary>
    public bool IsScrollEnabled { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    public bool HasInertia { get; set; } = true;

    /// <summary>The share of its speed that a fling has left after a second.</summary>
    public float DecelerationRate { get; set; } = 0.05f;

    /// <summary>Scales how far a notch of the wheel moves it.</summary>
    public float Sensitivity { get; set; } = 1;

    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>From (0, 0), showing the content's bottom-left corner, to (1, 1), showing its top-right one.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (hidden, below) = (Hidden, Rect.Min - ContentRect.Min);
            return new Vector2(hidden.X > 0 ? below.X / hidden.X : 0, hidden.Y > 0 ? below.Y / hidden.Y : 1);
        }

        set
        {
            StopMovement();
            Content.Position += (Rect.Min - value * Hidden - ContentRect.Min) * Axes;
            Content.Position += Movement == ScrollMovement.Unrestricted ? Vector2.Zero : WayBack();
        }
    }

    public float VerticalPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    private Vector2 Axes => new(ScrollsHorizontally ? 1 : 0, ScrollsVertically ? 1 : 0);

    private Rect ContentRect => Content.PreferredSize * Content.Scale is var size
        ? new Rect(Content.LocalPosition - Content.Pivot * size, size)
        : default;

    private Vector2 Hidden => HiddenOf(ContentRect);

    public void StopMovement() => Velocity = _wheelDebt = Vector2.Zero;

    public virtual bool WantsDrag(Touch touch) => IsScrollEnabled;

    public virtual void OnBeginDrag(Touch touch)
    {
        StopMovement();
        IsDragging = true;
    }

    public virtual void OnDrag(Touch touch)
    {
        if (IsScrollEnabled)
        {
            var step = (ToLocal(touch.WorldPosition) - ToLocal(Camera.ScreenToWorld(touch.Position - touch.Delta))) * Axes;
            var isBeyond = Movement == ScrollMovement.Elastic && Vector2.Dot(WayBack(), step) < 0;
            Content.Position += step * (isBeyond ? OverdragResistance : 1);
            _dragged += step;
        }
    }

    public virtual void OnEndDrag(Touch touch) => IsDragging = false;

    void IPointerHandler.OnPointerDown(Touch touch) => StopMovement();

    void IWheelHandler.OnWheel(float notches) =>
        _wheelDebt += IsScrollEnabled
            ? (ScrollsVertically ? -Vector2.UnitY : Vector2.UnitX) * notches * WheelStep * Sensitivity
            : Vector2.Zero;

    protected override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    protected override void OnLateUpdate()
    {
        // At rest inside its limits, with nothing that sizes or places the view or its content changed since, the view stays
        // where it is: a screen at rest, or one hidden beside it in a row of screens, measures nothing.
        var rest = new Rest(Node.LayoutVersion, Content.Position, Content.Scale, Movement, Axes);
        if (!IsDragging && Velocity == Vector2.Zero && _wheelDebt == Vector2.Zero && _rest == rest)
        {
            return;
        }

        _rest = null;
        var seconds = Time.UnscaledDelta;
        if (IsDragging && seconds > 0)
        {
            Velocity = HasInertia ? Vector2.Lerp(Velocity, _dragged / seconds, Share(20, seconds)) : Vector2.Zero;
            _dragged = Vector2.Zero;
        }
        else
        {
            Coast(seconds);
        }

        if (Movement == ScrollMovement.Clamped && WayBack() is var back && back != Vector2.Zero)
        {
            Content.Position += back;
            StopMovement();
        }

        if (!IsDragging && Velocity == Vector2.Zero && _wheelDebt == Vector2.Zero && WayBack() == Vector2.Zero)
        {
            _rest = new Rest(Node.LayoutVersion, Content.Position, Content.Scale, Movement, Axes);
        }
    }

    private static float Share(float rate, float seconds) => 1 - MathF.Exp(-rate * seconds);

    private void Coast(float seconds)
    {
        var wheeled = _wheelDebt.Length() < 1 ? _wheelDebt : _wheelDebt * Share(WheelRate, seconds);
        _wheelDebt -= wheeled;
        Content.Position += wheeled + Velocity * seconds;
        var back = Movement == ScrollMovement.Unrestricted ? Vector2.Zero : WayBack();
        var speedKept = back == Vector2.Zero ? MathF.Pow(DecelerationRate, seconds) : 1 - Share(2 * SpringRate, seconds);
        Velocity *= Velocity.Length() < RestSpeed ? 0 : speedKept;

        // The wheel stops dead at an end; only a fling bounces.
        var stopsDead = wheeled != Vector2.Zero || back.Length() < 0.5f;
        Content.Position += stopsDead ? back : back * Share(SpringRate, seconds);
        _wheelDebt = back == Vector2.Zero ? _wheelDebt : Vector2.Zero;
    }

    private readonly record struct Rest(int LayoutVersion, Vector2 Position, Vector2 Scale, ScrollMovement Movement, Vector2 Axes);

    private Vector2 HiddenOf(in Rect content) => Vector2.Max(Vector2.Zero, content.Size - Size);

    /// <summary>The move that brings the content back inside its limits.</summary>
    /// <remarks>The content is measured once: a layout measures all its children each time it is asked for its size.</remarks>
    private Vector2 WayBack()
    {
        var (view, content) = (Rect, ContentRect);
        var spare = Vector2.Max(Vector2.Zero, view.Size - content.Size) * Content.Pivot;
        var highest = view.Min + spare;
        return (Vector2.Clamp(content.Min, highest - HiddenOf(content), highest) - content.Min) * Axes;
    }
}
