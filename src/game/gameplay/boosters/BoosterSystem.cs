/*
 * Takes a booster from the tap on its button to the end of its effect. BoosterClicked opens the
 * buy popup, cancels or selects; a selection then waits for a cell in OnHandleInput or for the
 * shuffle's confirmation, and Use runs the booster until OnBoosterCompleted. The phase lies in
 * shared fields: selected while _selectedButton is set, running while HasOngoingBooster is true.
 * The input lock is held only while a booster runs.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>
/// Idle, selected or running. A level that is played without a profile has no inventory and no popups; its boosters are free.
/// </summary>
public sealed class BoosterSystem(
    MaskingManager maskingManager,
    IConfigurationManager? configurationManager = null,
    PopupManager? popupManager = null,
    InventoryManager? inventoryManager = null) : SystemBase<IBoosterSystem>, IBoosterSystem
{
    private const int DefaultBuyAmount = 3;

    private readonly Dictionary<BoosterType, IBoosterBase> _boosters = [];
    /// <summary>
    /// One-time replacements, at most one for each type, which GetBooster prefers to the regular
    /// booster.
    /// </summary>
    private readonly Dictionary<BoosterType, IBoosterBase> _temporaryBoosters = [];
    private readonly BoosterCreatorSystem _creator = new();
    private IBoosterSystemView _boosterView = null!;
    private BoosterButton? _selectedButton;
    /// <summary>
    /// Outlives the selected button: Use releases the button, but the type stays until completion,
    /// where it tells which replacement to remove.
    /// </summary>
    private BoosterType _boosterState;

    public event Action? BoosterConfirmed;

    public event Action? BoosterCancelled;

    /// <summary>
    /// False blocks the tap. It is asked with null for a tap on a booster button and for input
    /// outside the cells, so a filter has to accept null.
    /// </summary>
    public Func<ICell?, bool>? HandleClickedFilter { get; set; }

    /// <summary>
    /// Holds for one selection only; Select sets it back to true after use.
    /// </summary>
    public bool ShowBoosterTop { get; set; }

    public bool IsBoosterActive => _selectedButton is not null;

    public bool HasOngoingBooster { get; private set; }

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        (ShowBoosterTop, _boosterState, HasOngoingBooster) = (true, BoosterType.None, false);
        _boosterView = _creator.CreateSystemView(Session.SessionScene.ZezurUIContainer.SafeAreaRoot);
        _boosterView.Initialize(Session);
        _boosterView.HandleInput += OnHandleInput;
        _boosterView.ShuffleConfirmed += OnShuffleConfirmed;
        _boosterView.ShuffleCanceled += OnShuffleCanceled;
        foreach (var info in BoosterInfo.All)
        {
            (_boosters[info.Type] = _creator.CreateBooster(info.Type)).Initialize(Session, _creator);
        }

        // What was still in flight at the selection can end the level, which locks every way of closing the panel.
        Subscribe<GameStateChanged>(_ => CloseBooster());
    }

    /// <summary>
    /// The board must be at rest in three ways: falls settled, no waits pending and nothing being
    /// destroyed.
    /// </summary>
    public bool CanUseBooster() =>
        Session.RequireSystem<IFallSystem>().IsBoardStabilized
        && !Session.RequireSystem<IWaitStateSystem>().HasOngoingWaits
        && !Session.RequireSystem<IDestroyerSystem>().HasDestroyingItems;

    public void BoosterClicked(BoosterButton button, ResourceType resourceType, BoosterType boosterType)
    {
        if (HandleClickedFilter?.Invoke(null) == false || HasOngoingBooster)
        {
            return;
        }

        // The amount of -1 asks whether one booster can be spent. Without an inventory the test
        // counts as failed, so a button that is not free leads to the popup, which without a popup
        // manager does nothing.
        if (!button.IsFree && inventoryManager?.IsValid(new ResourceData(resourceType, -1)) != true)
        {
            OpenBoosterBuyPopup(boosterType);
        }
        else if (IsBoosterActive)
        {
            // A tap on another usable booster also just cancels, and a second tap is needed to
            // select it.
            CloseBooster();
        }
        else if (CanUseBooster())
        {
            Select(button, boosterType);
        }
    }

    /// <summary>
    /// The index follows BoosterInfo.All, from 0 for Hammer to 3 for Shuffle; other values are
    /// ignored.
    /// </summary>
    public void GiveFreeBooster(int index)
    {
        if (index >= 0 && index < BoosterInfo.All.Count)
        {
            Session.SessionScene.ZezurUIContainer.HudController.GetBoosterButton(index).GiveFreeBooster();
        }
    }

    public void SetMasksForBoosterTutorial(IReadOnlyList<ICell> toBeActivatedCells)
    {
        maskingManager.RemoveSpriteMaskFromCells();
        maskingManager.AddSpriteMaskToCells(toBeActivatedCells, useUnderlayerItem: false);
        if (IsBoosterActive)
        {
            _boosterView.Reactivate(_boosterState, ShowBoosterTop);
        }
    }

    public void OverrideNextBooster(BoosterType boosterType, IBoosterBase booster)
    {
        // A replacement still waiting for this type is disposed, since the new one takes its
        // place.
        _temporaryBoosters.GetValueOrDefault(boosterType)?.Dispose();
        _temporaryBoosters[boosterType] = booster;
        booster.Initialize(Session, _creator);
    }

    public override void Dispose()
    {
        base.Dispose();
        HandleClickedFilter = null;
        _boosterView.Dispose();
        foreach (var booster in _boosters.Values.Concat(_temporaryBoosters.Values))
        {
            booster.Dispose();
        }

        _boosters.Clear();
        _temporaryBoosters.Clear();
    }

    /// <summary>
    /// None has no entry and would throw, so _boosterState must be set before this is called with
    /// it.
    /// </summary>
    private IBoosterBase GetBooster(BoosterType type) => _temporaryBoosters.GetValueOrDefault(type) ?? _boosters[type];

    private void Select(BoosterButton button, BoosterType type)
    {
        (_selectedButton, _boosterState) = (button, type);
        button.OnBoosterModeActivated();
        Broker.Publish(new BoosterSelectedEvent((int)type));
        maskingManager.OpenAllMasks();
        maskingManager.MoveObjectToDarkinator(button);
        _boosterView.Activate(type, ShowBoosterTop);
        ShowBoosterTop = true;
        if (type == BoosterType.Shuffle)
        {
            // A shuffle has no target cell, so it asks for confirmation instead of opening the
            // board for a tap.
            _boosterView.ActivateShufflePopup();
        }
        else
        {
            maskingManager.AddSpriteMaskToBoard();
        }
    }

    /// <summary>Ends a selection, if there is one, without using the booster.</summary>
    private void CloseBooster()
    {
        // This check lets the method run on every game state change. While a booster runs its
        // button is already released, so _boosterState is left alone for OnBoosterCompleted.
        if (IsBoosterActive)
        {
            // Raised before anything is cleared, so listeners still see the booster as active.
            BoosterCancelled?.Invoke();
            ClosePanel();
            ReleaseButton();
            _boosterState = BoosterType.None;
        }
    }

    private void ClosePanel()
    {
        _boosterView.Deactivate();
        _boosterView.DeactivateShufflePopup();

        // The holes go when the fade is over; without them the board would blink dark.
        maskingManager.CloseAllMasks();
    }

    private void ReleaseButton()
    {
        _selectedButton?.OnBoosterModeDeactivated();
        _selectedButton = null;
    }

    private void OnHandleInput(ICell? cell)
    {
        if (!IsBoosterActive || HandleClickedFilter?.Invoke(cell) == false)
        {
            return;
        }

        // Input outside the cells cancels, while a cell that cannot take the hit leaves the
        // selection open for another try.
        if (cell is null)
        {
            CloseBooster();
        }
        else if (CanUseBoosterOnCell(cell))
        {
            AudioManager.PlayFx(_boosterState.Info().UseSound);
            Use(cell);
        }
    }

    // Many obstacles accept a hit of any kind, but a shuffle is only ever spent through its confirmation.
    // A producer that has closed still says yes to a hit, and then drops it.
    private bool CanUseBoosterOnCell(ICell cell) =>
        _boosterState != BoosterType.Shuffle
        && cell.IsGameAreaAndHasPriorItem
        && cell.PriorItem.GameplayObjectComponent.Active
        && cell.PriorItem.CanBeDamaged(new Damage(Damage.GetId(), GetBooster(_boosterState).GetDamageType(), cell));

    // The plan moves containers by their cells, so it cannot be made while anything else is moving or aiming at them.
    private void OnShuffleConfirmed()
    {
        // A confirmation that comes too early is dropped, and the selection stays open.
        if (IsBoosterActive && !Session.InputDisabled && !Session.AreThereAnyActions())
        {
            Use(null);
        }
    }

    private void OnShuffleCanceled()
    {
        CloseBooster();
        // Runs even when nothing was selected and CloseBooster did nothing.
        _boosterView.ForcedDeactivate();
    }

    /// <summary>
    /// The cell is null for a shuffle.
    /// </summary>
    private void Use(ICell? cell)
    {
        ClosePanel();
        // The booster is looked up only further down, so a replacement set by a listener of this
        // event is the one that runs.
        BoosterConfirmed?.Invoke();
        ReleaseButton();
        Broker.Publish(new BoosterUsedEvent(_boosterState));
        // The lock, the flag and the handler are in place before Activate, so that even a booster
        // which completes within that call is cleaned up in the right order.
        Session.DisableInput(LockBinKey);
        HasOngoingBooster = true;
        var booster = GetBooster(_boosterState);
        booster.OnCompleted += OnBoosterCompleted;
        booster.Activate(cell);
    }

    private void OnBoosterCompleted(BoosterBase booster)
    {
        // Regular boosters are used again, and a handler left behind would run twice the next
        // time.
        booster.OnCompleted -= OnBoosterCompleted;
        // Removes only the replacement that has just run. One that was queued while the regular
        // booster ran stays for the next use.
        if (_temporaryBoosters.GetValueOrDefault(_boosterState) == booster)
        {
            _temporaryBoosters.Remove(_boosterState);
            booster.Dispose();
        }

        (HasOngoingBooster, _boosterState) = (false, BoosterType.None);
        Session.EnableInput(LockBinKey);
    }

    private void OpenBoosterBuyPopup(BoosterType type)
    {
        var (info, config) = (type.Info(), configurationManager?.ClientConfig ?? new ClientConfig());
        // The price is a spend, so the default is negated: 1900 is passed as -1900, and a
        // configured price has to be negative as well.
        var data = new BuyTwoPanelPopupData(
            info.BuyTitleKey,
            info.BuyDescriptionKey,
            type.ToPopupVisualAssetName(),
            price: new ResourceData(ResourceType.Coin, config.GetValue(info.PriceKey, -info.DefaultPrice)),
            reward: new ResourceData(info.Resource, config.GetValue(ClientConfigType.BoosterBuyAmount, DefaultBuyAmount)),
            actionSource: type.ToString(),
            showCoinHud: false,
            info.BuyReason);
        popupManager?.Open(data, PopupShowActions.HideAll).Forget();
    }
}
