using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.Ladders.Offer;

namespace Kelbrine.Playtest;

/// <summary>
/// <c>ladders</c>: the offer ladder (null while it is off or locked; else the current <c>step</c>, the number of
/// <c>steps</c>, whether it is <c>available</c>, its <c>end</c> and the <c>cooldownEnd</c> after which the next one starts)
/// and the invite ladder (null while it is off; else the <c>step</c>, the number of steps claimed, of <c>steps</c>, the
/// <c>friends</c> counted, the <c>claimable</c> steps, its <c>end</c> and whether that end has been announced).
/// </summary>
internal sealed class LadderDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var offer = driver.Get<OfferLadderManager>();
        var invite = driver.Get<InviteLadderManager>();
        fields["ladders"] = new Dictionary<string, object?>
        {
            ["offer"] = !offer.IsReady() || !offer.IsUnlocked ? null : new Dictionary<string, object?>
            {
                ["step"] = offer.CurrentLevel,
                ["steps"] = offer.Items.Count,
                ["available"] = offer.IsAvailable(),
                ["end"] = offer.EndTime?.ToString("O"),
                ["cooldownEnd"] = offer.CooldownEndTime?.ToString("O"),
            },
            ["invite"] = !invite.IsReady() ? null : new Dictionary<string, object?>
            {
                ["step"] = invite.ClaimedRewards.Count,
                ["steps"] = invite.Rewards.Count,
                ["friends"] = invite.InvitedFriends,
                ["claimable"] = invite.ClaimableRewards,
                ["end"] = invite.EventEnd.ToString("O"),
                ["ended"] = invite.EndPublished,
            },
        };
    }
}
