/*
 * Runs one booster slot of the level HUD. A tap passes through Click, which raises Clicked, and
 * Select then hands the booster to the booster system if the board can take one. While its booster
 * is selected, the button listens for BoosterConfirmed, and that handler reports the use and takes
 * one from the inventory unless the use is free. Initialize has to run before a tap can do
 * anything, because it supplies the session and the booster system. SetState keeps the locked and
 * unlocked looks in step with the unlock manager.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Shows a booster's lock or stock, selects it, and is the only place where one is taken from the inventory.</summary>
public sealed class BoosterButton : KBRButton, IDisposable
{
    public const float Side = 144;

    /// <summary>The room between "Level" and its number, as wide as a space of the lock's caption.</summary>
    private const float WordGap = 10;

    private static readonly Vector2 Corner = new(52, -48);

    private readonly BoosterInfo _info;
    private readonly Sprite _plate = new("ui/hud-panel", Side, Side + 8);
    private readonly Node _stock = new Node("Stock").At(Corner);
    private readonly Node _pipFree;
    private GameSession? _gameSession;
    private IBoosterSystem _boosterSystem = null!;
    private InventoryManager? _inventoryManager;
    private IDisposable? _messageSubscription;

    public BoosterButton(BoosterType type)
    {
        (_info, Size, Face) = (type.Info(), new Vector2(Side), _plate);
        Vfx = Add(new Node(nameof(Vfx))
        {
            new Sprite("fx/rays", 300, 300) { Tint = Palette.Yellow.Light }.With(new UiRectRotator { OneTimeDuration = 9 }),
            new Sprite("fx/glow", 280, 280) { Tint = Palette.Yellow.Base },
        }.Inactive());
        Add(_plate);

        var freeStyle = (TextStyles.Outlined with { Size = 28 }).OutlinedIn(KitColor.Green);
        _pipFree = new Sprite("ui/badge-green", 104, 52) { SliceScale = 0.8f }.Named("FreeMark").At(0, -60)
            .With(Texts.Styled(freeStyle, "booster.free", 84, 36).At(0, 2));
        var icon = Sprite.Icon(_info.Resource.IconKey(), 104).At(0, 10);
        UnlockedState = Add(new Node(nameof(UnlockedState)) { icon, _stock, _pipFree });

        UnlockLevelText = Texts.Outlined(size: 26);
        LockedState = Add(new Node(nameof(LockedState))
        {
            Sprite.Icon("icons/lock", 76).At(0, 18),
            new Sprite("ui/pill-dark", Side + 4, 48) { SliceScale = 0.75f }.At(0, -54)
                .With(new Row(WordGap) { Texts.Outlined("booster.unlock-level", size: 26), UnlockLevelText }.At(0, 1)),
        });
        Clicked += Select;
    }

    public Node UnlockedState { get; }

    public Node LockedState { get; }

    /// <summary>Shines while the booster is selected.</summary>
    public Node Vfx { get; }

    public KBRText UnlockLevelText { get; }

    /// <summary>A level without a profile has no stock to show.</summary>
    public BasicInventoryItemDisplay? InventoryItemDisplay { get; private set; }

    /// <summary>Whether the next use costs nothing.</summary>
    public bool IsFree
    {
        get;
        // One assignment sets the flag, the free mark and the stock together, so the mark and the
        // amount never show at once: true shows the mark and hides the stock, false does the
        // reverse.
        private set => (field, _pipFree.Active, _stock.Visible) = (value, value, !value);
    }

    /// <summary>
    /// Without an unlock manager the call yields null, and null != false is true, so the booster
    /// counts as unlocked.
    /// </summary>
    public bool IsUnlocked => this.OptionalService<IUnlockManager>()?.IsUnlocked(_info.Type.ToUnlockType()) != false;

    public void Initialize(GameSession session)
    {
        (_gameSession, _boosterSystem) = (session, session.RequireSystem<IBoosterSystem>());
        _inventoryManager = this.OptionalService<InventoryManager>();
        // The message's content is ignored: whichever item was unlocked, the button asks the
        // unlock manager again.
        _messageSubscription = Broker.Subscribe<UnlockedItem>(_ => SetState());
        if (_inventoryManager is not null)
        {
            // A second Initialize keeps the display that is already there instead of adding
            // another component.
            InventoryItemDisplay ??= BuildStock();
        }

        // With no inventory there is nothing to pay from, so every use is free; with one, the
        // button starts out charging.
        IsFree = _inventoryManager is null;
        SetState();
    }

    public void SetState()
    {
        (UnlockedState.Active, LockedState.Active) = (IsUnlocked, !IsUnlocked);
        // The plate's grey depends on LockedState, which has just changed without Interactable
        // changing, so the refresh is called by hand.
        OnInteractableChanged();
        if (LockedState.Active)
        {
            // Without a configuration manager the level comes from a default ClientConfig, so the
            // caption still gets a number.
            var config = this.OptionalService<IConfigurationManager>()?.ClientConfig ?? new ClientConfig();
            UnlockLevelText.Text = config.GetLevelRequirement(_info.Type.ToUnlockType()).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetColor(KitColor color) => _plate.Key = HudPanel.ArtOf(color);

    public void GiveFreeBooster() => IsFree = true;

    public void OnBoosterModeActivated()
    {
        // BoosterConfirmed does not say which booster was used. Listening only while selected
        // keeps the use of another booster from being charged to this button.
        _boosterSystem.BoosterConfirmed += OnBoosterConfirmed;
        Vfx.Active = true;
    }

    public void OnBoosterModeDeactivated()
    {
        _boosterSystem.BoosterConfirmed -= OnBoosterConfirmed;
        Vfx.Active = false;
    }

    public void Dispose()
    {
        // Clearing the session also makes the check in Click fail, so a disposed button selects
        // nothing. A second call finds null and does nothing, which matters because OnDestroy
        // calls this too.
        _messageSubscription?.Dispose();
        (_messageSubscription, _gameSession) = (null, null);
    }

    protected override void OnDestroy() => Dispose();

    protected override void OnInteractableChanged() => _plate.IsGreyed = !Interactable || LockedState.Active;

    protected override bool AcceptsPress() => UnlockedState.Active && base.AcceptsPress();

    protected override void Click()
    {
        // The pattern fails on a null session as well, so a tap before Initialize or after Dispose
        // is dropped here, before Select can reach the booster system.
        if (_gameSession is { InputDisabled.IsLocked: false } && UnlockedState.Active && Interactable)
        {
            base.Click();
        }
    }

    private BasicInventoryItemDisplay BuildStock()
    {
        var amount = Texts.Styled((TextStyles.Outlined with { Size = 32 }).OutlinedIn(KitColor.Red), width: 48, height: 44).At(0, 3);
        amount.Wraps = false;
        return AddComponent(new BasicInventoryItemDisplay
        {
            Type = _info.Resource,
            AmountText = amount,
            NonEmptyState = _stock.Add(new Sprite("ui/badge", 64, 64).With(amount).Inactive()),
            EmptyState = _stock.Add(Sprite.Icon("ui/plus", 64).Inactive()),
        });
    }

    private void Select()
    {
        if (_boosterSystem.CanUseBooster())
        {
            _boosterSystem.BoosterClicked(this, _info.Resource, _info.Type);
        }
    }

    private void OnBoosterConfirmed()
    {
        // Sent before the stock is reduced, so the count is the one before this use: with 3 in
        // stock it reports 3, and the inventory then goes to 2. Without an inventory it reports 0.
        AnalyticsManager.SendAction(EventIdConstants.UseInLevelBooster, new Dictionary<string, string>
        {
            [EventAttributeConstants.InLevelBoosterID] = AnalyticsManager.Format((int)_info.Type),
            [EventAttributeConstants.TypeOfBooster] = $"{(int)_info.Type}-{_info.Type}",
            [EventAttributeConstants.CountOfTheBooster] = AnalyticsManager.Format(_inventoryManager?.GetValue(_info.Resource) ?? 0),
        });
        if (!IsFree)
        {
            _inventoryManager?.ProcessAtomic(new ResourceData(_info.Resource, -1), EventIdConstants.UseInLevelBooster);
        }

        // A free use is spent here: with an inventory the flag falls back to false and the next
        // use costs one, without an inventory it stays true.
        IsFree = _inventoryManager is null;
    }
}
