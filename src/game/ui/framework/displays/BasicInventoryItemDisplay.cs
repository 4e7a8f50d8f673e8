using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>Keeps a text showing the balance of one resource. Its add button opens the shop.</summary>
public class BasicInventoryItemDisplay : Component
{
    private string? _liftedActionSource;

    public required ResourceType Type { get; init; }

    public required KBRText AmountText { get; init; }

    /// <summary>Tells analytics from where the popups of the add button were opened.</summary>
    public string ActionSource { get; set; } = "";

    public KBRButton? AddButton { get; init; }

    public Node? EmptyState { get; init; }

    public Node? NonEmptyState { get; init; }

    /// <summary>Plays while the display is lifted.</summary>
    public Shine? ShineEffect { get; init; }

    protected bool IsReady { get; private set; }

    private IResourceBalances Inventory => field ??= Node.Service<IResourceBalances>();

    public void Refresh() => SetState();

    public virtual void SetState() => SetState(Inventory.GetValue(Type));

    public void SetState(int value)
    {
        (AmountText.Active, AmountText.Text) = (true, value.ToFormattedString());
        EmptyState?.Active = value == 0;
        NonEmptyState?.Active = value > 0;
    }

    /// <summary>A booster that is free in this level shows no count.</summary>
    public void SetFreeState()
    {
        AmountText.Active = false;
        EmptyState?.Active = false;
        NonEmptyState?.Active = false;
    }

    /// <summary>Shows another balance, while rewards are still in the air, until the next real change.</summary>
    public virtual void SetFakeState(int delta) => SetState(Inventory.GetValue(Type) + delta);

    /// <summary>Lifts the display above a popup's backdrop, where it stays tappable on that popup's behalf.</summary>
    public void BringToFront(bool isFront, string? actionSource = null)
    {
        Node.SortingOrder = isFront ? UiOrder.LiftedHudItem : UiOrder.HudItem;
        _liftedActionSource = isFront ? actionSource : null;
        ShineEffect?.Stop();
        if (isFront)
        {
            ShineEffect?.Play();
        }
    }

    public void SetButtonEnabled(bool isEnabled) => AddButton?.Interactable = isEnabled;

    protected override void OnCreate() => AmountText.Active = false;

    protected override void OnStart() => Start().Forget();

    /// <summary>The managers that must be ready before anything is shown.</summary>
    protected virtual IEnumerable<IManager> GetManagers() => [Inventory];

    protected virtual void OnAddType() =>
        Node.OpenShortcut(PopupShortcut.Shop, _liftedActionSource ?? ActionSource, PopupShowActions.HideAll);

    /// <summary>Listens for as long as the display exists, and ignores what comes before it is ready.</summary>
    protected void Subscribe<T>(Func<T, bool> concernsThis, Action<T> handle) => Broker.Subscribe<T>(message =>
    {
        if (IsReady && concernsThis(message))
        {
            handle(message);
        }
    }).AddTo(this);

    private async Task Start()
    {
        Subscribe<InventoryChanged>(change => change.Type == Type, _ => SetState());
        Subscribe<FakeInventoryChanged>(change => change.Type == Type, change => SetFakeState(change.Delta));
        if (!GetManagers().AreAllReady())
        {
            await Wait.Until(() => GetManagers().AreAllReady(), DestroyToken);
        }

        AddButton?.Clicked += OnAddType;
        IsReady = true;
        SetState();
    }
}

/// <summary>The stars. Its add button explains how to earn them, and offers a level.</summary>
public sealed class StarInventoryItemDisplay : BasicInventoryItemDisplay
{
    protected override void OnAddType() => Node.Service<PopupManager>().Open(
        new ConfirmationTwoPanelPopupData(
            Localizer.Localize("star.inventory.earn-stars.title"),
            Localizer.Localize("star.inventory.earn-stars.message"),
            UiVisuals.EarnStars,
            isTapOutsideEnabled: true,
            onConfirm: () => Node.OpenShortcut(PopupShortcut.PreLevel, ActionSource, PopupShowActions.CloseAll)),
        PopupShowActions.HideAll,
        DestroyToken).Forget();
}
