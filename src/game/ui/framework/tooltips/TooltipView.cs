using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A speech bubble with a line of text or rows of rewards, and an optional header.</summary>
public sealed class TooltipView : Node, IDisposable
{
    private const int MaxRewardsPerRow = 4;
    private const float TextWidth = 400;
    private const float ArrowLength = 34;
    private const float ArrowInset = 64;
    private const float ScreenMargin = 12;

    // What the separator reaches beyond a row of rewards.
    private const float SeparatorMargin = 10;

    private readonly Node _holder;
    private readonly Panel _bubble;
    private readonly Sprite _arrow;
    private readonly KBRText _header = Texts.Styled(TextStyles.Body with { Color = Palette.Orange.Dark }, height: 44);
    private readonly Box _separator = Panels.Divider();
    private readonly KBRText _label = Texts.Caption(width: TextWidth);
    private readonly Grid _rewards = new(MaxRewardsPerRow, new Vector2(TooltipRewardItem.CellSide)) { CentersLastRow = true };
    private IDisposable? _touchSubscription;
    private float _headerMinWidth;

    public TooltipView()
    {
        (IgnoresInput, IgnoresLayout, SortingLayer, SortingOrder) = (true, true, DrawLayer.UI, UiOrder.AbovePopups);
        _holder = Add(new Node());
        _bubble = _holder.Add(new Panel("ui/tooltip", 0) { Spacing = 8, Padding = new Insets(24, 20, 24, 32) });
        _bubble.With(_header, _separator, _label, _rewards);
        _arrow = _holder.Add(new Sprite("ui/tooltip-arrow"));
    }

    /// <summary>Raised by the touch that closes the bubble.</summary>
    public event Action<TooltipView>? OnTooltipPress;

    public TooltipAnchor Anchor { get; private set; }

    /// <summary>Whether the bubble stands above its target.</summary>
    public bool PointsUp => Anchor >= TooltipAnchor.BotLeft;

    public bool IsPointingDown() => PointsUp;

    public void Show(TooltipAnchor anchor)
    {
        Anchor = anchor;
        (_label.Active, _rewards.Active, _holder.Scale) = (false, false, Vector2.Zero);
        ResetHeader();
        _holder.ScaleTo(1, 0.2f).Eased(Ease.OutBack);
        _touchSubscription?.Dispose();
        _touchSubscription = Broker.Subscribe<ApplicationTouchStarted>(_ => OnTouch());
        AudioManager.PlayFx(SoundEffects.PlaySfxUIPopupShowInfo);
    }

    public void SetText(string key, params object?[] tokens)
    {
        _label.SetWithLocalization(key, tokens);
        _label.Active = true;

        // A pooled bubble may come from a row of rewards, whose width would no longer fit.
        FitHeader(TextWidth);
    }

    public void SetHeader(string text, bool localize)
    {
        _header.Text = localize ? Localizer.Localize(text) : text;
        _header.Active = _separator.Active = true;
        FitHeaderText();
    }

    public void ResetHeader() => _header.Active = _separator.Active = false;

    public void SetRewards(IReadOnlyList<ResourceData> rewards)
    {
        ReleaseRewards();
        PoolManager.Instance.InitPool(PoolKey.TooltipReward, () => new TooltipRewardItem(), maxCapacity: TooltipManager.MaximumPoolCapacity);
        foreach (var reward in rewards)
        {
            _rewards.Add(PoolManager.Instance.GetGameObject<TooltipRewardItem>(PoolKey.TooltipReward)).SetData(reward);
        }

        (_label.Active, _rewards.Active) = (false, true);
        FitHeader((Math.Min(MaxRewardsPerRow, rewards.Count) * TooltipRewardItem.CellSide) + SeparatorMargin);
    }

    /// <summary>Closes the bubble, if it is still open.</summary>
    public void Dispose()
    {
        if (EndShowing())
        {
            ReleaseRewards();
            PoolManager.SafeReleaseObject(PoolKey.Tooltip, this);
        }
    }

    protected override void OnDestroy() => EndShowing();

    // Placed in every frame, because its owner may still fill or move it after it has opened.
    protected override void OnLateUpdate()
    {
        var (size, side) = (_bubble.PreferredSize, PointsUp ? 1 : -1);
        var lean = Anchor switch
        {
            TooltipAnchor.TopLeft or TooltipAnchor.BotLeft => 1,
            TooltipAnchor.TopRight or TooltipAnchor.BotRight => -1,
            _ => 0,
        };
        var (left, right) = (ToLocal(Camera.View.Min).X + ScreenMargin, ToLocal(Camera.View.Max).X - ScreenMargin);
        var x = MathF.Max(left + size.X / 2, MathF.Min(right - size.X / 2, lean * MathF.Max(0, size.X / 2 - ArrowInset)));

        // The bubble's picture has a lip under it, so its outline lies further in at the bottom than at the top.
        _bubble.Position = new Vector2(x, side * (size.Y / 2 + ArrowLength - (PointsUp ? 8 : 2)));
        (_arrow.Position, _arrow.FlipY) = (new Vector2(0, side * (ArrowLength - 16)), !PointsUp);
    }

    /// <summary>The separator is as wide as the content, and the header at least as wide.</summary>
    private void FitHeader(float width)
    {
        (_headerMinWidth, _separator.Size) = (width, new Vector2(width, 4));
        FitHeaderText();
    }

    /// <summary>A header longer than the content widens the bubble rather than shrink.</summary>
    private void FitHeaderText()
    {
        _header.Size = _header.Size with { X = 0 };
        _header.Size = _header.Size with { X = MathF.Max(_headerMinWidth, _header.PreferredSize.X) };
    }

    private void OnTouch()
    {
        OnTooltipPress?.Invoke(this);
        Dispose();
    }

    private bool EndShowing()
    {
        var wasShown = _touchSubscription is not null;
        _touchSubscription?.Dispose();
        _holder.KillTweens();
        (_touchSubscription, OnTooltipPress) = (null, null);
        return wasShown;
    }

    private void ReleaseRewards() =>
        _rewards.Children.ToList().ForEach(item => PoolManager.SafeReleaseObject(PoolKey.TooltipReward, item));
}

/// <summary>One reward in a tooltip.</summary>
public sealed class TooltipRewardItem() : ResourceItemView(CellSide - 24)
{
    /// <summary>The room of one reward in a row: four of them and the separator's margin make a bubble 338 wide.</summary>
    public const float CellSide = 82;
}
