using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>The services that every event's rank popup uses, in one parameter.</summary>
public sealed record RankPopupServices(
    TextTweenManager TextTweens,
    ChestManager Chests,
    TooltipManager Tooltips,
    LeaderboardPlayerDataBuilderProvider DataBuilderProvider);

/// <summary>
/// What the events' rank popups share: reading the board online with the cache as the fallback, building a line per
/// entry with the reward of its place, pinning the player's own line, the reward tooltips and the floating failure
/// notes. Each event's popup keeps its own flow: its analytics, cache ages, claim and failure paths differ on purpose.
/// </summary>
public abstract class RankPopup<TView, TData, TLine, TRoot>(EventManager manager, RankPopupServices services)
    : EventPopup<TView, TData>(services.TextTweens)
    where TView : RankPopupView<TLine, TRoot>
    where TData : PopupData
    where TLine : RankPopupLine<TRoot>, new()
    where TRoot : RankPopupLineRoot
{
    private TooltipView? _tooltip;

    /// <summary>The reward of the player's place in the last list drawn; none until the player's line is seen.</summary>
    protected RankReward? MyReward { get; private set; }

    /// <summary>The player's place in the last list drawn; 0 until the player's line is seen.</summary>
    protected int MyRank { get; private set; }

    protected List<LeaderboardEntry>? OldRanks { get; private set; }

    protected RankPopupServices Services => services;

    protected abstract IKelbrineLogger Log { get; }

    protected abstract PoolKey RootPool { get; }

    protected abstract string RootAsset { get; }

    /// <summary>Stops the popup's stale work: a cancelled load, a popup going away or a view already gone.</summary>
    protected bool IsGone(CancellationToken token) => token.IsCancellationRequested || IsDisposed || View.IsDestroyed || View.IsDisposed;

    protected abstract RankReward? GetRewardForRank(int rank);

    /// <summary>
    /// Creates the pool of line roots unless it exists. The pool itself is asked, so a first opening whose creation was
    /// cancelled leaves the next one to create it.
    /// </summary>
    protected async Task EnsureRootPool(CancellationToken token)
    {
        if (!PoolManager.Instance.ContainsPool(RootPool))
        {
            await PoolManager.Instance.InitPool(RootPool, token, RootAsset, defaultCapacity: 1, maxCapacity: 100);
        }
    }

    /// <summary>Reads the board online and, when that throws, from the cache.</summary>
    protected async Task RefreshWithFallback(CancellationToken token, int onlineCacheSeconds, bool checkBeforeCompare)
    {
        try
        {
            await RefreshList(FetchMode.Online, token, onlineCacheSeconds, checkBeforeCompare);
        }
        catch (Exception error)
        {
            Log.Debug($"Failed to fetch online ranks due to {error.Message}");
            if (!IsGone(token))
            {
                await RefreshList(FetchMode.Offline, token, 10, checkBeforeCompare);
            }
        }
    }

    /// <summary>Fetches the board and draws it again when it differs from the one drawn.</summary>
    protected async Task RefreshList(FetchMode fetchMode, CancellationToken token, int onlineCacheSeconds, bool checkBeforeCompare)
    {
        var ranks = await manager.FetchLeaderboard(fetchMode, onlineCacheSeconds, allowRankPublish: true);
        if (checkBeforeCompare && IsGone(token))
        {
            return;
        }

        var changed = CompareRanks(ranks);
        OldRanks = ranks;
        if (!changed || View.IsDestroyed)
        {
            return;
        }

        View.ClearLeaderboard();
        var builder = services.DataBuilderProvider.CreateBuilder();
        if (ranks.Count == 0)
        {
            View.Redraw(hideFollower: true);
            return;
        }

        var found = false;
        foreach (var entry in ranks)
        {
            if (token.IsCancellationRequested)
            {
                return;
            }

            var row = builder.BasedOnEntry(entry).WithRawScore().Build();
            var reward = GetRewardForRank(row.Rank);
            var chestRewards = services.Chests.FetchChestRewardsFromSingleChestOrNull(reward?.Rewards);
            var toFollow = View.AddItem(row, reward, chestRewards);
            if (row.IsMe)
            {
                (MyReward, MyRank) = (reward, row.Rank);
                View.AddFollowerItem(row, toFollow, reward, chestRewards);
                found = true;
            }
        }

        View.Redraw(hideFollower: !found);
    }

    /// <summary>Whether the fetched board differs from the one drawn: in length, or in an id, score, name or place.</summary>
    protected bool CompareRanks(List<LeaderboardEntry> ranks)
    {
        if (OldRanks is null || OldRanks.Count != ranks.Count)
        {
            return true;
        }

        for (var i = 0; i < ranks.Count; i++)
        {
            var (now, was) = (ranks[i], OldRanks[i]);
            if (now.Id != was.Id || now.Score != was.Score || now.Nick != was.Nick || now.Rank != was.Rank)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Claims, on the player's behalf, a final place that has nothing to claim; a claim that went through lets the
    /// confirm button simply close the popup, and one that throws leaves the event claimable. False when the popup went
    /// away meanwhile, and its loading should stop.
    /// </summary>
    /// <param name="claim">The event's claim; true when it went through.</param>
    /// <param name="onClaimed">What the event does next after a claim that went through.</param>
    protected async Task<bool> AutoClaim(Func<Task<bool>> claim, CancellationToken token, Action? onClaimed = null)
    {
        try
        {
            var claimed = await claim();
            if (IsGone(token))
            {
                return false;
            }

            if (claimed)
            {
                AutoClaimed = true;
                onClaimed?.Invoke();
            }
        }
        catch (Exception error)
        {
            Log.Debug($"Auto claim failed.{error.Message}");
        }

        return true;
    }

    /// <summary>Shows what a chest of a place holds; a place without chest contents opens nothing.</summary>
    protected void CreateToolTip(Vector2 worldPosition, IReadOnlyList<ResourceData>? rewards)
    {
        if (rewards is not { Count: > 0 } || View.IsDestroyed)
        {
            return;
        }

        _tooltip?.Dispose();
        _tooltip = services.Tooltips.CreateTooltip(View.TooltipParent, worldPosition, View.TooltipViewPort, autoRelease: true);
        SetTooltipPosition(_tooltip);
        _tooltip.SetRewards(rewards);
    }

    protected void SetTooltipPosition(TooltipView tooltip) =>
        tooltip.Position += tooltip.IsPointingDown() ? View.TooltipOffsetPointingDown : View.TooltipOffsetPointingUp;

    protected void DisposeTooltip()
    {
        _tooltip?.Dispose();
        _tooltip = null;
    }

    protected override async Task OnDisappear(bool isImmediate)
    {
        await base.OnDisappear(isImmediate);
        DisposeTooltip();
    }
}
