/*
 * Lets lives grow back one at a time up to a ceiling. InventoryManager holds the count, while the
 * ceilings, the refill price and the premium flag are kept here. Changes of lives go through
 * ProcessAtomic and come back as InventoryChanged, whose handler cuts any surplus and then stops
 * or starts the single refill timer. This includes changes made here, so the handler can be
 * entered again from its own clamp.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>Keeps the player's lives under their ceiling and refills them, by time or for coins.</summary>
public sealed class LifeManager(
    InventoryManager inventoryManager,
    ScheduleManager scheduleManager,
    IConfigurationManager configurationManager,
    UnlimitedResourceManager unlimitedResourceManager) : Manager, ILifeManager, ISchedulerSubscriber
{
    private static readonly ScheduleToken RefillTimer = new("LifeManager", "LifeRenewal", isPersistent: true);

    private int _refillCoins;
    private bool _isPremium;

    public override bool IsCore => true;

    /// <summary>The seconds that one life takes to come back.</summary>
    public int LifeDuration { get; private set; }

    public int MaxDefaultLives { get; private set; }
    public int MaxPremiumLives { get; private set; }

    /// <summary>
    /// Lives can exceed the ceiling: 7 of 5 gives -2 missing, which still counts as full.
    /// </summary>
    public bool IsLifeFull => HowManyLivesMissing() <= 0;

    private int Lives => inventoryManager.GetValue(ResourceType.Life);

    public int GetMaxLives() => _isPremium ? MaxPremiumLives : MaxDefaultLives;

    /// <summary>Negative above the ceiling.</summary>
    public int HowManyLivesMissing() => GetMaxLives() - Lives;

    public bool CanPlayLevel() => Lives > 0 || unlimitedResourceManager.HasUnlimitedResource(ResourceType.UnlimitedLife);

    /// <summary>In seconds; 0 when no life is on its way.</summary>
    public float GetTimeForNextLife() => scheduleManager.GetTimeToFinish(RefillTimer);

    /// <summary>
    /// The running timer brings the first life and each further one takes a full LifeDuration. With
    /// 3 missing, 600 seconds to go and 1800 per life, that is 600 + 1800 * 2 = 4200.
    /// </summary>
    public int GetTotalTimeLeftForFullLives() =>
        IsLifeFull ? 0 : (int)(GetTimeForNextLife() + LifeDuration * (HowManyLivesMissing() - 1));

    /// <summary>A negative amount, ready to be spent.</summary>
    public ResourceData GetRefillPrice() => new(ResourceType.Coin, -_refillCoins);

    public bool AddOneLife(string reason) => !IsLifeFull && ChangeLives(1, reason);

    /// <summary>Buys all missing lives. False, with nothing spent, when none is missing or the coins do not suffice.</summary>
    public bool FillLife(string reason) =>
        !IsLifeFull && inventoryManager.ProcessAtomic(GetRefillPrice(), reason) && ChangeLives(HowManyLivesMissing(), reason);

    /// <summary>Raises or lowers the ceiling. It is not saved, so its owner sets it again after every start.</summary>
    public void SetPremium(bool premium)
    {
        if (premium != _isPremium)
        {
            // Must change before the next two calls, which measure against the new ceiling.
            _isPremium = premium;
            ClampLives();
            SetSchedules();
            Broker.Publish(new MaxLivesUpdated());
        }
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        // Several periods can be reported at once, and no more lives are granted than are missing:
        // 5 periods with 2 missing give 2. A negative triggerCount would make Math.Clamp throw.
        ChangeLives(Math.Clamp(HowManyLivesMissing(), 0, triggerCount), EventIdConstants.ReplenishLife);
        // Needed when 0 lives were granted, for instance after the ceiling fell to the current
        // count: no InventoryChanged follows then, so the handler does not stop the timer.
        StopTimerWhenFull();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [inventoryManager, scheduleManager, configurationManager, unlimitedResourceManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        var config = configurationManager.ClientConfig;
        LifeDuration = Math.Max(1, config.GetValue(ClientConfigType.LifeDuration, 1800));
        MaxDefaultLives = config.GetValue(ClientConfigType.LifeMax, 5);
        MaxPremiumLives = config.GetValue(ClientConfigType.PremiumLifeMax, 8);
        _refillCoins = config.GetValue(ClientConfigType.LifeRefillCoinPrice, 900);
        // The ceilings must be read by now, or the handler would clamp against 0 and take all
        // lives.
        Subscribe<InventoryChanged>(OnInventoryChanged);
        SetSchedules();
        SetReady();
        return Task.CompletedTask;
    }

    private bool ChangeLives(int change, string reason) =>
        inventoryManager.ProcessAtomic(new ResourceData(ResourceType.Life, change), reason);

    private void OnInventoryChanged(InventoryChanged message)
    {
        if (message.Type == ResourceType.Life)
        {
            ClampLives();
            StopTimerWhenFull();
            SetSchedules();
        }
    }

    private void ClampLives()
    {
        // Premium players are not cut, even above their own ceiling. Otherwise 8 lives under a
        // ceiling of 5 give a change of -3.
        if (!_isPremium && Lives > MaxDefaultLives)
        {
            ChangeLives(MaxDefaultLives - Lives, EventIdConstants.PremiumLivesRemoved);
        }
    }

    private void StopTimerWhenFull()
    {
        if (IsLifeFull)
        {
            scheduleManager.RemoveSchedule(RefillTimer);
        }
    }

    private void SetSchedules()
    {
        // A timer that already exists is taken up, so losing another life does not restart the
        // wait. A full period begins only when there is none.
        if (!IsLifeFull && !scheduleManager.AttachSchedule(this, RefillTimer))
        {
            scheduleManager.Schedule(this, RefillTimer, LifeDuration, isRepeat: true);
        }
    }
}
