using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>The premium pass: its purchase, what it grants, and how long it lasts.</summary>
public sealed partial class BattlePassManager
{
    public bool HasInventoryPremium() => _inventory.GetValue(ResourceType.BattlePassPremium) > 0;

    public bool CanPurchase() => IsActive() && !HasEnded() && !HasInventoryPremium();

    public bool IsDatePremium(DateTime endDate) => IsReady() && _clock.UtcNow < endDate;

    public DateTime GetPremiumEndDate() =>
        HasInventoryPremium() && _storage?.EndDate is { } end ? end : default;

    /// <summary>The premium pass lasts one pass only.</summary>
    public void RemoveInventoryPremium()
    {
        if (HasInventoryPremium())
        {
            _inventory.ProcessAtomic(new ResourceData(ResourceType.BattlePassPremium, -1), EventIdConstants.BattlePassStarted);
        }
    }

    public void UpdateProfilePremiumEndDate() =>
        _profile.SetPremiumEndDate(HasInventoryPremium() ? _storage?.EndDate ?? default : default);

    /// <summary>The premium reward of the first stage only shows the pass: it stands claimed while the pass is held.</summary>
    public void UpdatePremiumClaimed()
    {
        var claimed = Storage.ClaimedPremiumRewards;
        var held = HasInventoryPremium();
        if (held && !claimed.Contains(0))
        {
            claimed.Add(0);
        }
        else if (!held && claimed.Contains(0))
        {
            claimed.Remove(0);
        }
    }

    /// <summary>Whether the premium pass came. Every failure of the purchase reaches the caller.</summary>
    public async Task<bool> PurchasePremiumPass(string actionSource, CancellationToken cancellation)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
        await _payments.BuyPackage(PaymentPackage, actionSource, hidePopups: false);
        await _payments.WaitPendingPurchase(linked.Token);
        return HasInventoryPremium();
    }

    /// <summary>None while the store does not know the product.</summary>
    public string? GetPrice() => _payments.GetProduct(PaymentPackage.ProductSku)?.Price;

    public IEnumerable<PaymentPackageData> GetPackages()
    {
        yield return PaymentPackage;
    }

    public IEnumerable<PaymentPackageData> GetAvailablePackages() => CanPurchase() ? GetPackages() : [];

    public bool IsShopFrontPageAvailable(PaymentPackageData package) => true;

    /// <summary>The shop sells the pass through the conversion popup, which then closes the shop.</summary>
    public PopupData CreateConversionPopupData(Action onPurchaseComplete, bool triggerFromGameplay) =>
        new BattlePassConversionPopupData(null, onPurchaseComplete, null, triggerFromGameplay, extraMoveCount: 0);

    public void DebugGivePremiumPass(string reason)
    {
        if (_inventory.GetValue(ResourceType.BattlePassPremium) < 1)
        {
            _inventory.ProcessAtomic(new ResourceData(ResourceType.BattlePassPremium, 1), reason);
        }
    }

    private void OnInventoryChanged(InventoryChanged change)
    {
        if (change.Type != ResourceType.BattlePassPremium)
        {
            return;
        }

        _lives.SetPremium(IsPremium);
        if (_storage?.EndDate is not null && IsPremium)
        {
            UpdateProfilePremiumEndDate();
            var missing = _lives.HowManyLivesMissing();
            if (missing > 0)
            {
                _inventory.ProcessAtomic(new ResourceData(ResourceType.Life, missing), EventIdConstants.BattlePassStarted);
            }

            Send(EventIdConstants.BattlePassPremiumPurchased);
        }

        UpdatePremiumClaimed();
        Save();
        NotifyUpdated(new(PremiumUpdated: true));
    }
}
