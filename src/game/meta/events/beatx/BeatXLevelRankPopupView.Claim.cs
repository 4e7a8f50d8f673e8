/*
 * Switches parts of the popup on and off for a race that is over or can no longer be won. The
 * popup first calls EventFinishedLayout or InitialClaimSetup, and after the gallop SetupClaim
 * completes the claim. Two flags link these calls: a finished event stops SetupClaim, and a setup
 * already done is not repeated.
 */
using Kelbrine.Config;

namespace Kelbrine.Meta.Events.BeatX;

// The layouts of a race that is over: the player's place and prize, or the note that there is none.
public sealed partial class BeatXLevelRankPopupView
{
    public bool WasClaimSetupDone => _wasClaimSetupDone;

    public bool EventIsFinished => _eventIsFinished;

    public IReadOnlyList<ResourceData>? ChestRewards => _chestRewards;

    public void HideButtonHolder() => ButtonHolder.Active = false;

    public void EventFinishedLayout()
    {
        EventFinishedRoot.Active = true;
        foreach (var item in ItemsToHideOnFinished)
        {
            item.Active = false;
        }

        ButtonHolder.Active = ConfirmButton.Active = NoReward.Active = true;
        _eventIsFinished = true;
    }

    public void InitialClaimSetup(bool canClaimAnActualReward, int myRank, RankReward? rankReward, bool isEventFinished)
    {
        _wasClaimSetupDone = true;
        foreach (var item in ToHideOnClaim)
        {
            item.Active = false;
        }

        InfoButton.Active = InfoButtonBack.Active = false;
        ClaimText.SetWithLocalization(canClaimAnActualReward ? "tournament.claim.popup.button" : "continue");
        EventFinishedRoot.Active = true;
        // Ranks 1, 2 and 3 give indexes 0, 1 and 2, and rank 5 is held at 2. Rank 0, a player
        // without a row, gives -1, so no icon matches and all are hidden.
        var place = Math.Min(myRank, EventFinishedRanks.Count) - 1;
        for (var index = 0; index < EventFinishedRanks.Count; index++)
        {
            EventFinishedRanks[index].Active = index == place;
            ChestIcons[index].Active = index == place;
        }

        NoReward.Active = rankReward is null;
        LoadTopRewardRewardImage(rankReward);
        // Stays last because it may switch NoReward on again for a player whose place has a reward
        // that cannot be claimed.
        ShowCantClaimPrize(canClaimAnActualReward, isEventFinished);
    }

    public void ShowCantClaimPrize(bool canClaim, bool isEventFinished)
    {
        if (canClaim || isEventFinished)
        {
            return;
        }

        foreach (var item in ItemsToHideUnderLevel15InClaim)
        {
            item.Active = false;
        }

        ButtonHolder.Active = ConfirmButton.Active = NoReward.Active = true;
    }

    public void SetupClaim(bool canClaimAnActualReward, int myRank, RankReward? rankReward, bool isFinished, List<ResourceData>? chestRewards)
    {
        // Stored before the early return, so ChestRewards is current for a finished event as well.
        _chestRewards = chestRewards;
        if (_eventIsFinished)
        {
            return;
        }

        if (!_wasClaimSetupDone)
        {
            InitialClaimSetup(canClaimAnActualReward, myRank, rankReward, isFinished);
        }

        if (canClaimAnActualReward)
        {
            ClaimButtonAnimation.Active = true;
        }
    }

    public void LoadTopRewardRewardImage(RankReward? rankReward)
    {
        // Only the first reward is shown; a null reward or an empty list hides the picture.
        if (rankReward is { Rewards: [var first, ..] })
        {
            TopRewardRewardView.SetData(first, isPrefixActive: true);
            TopRewardRewardView.Active = true;
        }
        else
        {
            TopRewardRewardView.Active = false;
        }
    }
}
