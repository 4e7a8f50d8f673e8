namespace Kelbrine.Foundation;

/// <summary>Keeps its node, a child of a canvas, clear of notches and system bars. The paddings are pixels.</summary>
public sealed class SafeArea : Component
{
    public Insets MinimumPadding { get; init; }

    public Insets MaximumPadding { get; init; } = new(float.MaxValue);

    public static Rect GetSafeArea() => Screen.SafeArea;

    public Rect GetAdjustSafeArea(Vector2 resolution)
    {
        var (safe, least, most) = (GetSafeArea(), MinimumPadding, MaximumPadding);
        return Rect.Between(
            new Vector2(Clamp(safe.Left, least.Left, most.Left), Clamp(safe.Bottom, least.Bottom, most.Bottom)),
            resolution - new Vector2(
                Clamp(resolution.X - safe.Right, least.Right, most.Right), Clamp(resolution.Y - safe.Top, least.Top, most.Top)));
    }

    public void UpdateSafeArea()
    {
        if (IsLive && Node.FindAbove<UiCanvas>() is not null)
        {
            var area = GetAdjustSafeArea(Screen.Size);
            (Node.AnchorMin, Node.AnchorMax) = (area.Min / Screen.Size, area.Max / Screen.Size);
        }
    }

    protected override void OnEnable()
    {
        Screen.Resized += UpdateSafeArea;
        UpdateSafeArea();
    }

    protected override void OnDisable() => Screen.Resized -= UpdateSafeArea;

    // Where the two limits cross, the minimum is tested first.
    private static float Clamp(float inset, float least, float most) => inset < least ? least : Math.Min(inset, most);
}
