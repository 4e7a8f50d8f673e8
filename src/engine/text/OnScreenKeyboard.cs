namespace Kelbrine.Engine;

/// <summary>Where an <see cref="OnScreenKeyboard"/> stands.</summary>
public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>
/// A strip along the bottom of a canvas that takes the player's typing for one message. Enter finishes it, the back key
/// (Escape) cancels it, and typing into anything else loses its focus. It slides in; <see cref="HeightRatio"/> follows
/// the slide.
/// </summary>
public sealed class OnScreenKeyboard : Node, IPointerHandler
{
    public const float StripHeight = 300;
    private const float SlideSeconds = 0.25f;

    private readonly IDisposable _backCapture;
    private float _shown;
    private bool _closed;

    private OnScreenKeyboard(TextStyle style, Rgba stripColor, Rgba fieldColor, string text)
    {
        ReceivesInput = true;
        (AnchorMin, AnchorMax, Pivot) = (Anchor.BottomLeft, Anchor.BottomRight, Anchor.Bottom);
        (SizeDelta, Position) = (new Vector2(0, StripHeight), new Vector2(0, -StripHeight));
        Add(new Box(stripColor).Stretched());
        Add(new Box(fieldColor, 24).Stretched(new Insets(32, 40)));
        Field = Add(new TextField(style with { Alignment = Anchor.Left }) { Text = text }.Stretched(new Insets(64, 48)));
        Field.Label.Wraps = true;
        Field.Submitted += _ => Finish(KeyboardStatus.Done);
        _backCapture = Input.CaptureBack(() => Finish(KeyboardStatus.Canceled));
        Input.Focus = Field;
    }

    /// <summary>The keyboard that is open now, if any.</summary>
    public static OnScreenKeyboard? Current { get; private set; }

    public TextField Field { get; }

    public string Text => Field.Text;

    public KeyboardStatus Status { get; private set; }

    /// <summary>Whether the strip is still up; setting false takes it away at once, whatever its status.</summary>
    public bool IsActive
    {
        get => !_closed;
        set
        {
            if (!value && !_closed)
            {
                Close();
            }
        }
    }

    /// <summary>The share of the canvas's height that the strip covers now.</summary>
    public float HeightRatio => Parent is { Size.Y: > 0 } canvas ? _shown * StripHeight / canvas.Size.Y : 0;

    /// <summary>Opens a strip on the canvas with the text, and puts the typing into it at once. One at a time.</summary>
    public static OnScreenKeyboard Open(Node canvas, TextStyle style, Rgba stripColor, Rgba fieldColor, string text = "")
    {
        Current?.Close();
        Current = canvas.Add(new OnScreenKeyboard(style, stripColor, fieldColor, text));
        return Current;
    }

    void IPointerHandler.OnPointerDown(Touch touch) => Input.Focus = Field;

    protected override void OnUpdate()
    {
        _shown = MathF.Min(1, _shown + (Time.UnscaledDelta / SlideSeconds));
        Position = new Vector2(0, (_shown - 1) * StripHeight);
        if (Status == KeyboardStatus.Visible && Input.Focus != Field)
        {
            Status = KeyboardStatus.LostFocus;
        }
    }

    protected override void OnDestroy()
    {
        _backCapture.Dispose();
        Current = Current == this ? null : Current;
        Input.Focus = Input.Focus == Field ? null : Input.Focus;
    }

    private void Finish(KeyboardStatus status)
    {
        if (Status == KeyboardStatus.Visible)
        {
            Status = status;
            Input.Focus = Input.Focus == Field ? null : Input.Focus;
        }
    }

    private void Close()
    {
        Finish(KeyboardStatus.Canceled);
        (_closed, Active) = (true, false);
        Current = Current == this ? null : Current;
        Destroy();
    }
}
