using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>
/// Where a tooltip's target lies in the viewport. The bubble hangs below a top target and stands above a bottom one.
/// </summary>
public enum TooltipAnchor
{
    TopLeft,
    TopRight,
    TopCenter,
    BotLeft,
    BotRight,
    BotCenter,
}

/// <summary>Opens speech bubbles beside things that the player taps.</summary>
public sealed class TooltipManager : Manager
{
    /// <summary>The most idle bubbles, and idle rewards in them, that the pools keep, as the level's pools do.</summary>
    public const int MaximumPoolCapacity = 100;

    private const float CenterWidthPercentage = 0.22f;

    private TooltipView? _autoReleased;

    public override bool IsCore => false;

    public static TooltipAnchor GetTooltipAnchor(Vector2 worldPosition, Node viewport)
    {
        var offset = viewport.ToLocal(worldPosition) - viewport.Rect.Center;
        return MathF.Abs(offset.X) < viewport.Size.X * CenterWidthPercentage / 2
            ? offset.Y > 0 ? TooltipAnchor.TopCenter : TooltipAnchor.BotCenter
            : (offset.X < 0, offset.Y > 0) switch
            {
                (true, true) => TooltipAnchor.TopLeft,
                (true, false) => TooltipAnchor.BotLeft,
                (false, true) => TooltipAnchor.TopRight,
                _ => TooltipAnchor.BotRight,
            };
    }

    /// <summary>
    /// Opens an empty bubble that points at a place. The next touch closes it, and with auto-release so does the back key.
    /// </summary>
    /// <param name="parent">It closes with this node.</param>
    /// <param name="worldPosition">Where the arrow points.</param>
    /// <param name="viewport">What the bubble leans towards the middle of; by default the screen.</param>
    /// <param name="autoRelease">Whether the back key closes it.</param>
    public TooltipView CreateTooltip(Node parent, Vector2 worldPosition, Node? viewport = null, bool autoRelease = true)
    {
        PoolManager.Instance.InitPool(PoolKey.Tooltip, () => new TooltipView(), maxCapacity: MaximumPoolCapacity);
        var tooltip = parent.Add(PoolManager.Instance.GetGameObject<TooltipView>(PoolKey.Tooltip));
        tooltip.WorldPosition = worldPosition;
        tooltip.Show(GetTooltipAnchor(worldPosition, viewport ?? UIContainer.Of(parent)));
        _autoReleased = autoRelease ? tooltip : null;
        return tooltip;
    }

    public void ReleaseTooltip(TooltipView? tooltip) => tooltip?.Dispose();

    protected override Task Initialize(CancellationToken cancellation)
    {
        Subscribe<ApplicationGoBack>(_ => ReleaseTooltip(_autoReleased));
        SetReady();
        return Task.CompletedTask;
    }
}
