/*
 * Shows the day's gift and deal in two slots with a shared countdown, and runs their claims.
 * Inject supplies the managers and SetData then subscribes to DailyDealsUpdated and fills the
 * slots. A click goes through Claim, which disables the slot's button, asks the manager, and on
 * success launches a flying picture and the slot's own animation. The disabled button doubles as
 * the sign of a running claim, by which OnDailyDealsUpdated knows to leave that animation alone.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The shop's section with the day's gift and the day's deal, and the only place to claim them.</summary>
public sealed class DailyDealsShopItem : SinkItem
{
    private const int ToastOrder = 76;
    private const int ToastWidth = 380;

    private readonly DailyDealSlot _free = new("dailyDeals.shop.gift", "FreeClaimButton");
    private readonly DailyDealSlot _deal = new("dailyDeals.shop.deal", "DealClaimButton");
    private readonly Badge _freePip = new() { Text = "1" };
    private readonly PropositionArea _discount = new(120);
    private readonly TimerPill _timer = new(width: 272);
    private DailyDealsManager _deals = null!;
    private FlyTweenManager _flyTweens = null!;
    private TextTweenManager _textTweens = null!;
    private IDisposable? _subscription;
    private Node? _messagePoint;

    public DailyDealsShopItem()
        : base("shop/card-gold", 856)
    {
        Add(new Sprite("deals/header").Pinned(Anchor.Top, 0, -88));
        Add(new Ribbon("dailyDeals.title", 520, PopupTheme.Hard).Anchored(Anchor.Top, 0, -60));
        Add(_timer.Anchored(Anchor.Top, 0, -384));
        Add(new Row(spacing: 24) { _free, _deal }.Pinned(Anchor.Bottom, 0, 56));
        _free.Add(_freePip.Anchored(Anchor.TopRight, -12, -12));
        _deal.Add(_discount.Anchored(Anchor.TopRight, -40, -124));
        _free.Button.Label.SetWithLocalization("dailyDeals.shop.free");
        _free.Button.Clicked += OnFreeClaimClicked;
        _deal.Button.Clicked += OnDealClaimClicked;
    }

    /// <summary>
    /// Must come before SetData and before any click, since both use these managers without a null
    /// check.
    /// </summary>
    public void Inject(DailyDealsManager deals, FlyTweenManager flyTweens, TextTweenManager textTweens) =>
        (_deals, _flyTweens, _textTweens) = (deals, flyTweens, textTweens);

    public override void SetData(Node messagePoint)
    {
        _messagePoint = messagePoint;
        _subscription = Broker.Subscribe<DailyDealsUpdated>(OnDailyDealsUpdated);
        SetupVisual();
    }

    public override void OnToggleSection(bool active, bool previousState)
    {
        // Only the change from hidden to shown restarts the countdown, with the end time as it is
        // then.
        if (active && !previousState)
        {
            _timer.Display.Start(_deals.EndTime);
        }
    }

    public override void Dispose()
    {
        _subscription?.Dispose();
        _timer.Display.SetDisplayActive(false);
        base.Dispose();
    }

    private void SetupVisual()
    {
        var (free, deal) = (_deals.GetFreeItemData(), _deals.GetDealItemData());
        _timer.Display.Start(_deals.EndTime);
        _free.SetState(free.Reward, free.Claimed);
        _freePip.Active = !free.Claimed;
        _deal.SetState(deal.Deal.Reward, deal.Claimed);
        _deal.Button.Label.Text = $"<sprite name=Coin> {deal.Deal.Price}";
        _discount.SetVisuals(PaymentPackagePropositionType.Discount, deal.Deal.DiscountPercentage);
    }

    // The item's own claim must not cut its animation short.
    private void OnDailyDealsUpdated(DailyDealsUpdated message)
    {
        // A claim is recognised by its flag together with its slot's disabled button. A new day
        // has both flags false, so it redraws the section even in the middle of a claim.
        if (!(message.FreeClaimed && _free.IsClaiming) && !(message.DealClaimed && _deal.IsClaiming))
        {
            SetupVisual();
        }
    }

    private void OnFreeClaimClicked()
    {
        // Hidden by hand, because the update from this claim skips SetupVisual, which would
        // otherwise do it.
        _freePip.Active = false;
        Claim(_free, _deals.ClaimFreeItem, _deals.GetFreeItemData().Reward, SoundEffects.PlaySfxUIRewardClaim);
    }

    private void OnDealClaimClicked()
    {
        // Asked ahead of the claim to tell the two refusals apart: short coins bring a message,
        // while a deal already bought fails inside Claim and only redraws the section.
        if (_deals.CanClaimDealItem())
        {
            Claim(_deal, _deals.ClaimDealItem, _deals.GetDealItemData().Deal.Reward, SoundEffects.PlaySfxUIPurchaseSoft);
            return;
        }

        var text = Localizer.Localize("dailyDeals.shop.dealUnavailable").Text;
        _textTweens.ShowText(text, _messagePoint, sortingOrder: ToastOrder, desiredWidth: ToastWidth).Forget();
    }

    private void Claim(DailyDealSlot slot, Func<bool> claim, ResourceData reward, uint sound)
    {
        // Has to precede claim, which publishes the update: with the button still enabled,
        // IsClaiming would be false and the section would be redrawn at once.
        slot.Button.Interactable = false;
        if (!claim())
        {
            // SetState enables the button again, so a refused claim does not leave the slot
            // looking busy.
            SetupVisual();
            return;
        }

        var picture = Add(new DailyDealsClaimedRewardItem().Inactive());
        picture.SetData(reward);
        // Start and end are the same point, so the path itself adds no travel.
        _flyTweens.FlyTween(new DailyDealsClaimFlyTweenData(slot.RewardPosition, slot.RewardPosition, picture)).Forget();
        AudioManager.PlayFx(sound);
        slot.ShowClaimAnimation();
    }
}

/// <summary>The picture that rises from a claimed slot.</summary>
internal sealed class DailyDealsClaimedRewardItem() : ResourceItemView(DailyDealSlot.RewardSide);

/// <summary>One of the day's two rewards, over its button or the tick that has replaced it.</summary>
internal sealed class DailyDealSlot : Sprite
{
    public const float RewardSide = 136;

    private const float ButtonDisappearSeconds = 0.25f;
    private const float CheckSeconds = 0.4f;

    private readonly ResourceItemViewHelper _itemView = new(RewardSide);
    private readonly Node _buttonHolder = new();
    private readonly Sprite _check = Icon("icons/tick-green", 96);
    private Tween? _animation;

    public DailyDealSlot(string titleKey, string buttonName)
        : base("ui/card", 332, 368)
    {
        Add(new Sprite("fx/glow", 240, 240) { Tint = Palette.Yellow.Light }.At(0, 36));
        Add(Texts.Body(titleKey, 288, 44).Pinned(Anchor.Top, 0, -20));
        Add(_itemView.At(0, 32));
        Add(_buttonHolder.Anchored(Anchor.Bottom, 0, 80)).Add(Button.Named(buttonName));
        Add(_check.Anchored(Anchor.Bottom, 0, 80));
    }

    public TextButton Button { get; } = Buttons.Small(width: 248);

    /// <summary>
    /// Claim turns this on; SetState or the animation's callback turns it off. A claimed slot also
    /// has an enabled button, but its holder is inactive.
    /// </summary>
    public bool IsClaiming => !Button.Interactable;

    public Vector2 RewardPosition => _itemView.WorldPosition;

    public void SetState(ResourceData reward, bool isClaimed)
    {
        // A running animation is stopped first, or its callback could later show the tick over the
        // new state.
        _animation?.Kill();
        _itemView.SetData(reward);
        (_buttonHolder.Scaled(1).Active, _check.Scaled(1).Active, Button.Interactable) = (!isClaimed, isClaimed, true);
    }

    /// <summary>
    /// The button shrinks for 0.25 s, then the callback swaps it for the tick, which grows from
    /// half size for 0.4 s, 0.65 s in all. Enabling the button in the callback ends IsClaiming at
    /// the swap, before the tick has finished growing. The tick is set to half size while the
    /// sequence is being built, when it is still hidden.
    /// </summary>
    public void ShowClaimAnimation() => _animation = new Sequence()
        .Append(_buttonHolder.ScaleTo(0, ButtonDisappearSeconds).Eased(Ease.InBack))
        .Insert(ButtonDisappearSeconds, () => (_buttonHolder.Active, _check.Active, Button.Interactable) = (false, true, true))
        .Append(_check.Scaled(0.5f).ScaleTo(1, CheckSeconds).Eased(Ease.OutBack))
        .For(this);
}
