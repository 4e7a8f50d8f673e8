namespace Kelbrine.UI;

/// <summary>Bends the label that it is added to along a curve over the text's width.</summary>
public sealed class CurvedTextModifier : Component
{
    private const float UnitsPerScale = 10;

    public Curve VertexCurve
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    } = Curve.Eased((0, 0), (0.25f, 2), (0.5f, 0), (0.75f, 2), (1, 0));

    public float CurveScale
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    } = 1;

    /// <summary>Degrees by which every letter leans.</summary>
    public float AngleMultiplier { get; init; } = 1;

    public Label ModifiedText => (Label)Node;

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (IsLive)
        {
            var (curve, height) = (VertexCurve, CurveScale * UnitsPerScale);
            ModifiedText.Warp = fraction => (new Vector2(0, curve.Evaluate(fraction) * height), AngleMultiplier);
        }
    }
}
