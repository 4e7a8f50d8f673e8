using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Offers;

/// <summary>
/// What the offer ladder tells of its pause between two ladders. Its manager registers itself as this, and the reminder
/// then follows it; without one, that reminder never starts.
/// </summary>
public interface IOfferLadderCooldown : IManager
{
    /// <summary>When the last ladder's cooldown ends, in UTC; null while there is none.</summary>
    DateTime? CooldownEndTime { get; }
}

/// <summary>
/// Asks everything that depends on the offer ladder to look at it again, after its record was changed by hand: its
/// progress reset, or the ladder unlocked.
/// </summary>
public readonly record struct OfferLadderForceUpdate(bool ResetProgress = false, bool Unlock = false);

/// <summary>The offer ladder changed; <paramref name="CreatedNew"/> when a new ladder began.</summary>
public readonly record struct OfferLadderUpdated(bool CreatedNew);

/// <summary>Announces the offer ladder again when its cooldown ends.</summary>
public sealed class OfferLadderNotificationSetter(
    LocalizationManager localization,
    NotificationManager notifications,
    IEnumerable<IOfferLadderCooldown> ladders,
    IDateTimeProvider clock)
    : NotificationSetter(
        NotificationConstants.Type.OfferLadderStarted,
        "notifications.offerLadderStarted",
        localization,
        notifications,
        ladders.FirstOrDefault())
{
    private readonly IOfferLadderCooldown? _ladder = ladders.FirstOrDefault();

    protected override DateTime? GetTarget() =>
        _ladder?.CooldownEndTime is { } end && clock.UtcNow < end ? Announce(end) : null;

    protected override void AddTriggers()
    {
        SetAgainOn<OfferLadderForceUpdate>();
        SetAgainOn<OfferLadderUpdated>(message => message.CreatedNew);
        base.AddTriggers();
    }
}
