namespace Kelbrine.UI;

/// <summary>A track that fills from the left up to a knob, which the player drags or taps to a value.</summary>
public sealed class Slider : Sprite, IPointerHandler, IDragHandler
{
    private const float Rim = 8;
    private const float ShortestFill = 40;
    private const float KnobSide = 88;

    private readonly Sprite _fill;
    private readonly Sprite _knob;

    public Slider(float width = PopupFrame.ContentWidth, KitColor color = KitColor.Green)
        : base("ui/progress-track", width, 56)
    {
        ReceivesInput = true;
        _fill = Add(new Sprite(color.ArtKey("progress")).Pinned(Anchor.Left, Rim));
        _knob = Add(new Sprite("ui/toggle-knob", KnobSide, KnobSide));
        Value = 0;
    }

    /// <summary>Raised by the player's moves and by setting <see cref="Value"/> to something new.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>While false, the player cannot move it.</summary>
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get;
        set
        {
            var clamped = Math.Clamp(WholeNumbers ? MathF.Round(value) : value, MinValue, MathF.Max(MinValue, MaxValue));
            var isChanged = clamped != field;
            field = float.IsNaN(clamped) ? MinValue : clamped;
            Redraw();
            if (isChanged)
            {
                ValueChanged?.Invoke(field);
            }
        }
    }

    /// <summary>Where the value lies between the ends, from 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0;
        set => Value = float.Lerp(MinValue, MaxValue, Maths.Clamp01(value));
    }

    void IPointerHandler.OnPointerDown(Touch touch) => MoveTo(touch);

    bool IDragHandler.WantsDrag(Touch touch) => Interactable;

    void IDragHandler.OnDrag(Touch touch) => MoveTo(touch);

    private void MoveTo(Touch touch)
    {
        if (Interactable)
        {
            var travel = Size.X - (2 * Rim);
            NormalizedValue = (ToLocal(touch.WorldPosition).X - Rect.Left - Rim) / travel;
        }
    }

    private void Redraw()
    {
        var share = NormalizedValue;
        _fill.Visible = share > 0;
        _fill.Size = new Vector2(float.Lerp(ShortestFill, Size.X - (2 * Rim), share), Size.Y - (2 * Rim));
        _knob.LocalPosition = new Vector2(float.Lerp(Rect.Left + Rim, Rect.Right - Rim, share), Rect.Center.Y);
    }
}
