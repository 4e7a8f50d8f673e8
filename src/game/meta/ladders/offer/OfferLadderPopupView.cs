/*
 * Shows a ladder of offers as up to four cards on a snaking rail, and passes taps on them to its
 * owner as events. InitializeItems fills the rail from the current level on and wakes the first
 * card. After a claim, MoveLadderItems slides the cards one slot forward, drops the first and lets
 * one more in, and UpdateFirstItem then wakes the new head. These steps share _visibleLadderItems,
 * where a card's index is its slot, so they must not overlap. OfferLadderItem draws one step and
 * runs its own moves, and OfferLadderClaimedRewardItem is the picture that flies off when rewards
 * are claimed.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>
/// The ladder's picture and countdown over a rail of its next steps, which runs in a snake of two columns: the current
/// step at the top left, the next at its right, the one after below that, and so on.
/// </summary>
public sealed class OfferLadderPopupView(PaymentManager paymentManager, FlyTweenManager flyTweenManager, ChestManager chestManager)
    : PopupView
{
    public const int ClaimWaitDurationMilliseconds = 150;

    private const float RailWidth = 560;
    private const float HeaderHeight = 236;
    /// <summary>
    /// Sets the rail's full height, the number of links and the index of the step that enters after
    /// a move, so those follow when it changes.
    /// </summary>
    private const int VisibleItemsNumber = 4;
    private const int FixedWaitForMoveAnimationMiliseconds = 150;
    private const int WaitForMoveAnimationPerItemMiliseconds = 60;
    private const float LinkSide = 72;
    private const float RailMargin = 8;

    /// <summary>
    /// Distance between the centres of two columns and of two rows. With cards of 240 by 288 it
    /// leaves gaps of 60 and 28.
    /// </summary>
    private static readonly Vector2 OffsetPosition = new(300, 316);

    private readonly KBRButton _closeButton = Buttons.Close();
    private readonly TimerPill _timerPill = new(width: 300);
    private readonly Node _ladderItemParent = new("LadderItems");
    private readonly Node _claimedAnimationHolder = new("ClaimedRewards");
    private readonly Node _lockedItemMessagePosition = new("MessagePoint");
    /// <summary>
    /// Index equals slot, with the current step at 0. CreateItem appends at the tail and a move
    /// removes the head only once its animation is over.
    /// </summary>
    private readonly List<OfferLadderItem> _visibleLadderItems = [];
    private readonly List<Node> _links = [];
    private PopupFrame _frame = null!;
    private Node _rail = null!;
    private Node _linkLayer = null!;
    /// <summary>
    /// Where slot 0 stands when the rail has its full height. FitRail measures from here and not
    /// from the present position, so fitting twice does not shift the cards twice.
    /// </summary>
    private Vector2 _railOrigin;
    private OfferLadderItem? _currentLadderItem;

    public event Action<OfferLadderItemData>? OnClaimButtonPressed;

    public event Action? OnCloseButtonPressed;

    public float DelayBeforeMovingLadder => 0.2f;

    public Node CanvasTransform => _frame;

    public float TooltipBotOffset => 12;

    public float TooltipTopOffset => 12;

    public Node LockedItemMessagePosition => _lockedItemMessagePosition;

    /// <summary>The steps on the rail, the current one first.</summary>
    public IReadOnlyList<OfferLadderItem> VisibleLadderItems => _visibleLadderItems;

    public KBRButton CloseButton => _closeButton;

    /// <summary>
    /// The division is between integers: (4 - 1) / 2 gives 1 further row, so the height is 288 +
    /// 316 + 16 = 620.
    /// </summary>
    private static float RailHeight => TemplateSize.Y + ((VisibleItemsNumber - 1) / 2 * OffsetPosition.Y) + (2 * RailMargin);

    private static Vector2 TemplateSize => OfferLadderItem.CardSize;

    /// <summary>Where slot <paramref name="p"/> of the rail stands: two columns, turning at each row.</summary>
    public static Vector2 GetOffset(int p) => new(p % 4 is 1 or 2 ? OffsetPosition.X : 0, -(p / 2) * OffsetPosition.Y);

    protected override void Initialize() => _closeButton.Clicked += () => OnCloseButtonPressed?.Invoke();

    public void CreateInitialItems(int currentLevel, IReadOnlyList<OfferLadderItemData> items, CancellationToken token)
    {
        // Counts the cards really made, which is fewer than four near the end: with 10 steps and
        // level 8, only steps 8 and 9 are shown.
        var shown = 0;
        for (var p = 0; p < VisibleItemsNumber && currentLevel + p < items.Count; p++, shown++)
        {
            CreateItem(items[currentLevel + p], p, token, appearOutsideScreen: false);
        }

        FitRail(shown);
        RefreshLinks();
    }

    /// <summary>The last steps of a ladder fill one row of the rail, and the popup is only as tall as that row.</summary>
    private void FitRail(int shown)
    {
        // Rounds up to whole rows: 3 or 4 cards need two rows, 1 or 2 need one. Max keeps one row
        // even when no card is shown.
        var rows = Math.Max(1, (Math.Min(shown, VisibleItemsNumber) + 1) / 2);
        var height = TemplateSize.Y + ((rows - 1) * OffsetPosition.Y) + (2 * RailMargin);
        // Half of the height that was lost. One row is 304 high, so drop is (620 - 304) / 2 = 158,
        // which brings the cards' origin from 158 down to 0, the middle of the shorter rail.
        var drop = (RailHeight - height) / 2;
        _rail.Size = new Vector2(RailWidth, height);
        _ladderItemParent.At(_railOrigin - new Vector2(0, drop));
        // The links already carry the origin in their own positions, so their layer moves by the
        // drop alone.
        _linkLayer.At(new Vector2(0, -drop));
    }

    public void InitializeItems(IReadOnlyList<OfferLadderItemData> items, int currentLevel, CancellationToken token)
    {
        CreateInitialItems(currentLevel, items, token);
        SetupCurrentItemCallbacks();
    }

    /// <summary>The first step on the rail becomes the one that answers.</summary>
    public void SetupCurrentItemCallbacks()
    {
        // Needs at least one card on the rail, since indexing an empty list throws.
        _currentLadderItem = _visibleLadderItems[0];
        _currentLadderItem.SetAsCurrent();
    }

    /// <summary>
    /// Call it after MoveLadderItems has completed. Until then the head of the list is still the
    /// claimed step, and that one would be woken again.
    /// </summary>
    public Task UpdateFirstItem(CancellationToken token)
    {
        SetupCurrentItemCallbacks();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The date is nullable in the signature but required: null throws ArgumentNullException before
    /// any countdown starts.
    /// </summary>
    public void SetTimer(DateTime? endDate)
    {
        var display = _timerPill.Display;
        display.PrintFinishedWhenTimeIsZero = true;
        display.SetCountDown(endDate ?? throw new ArgumentNullException(nameof(endDate)));
        display.SetDisplayActive(true);
    }

    public Task MoveLadderItems(IReadOnlyList<OfferLadderItemData> items, int currentLevel, CancellationToken token) =>
        AnimateMoveLadderItems(items, currentLevel, token);

    /// <summary>
    /// The wait grows with the number of cards: four give 150 + 4 * 60 = 390 ms, or 0.39 s.
    /// Dividing by 1000.0 keeps the fraction that an integer division would drop.
    /// </summary>
    public Task WaitForMoveAnimation(CancellationToken token) => Wait.Seconds(
        (FixedWaitForMoveAnimationMiliseconds + (_visibleLadderItems.Count * WaitForMoveAnimationPerItemMiliseconds)) / 1000.0,
        token);

    /// <summary>Flies each reward out of the ladder; a chest flies as its contents. The list is rewritten.</summary>
    public async Task ShowClaimAnimation(List<ResourceData> rewards)
    {
        // Walks backwards so that removing a chest and appending its contents leaves the unvisited
        // lower indexes in place. [coin, chest, life] becomes [coin, life, a, b] and the walk goes
        // on at 0. The contents land behind the walk, so a chest found inside a chest is not
        // opened.
        for (var index = rewards.Count - 1; index >= 0; index--)
        {
            if (rewards[index].Type.IsChestType())
            {
                var chest = rewards[index];
                rewards.RemoveAt(index);
                rewards.AddRange(chestManager.GetChestRewards(chest.Value));
            }
        }

        // Starts one flight after another, 150 ms apart, so three rewards take about 450 ms. The
        // count is read after the chests were opened. The task ends with the last wait and does
        // not wait for the flights themselves.
        for (var index = 0; index < rewards.Count; index++)
        {
            await CreateClaimTween(rewards[index], index, rewards.Count);
        }
    }

    public override void Dispose()
    {
        // A second call must stop here, before the base class is disposed again.
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        OnCloseButtonPressed = null;
        foreach (var item in _visibleLadderItems)
        {
            item.ClaimPressed -= RaiseClaim;
        }
    }

    protected override Node Build()
    {
        _rail = new Node("Rail").Sized(RailWidth, RailHeight);
        // Centre of slot 0 as seen from the rail's centre: (-150, 158). The columns thus stand at
        // -150 and 150, evenly about the middle, with the margin kept above the first row.
        var origin = _railOrigin = new Vector2(-OffsetPosition.X / 2, ((RailHeight - TemplateSize.Y) / 2) - RailMargin);
        var links = _linkLayer = new Node("Links").Stretched();
        // One link fewer than slots, each halfway between two neighbours. Slots 0 to 3 stand at
        // (0, 0), (300, 0), (300, -316) and (0, -316), so the links lie at (150, 0), (300, -158)
        // and (150, -316) from the origin.
        for (var p = 0; p + 1 < VisibleItemsNumber; p++)
        {
            _links.Add(links.Add(Sprite.Icon("ladders/offer-link", LinkSide).At(origin + ((GetOffset(p) + GetOffset(p + 1)) / 2))));
        }

        _ladderItemParent.At(origin);
        _rail.With(new Mask().Stretched().With(links, _ladderItemParent), _claimedAnimationHolder.At(0, 0));
        _frame = new PopupFrame("offerLadder.title", _closeButton, PopupTheme.Hard)
        {
            new Node("Header").Sized(PopupFrame.ContentWidth, HeaderHeight).With(
                new Sprite("ladders/offer-picture", 300, 208).At(0, 22),
                _timerPill.Anchored(Anchor.Bottom, 0, -4)),
            _rail,
        };
        _frame.Add(_lockedItemMessagePosition.At(0, 0));
        return _frame;
    }

    private void RaiseClaim(OfferLadderItemData item) => OnClaimButtonPressed?.Invoke(item);

    private OfferLadderItem CreateItem(OfferLadderItemData data, int slot, CancellationToken token, bool appearOutsideScreen)
    {
        var item = _ladderItemParent.Add(new OfferLadderItem());
        _visibleLadderItems.Add(item);
        // Null means free and an empty string means a paid step with no price to show. UpdateLabel
        // relies on that difference, so the two must not be merged.
        var price = data.Free ? null : paymentManager.GetProduct(data.SKU)?.Price ?? "";
        item.SetupCommonItem(data, price, token).Forget();
        // An entering card ignores its slot and starts at (300, -316), one column to the right of
        // slot 3, so that the MoveLeft which follows ends exactly on that slot.
        item.Position = appearOutsideScreen
            ? GetOffset(VisibleItemsNumber - 1) + new Vector2(OffsetPosition.X, 0)
            : GetOffset(slot);
        item.ClaimPressed += RaiseClaim;
        return item;
    }

    /// <summary>
    /// Moves the rail one slot along the snake, two cards per turn of the loop. The first slides
    /// out, 1 goes left to 0, 2 goes up to 1, 3 goes right to 2, and a new card comes in at 3. The
    /// awaited moves return early, so neighbouring moves overlap. The list stays unchanged until
    /// the loop is over, because the loop finds the cards by index.
    /// </summary>
    private async Task AnimateMoveLadderItems(IReadOnlyList<OfferLadderItemData> items, int currentLevel, CancellationToken token)
    {
        Task? leaving = null;
        var leaver = _visibleLadderItems.Count > 0 ? _visibleLadderItems[0] : null;
        var unlocked = false;
        for (var i = 0; i < _visibleLadderItems.Count; i += 2)
        {
            var pair = i / 2;
            if (pair == 0)
            {
                // Only half of the exit is awaited here, so the next card sets off while this one
                // is still leaving. The rest is awaited before the card is destroyed.
                var (half, move) = _visibleLadderItems[i].MoveAndDisappear(OffsetPosition, token);
                leaving = move;
                await half;
            }
            else
            {
                await _visibleLadderItems[i].MoveUp(OffsetPosition, token);
            }

            if (i + 1 < _visibleLadderItems.Count)
            {
                var second = _visibleLadderItems[i + 1];
                await (pair % 2 == 1 ? second.MoveRight(OffsetPosition, token) : second.MoveLeft(OffsetPosition, token));
                // Only the first second card, the one from slot 1, is unlocked, as it becomes the
                // current step. The wait of 0.3 s matches the fade of its lock.
                if (!unlocked)
                {
                    unlocked = true;
                    second.Unlock();
                    await Wait.Seconds(0.3, DisposeCancellationToken);
                }
            }

            AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardedTrailMove);
        }

        // Expects the level already advanced. Going from level 0 to 1, steps 0 to 3 were on the
        // rail and 1 + 4 - 1 = 4 is the one to enter. Past the end of the ladder nothing enters
        // and the rail runs shorter.
        var entering = currentLevel + VisibleItemsNumber - 1;
        if (entering < items.Count)
        {
            await CreateItem(items[entering], VisibleItemsNumber - 1, token, appearOutsideScreen: true).MoveLeft(OffsetPosition, token);
        }

        if (leaving is not null)
        {
            await leaving;
        }

        if (leaver is not null)
        {
            // Removed only now, when its exit has finished. Every later card then drops by one
            // index and matches the slot it has moved to.
            leaver.ClaimPressed -= RaiseClaim;
            leaver.Destroy();
            _visibleLadderItems.Remove(leaver);
        }

        RefreshLinks();
    }

    // A link joins two steps that are both on the rail.
    private void RefreshLinks()
    {
        for (var p = 0; p < _links.Count; p++)
        {
            // With four cards all three links show, with two only the first, and with one none.
            _links[p].Active = p + 1 < _visibleLadderItems.Count;
        }
    }

    private async Task CreateClaimTween(ResourceData reward, int index, int count)
    {
        // A popup closed meanwhile has nothing left to fly from.
        DisposeCancellationToken.ThrowIfCancellationRequested();
        var item = _claimedAnimationHolder.Add(new OfferLadderClaimedRewardItem());
        item.SetData(reward, isPrefixActive: true, CancellationToken.None).Forget();
        item.Active = false;
        item.SetQuantityVisibility(!reward.Type.IsChestType());
        // Start and end are both the ladder's own position; the index and count passed along tell
        // the flights of one claim apart.
        var from = _ladderItemParent.WorldPosition;
        flyTweenManager.FlyTween(new OfferLadderClaimFlyTweenData(from, from, item, index, count), DisposeCancellationToken).Forget();
        await Wait.Seconds(ClaimWaitDurationMilliseconds / 1000.0, DisposeCancellationToken);
    }
}

/// <summary>One reward on a step: its picture, and the caption that suits it.</summary>
public sealed record RewardSlot(ResourceItemView ItemView, KBRText CoinText, KBRText CommonText);

/// <summary>One step on the rail: its rewards, its price or "free", its claim button, its lock and its info button.</summary>
public sealed class OfferLadderItem : Node
{
    public static readonly Vector2 CardSize = new(240, 288);

    private const float SlotSide = 84;
    private const float SideSlotX = 60;
    private const float Duration = 0.3f;

    private readonly Sprite _card = new Sprite("ladders/offer-step-free", CardSize.X, CardSize.Y).Stretched();
    private readonly TextButton _claimButton = Buttons.Small(null, KitColor.Green, 200).Named("StepButton");
    private readonly KBRButton _tooltipButton = Buttons.Info(64);
    /// <summary>
    /// Covers the whole card. Its Active state is itself the record of being locked, which IsLocked
    /// reads.
    /// </summary>
    private readonly Node _lock = new Sprite("ladders/offer-lock", CardSize.X, CardSize.Y).Named("Lock").Stretched();
    private readonly Node _slotsParent = new Node("Slots").Sized(CardSize.X, 180);
    private readonly RewardSlot[] _itemSlots;
    /// <summary>
    /// The "Quantity" node of each slot, parent of both captions, so switching it off hides the two
    /// together.
    /// </summary>
    private readonly Node[] _slotsQuantityLabel;
    private readonly ClipPlayer _buttonAnimator;
    /// <summary>
    /// Filled at the first tap on the info button and reused afterwards.
    /// </summary>
    private List<Node>? _itemsTransforms;
    private OfferLadderItemData? _item;
    /// <summary>
    /// True for a paid step without a price. OnStart reads it to decide whether the button opens,
    /// so the label has to be set before the node starts.
    /// </summary>
    private bool _unpriced;

    public OfferLadderItem()
    {
        Name = "OfferLadderItem";
        Size = CardSize;
        _itemSlots = [.. Enumerable.Range(0, 3).Select(_ => NewSlot())];
        _slotsQuantityLabel = [.. _itemSlots.Select(slot => slot.CommonText.Parent!)];
        // The middle slot is drawn last, in front of the two beside it.
        foreach (var slot in new[] { _itemSlots[0], _itemSlots[2], _itemSlots[1] })
        {
            _slotsParent.Add(slot.ItemView.Inactive());
        }

        // Later children are drawn in front: the lock covers the rewards and the claim button,
        // while the info button stays above the lock.
        this.With(
            _card,
            _slotsParent.Pinned(Anchor.Top, 0, -20),
            _claimButton.Pinned(Anchor.Bottom, 0, 18),
            _lock,
            _tooltipButton.Pinned(Anchor.TopRight, -6, -6));
        // A loop of 1.5 s in which the button rests for 1.1 s, then swells to 1.07 and back.
        // SetAsCurrent plays it.
        _buttonAnimator = _claimButton.AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip().Scale(_claimButton, (0, 1), (1.1f, 1), (1.3f, 1.07f), (1.5f, 1)).Loop(),
        });
        // Stays off until OnStart has hooked up the click handler.
        _claimButton.Interactable = false;
    }

    /// <summary>Raised with the step when its button is tapped.</summary>
    public event Action<OfferLadderItemData>? ClaimPressed;

    public OfferLadderItemData? Item => _item;

    public TextButton ClaimButton => _claimButton;

    public KBRButton TooltipButton => _tooltipButton;

    public bool IsLocked => _lock.Active;

    public IReadOnlyList<RewardSlot> Slots => _itemSlots;

    /// <summary>With exactly three rewards the first chest goes to the middle; any other list is left as it is.</summary>
    public static void SortRewards(List<ResourceData> rewards)
    {
        // FindIndex gives -1 when there is no chest, which the pattern rejects. [chest, coin,
        // life] becomes [coin, chest, life], and a chest already in the middle swaps with itself.
        if (rewards.Count == 3 && rewards.FindIndex(reward => reward.Type.IsChestType()) is var chest and >= 0)
        {
            (rewards[chest], rewards[1]) = (rewards[1], rewards[chest]);
        }
    }

    public Task Setup(OfferLadderItemData item, string? priceText, CancellationToken token) =>
        SetupCommonItem(item, priceText, token);

    public Task SetupCommonItem(OfferLadderItemData item, string? priceText, CancellationToken token)
    {
        _item = item;
        _claimButton.Interactable = false;
        _card.Key = item.Free ? "ladders/offer-step-free" : "ladders/offer-step-paid";
        _claimButton.Color = item.Free ? KitColor.Green : KitColor.Blue;
        UpdateLabel(priceText);
        // Sorts the step's own list in place, so the tooltip, which is handed the same list,
        // follows the order on the card.
        SortRewards(item.CompleteRewards);
        var rewards = item.CompleteRewards;
        // At most three rewards are drawn, though the tooltip gets the full list. Slots past this
        // count are not touched here and start out inactive.
        var shown = Math.Min(rewards.Count, _itemSlots.Length);
        for (var j = 0; j < shown; j++)
        {
            var slot = _itemSlots[j];
            var reward = rewards[j];
            slot.ItemView.SetData(reward, isPrefixActive: true, iconScale: 1);
            slot.ItemView.Active = true;
            slot.ItemView.Position = SlotPosition(j, shown);
            slot.ItemView.Scale = new Vector2(shown == 3 && j == 1 ? 1.3f : 1);
            var isCoin = reward.Type == ResourceType.Coin;
            // The view formats the amount in SetData, so its text is copied after that call and
            // its own label then hidden. Coins show the golden caption, other rewards the white
            // one, and chests neither.
            slot.CoinText.Text = slot.CommonText.Text = slot.ItemView.Amount.Text;
            slot.ItemView.Amount.Active = false;
            _slotsQuantityLabel[j].Active = !reward.Type.IsChestType();
            slot.CoinText.Active = isCoin && !reward.Type.IsChestType();
            slot.CommonText.Active = !isCoin && !reward.Type.IsChestType();
        }

        return Task.CompletedTask;
    }

    /// <summary>The price, or "free" when there is none; a paid step whose product is missing waits, and cannot be bought.</summary>
    public void UpdateLabel(string? priceText)
    {
        _claimButton.Label.Text = priceText switch
        {
            null => Localizer.Localize("offerLadder.free").Text,
            "" => "…",
            _ => priceText,
        };
        // Null does not count as unpriced: a free step can be claimed.
        _unpriced = priceText is "";
    }

    /// <summary>Unlocks the step; its button is then the "CurrentStepButton" of scripts.</summary>
    public void SetAsCurrent()
    {
        // Takes the lock off at once, with no fade. After a move Unlock has already begun the
        // fade, while on the first showing this is what opens the step.
        _lock.Active = false;
        _claimButton.Name = "CurrentStepButton";
        _buttonAnimator.Play(_buttonAnimator.AutoPlay!);
    }

    public void Unlock()
    {
        // The lock fades first and is switched off when the fade ends, so IsLocked stays true for
        // those 0.3 s.
        _lock.FadeTo(0, 0.3f).For(_lock);
        Tween.After(0.3f, () => _lock.Active = false).For(_lock);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimUnlock);
    }

    public Task MoveLeft(Vector2 offset, CancellationToken token) => Move(new Vector2(-offset.X, 0), token);

    public Task MoveRight(Vector2 offset, CancellationToken token) => Move(new Vector2(offset.X, 0), token);

    public Task MoveUp(Vector2 offset, CancellationToken token) => Move(new Vector2(0, offset.Y), token);

    /// <summary>A wait of half the move, and the move itself, which is killed when the token ends.</summary>
    public (Task Half, Task Move) MoveAndDisappear(Vector2 offset, CancellationToken token)
    {
        // Slides one column to the left while the other tween flattens the card to zero height.
        // The token's end kills the slide only.
        var move = this.MoveBy(new Vector2(-offset.X, 0), Duration).Eased(Ease.InBack).For(this);
        this.ScaleTo(new Vector2(1, 0), Duration).For(this);
        token.Register(() => move.Kill());
        return (Wait.Seconds(Duration * 0.5, token), move.WaitAsync(CancellationToken.None));
    }

    public void OnClaimClick()
    {
        if (_item is not null)
        {
            ClaimPressed?.Invoke(_item);
        }

        AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsStart);
    }

    public void OnShowTooltipPressed()
    {
        if (_item is null)
        {
            return;
        }

        // The views are cast to plain nodes, and those no longer live are left out.
        _itemsTransforms ??= [.. _itemSlots.Select(slot => (Node)slot.ItemView).Where(view => view.IsLive)];
        Broker.Publish(new OfferLadderShowTooltip(WorldPosition, _item.CompleteRewards, _itemsTransforms, _slotsParent));
    }

    protected override void OnStart()
    {
        base.OnStart();
        _tooltipButton.Clicked += OnShowTooltipPressed;
        _claimButton.Clicked += OnClaimClick;
        // Replaces the disabled state set during setup; only a step still waiting for its price
        // stays disabled.
        _claimButton.Interactable = !_unpriced;
    }

    /// <summary>
    /// Undoes what OnStart hooked up and drops the listeners of ClaimPressed, so a destroyed card
    /// raises no more claims.
    /// </summary>
    protected override void OnDestroy()
    {
        _tooltipButton.Clicked -= OnShowTooltipPressed;
        _claimButton.Clicked -= OnClaimClick;
        ClaimPressed = null;
        base.OnDestroy();
    }

    // Three rewards: the outer two stand far enough in that their amounts stay inside the card's rim, and lower than the
    // raised middle one, which they tuck behind.
    private static Vector2 SlotPosition(int index, int count) => count switch
    {
        1 => new Vector2(0, 0),
        2 => new Vector2(index == 0 ? -54 : 54, 0),
        _ => index == 1 ? new Vector2(0, 36) : new Vector2(index == 0 ? -SideSlotX : SideSlotX, -16),
    };

    // The caption of coins is golden, that of everything else white; both stand across the slot's foot.
    private static RewardSlot NewSlot()
    {
        var view = new ResourceItemView(SlotSide);
        // The caption strip is wider than the slot, 84 * 1.3 = 109.2, which gives long amounts
        // room without wrapping.
        var captions = view.Add(new Node("Quantity").Sized(SlotSide * 1.3f, 34).Pinned(Anchor.Bottom));
        var coins = captions.Add(Texts.Styled(TextStyles.Gold with { Size = 30 }, null).Stretched());
        var common = captions.Add(Texts.Outlined(size: 30).Stretched());
        (coins.Wraps, common.Wraps) = (false, false);
        return new RewardSlot(view, coins, common);
    }

    /// <summary>
    /// Returns after a quarter of the move, 0.075 s of 0.3 s, which is what lets the cards follow
    /// each other in a wave. The token cuts the wait short, not the move itself.
    /// </summary>
    private Task Move(Vector2 by, CancellationToken token)
    {
        this.MoveBy(by, Duration).Eased(Ease.InBack).For(this);
        return Wait.Seconds(Duration * 0.25, token);
    }
}

/// <summary>A small picture of a claimed reward, which the claim's flight carries up out of the ladder.</summary>
public sealed class OfferLadderClaimedRewardItem : Node
{
    /// <summary>
    /// The same picture at 1.12 times the size, faint and without an amount. It is added first and
    /// so shows as a rim behind the real one.
    /// </summary>
    private readonly ResourceItemView _resourceOutline = new(96);
    private readonly ResourceItemViewHelper _resourceItemView = new(96);

    public OfferLadderClaimedRewardItem()
    {
        Name = "ClaimedReward";
        Size = _resourceItemView.Size;
        _resourceOutline.Amount.Active = false;
        _resourceOutline.Icon.Tint = new Rgba(255, 255, 255, 90);
        _resourceOutline.Scale = new Vector2(1.12f);
        this.With(_resourceOutline, _resourceItemView);
    }

    public Task SetData(ResourceData reward, bool isPrefixActive, CancellationToken token)
    {
        // Both pictures must get the same reward, or the rim would not match the shape in front of
        // it.
        _resourceOutline.SetData(reward, isPrefixActive: false, iconScale: 1);
        _resourceItemView.SetData(reward, isPrefixActive, iconScale: 1);
        return Task.CompletedTask;
    }

    public void SetQuantityVisibility(bool show) => _resourceItemView.Amount.Active = show;
}
