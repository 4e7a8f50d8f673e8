namespace Kelbrine.Engine;

/// <summary>How a text looks. Lengths are in the label's own units.</summary>
public sealed record TextStyle(float Size, Rgba Color)
{
    public bool IsBold { get; init; } = true;

    /// <summary>The font family; by default the game's own, <see cref="Fonts.Family"/>.</summary>
    public string? Family { get; init; }

    /// <summary>Where the text sits in its box; one of <see cref="Anchor"/>.</summary>
    public Vector2 Alignment { get; init; } = Anchor.Center;

    /// <summary>When set, the letters blend into this colour towards the bottom of each line.</summary>
    public Rgba? BottomColor { get; init; }

    public Rgba OutlineColor { get; init; }

    /// <summary>How far the outline reaches beyond the letters, as a fraction of the size.</summary>
    public float Outline { get; init; }

    /// <summary>How far a copy in the outline colour hangs below, as a fraction of the size.</summary>
    public float Shadow { get; init; }

    public float LineHeight { get; init; } = 1;
}
