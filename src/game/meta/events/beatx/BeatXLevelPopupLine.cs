using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>
/// A light line of the race as a list, lent a pooled root while it is in sight. The race draws horses rather than
/// lines; the pair serves a list of the same board.
/// </summary>
public sealed class BeatXLevelPopupLine : RankPopupLine<BeatXLevelPopupLineRoot>
{
    protected override PoolKey RootPool => PoolKey.BeatXItemRoot;

    /// <summary>What the line shows: the name, the place, the levels beaten and the place's prize.</summary>
    public void AddMetadata(string username, int rank, int level, RankReward? reward, bool hide) =>
        AddMetadata(new LeaderboardPlayerData { Username = username, Rank = rank, Score = level }, reward, chestRewards: null, hide);
}

/// <summary>A row of the race: the place with its medal for the first three, the name, the levels and the prize.</summary>
public sealed class BeatXLevelPopupLineRoot() : RankPopupLineRoot("events/beat-levels-icon")
{
    public const string AssetKey = "BeatXLevelLeaderboardItemRoot";

    protected override ContextSource Source => ContextSource.BeatXLevels;

    public void FillLine(string username, int rank, int level, RankReward? rankReward) =>
        FillLine(new LeaderboardPlayerData { Username = username, Rank = rank, Score = level }, rankReward, chestRewards: null);

    // The race's prizes are chests that the list does not open.
    public override void RequestTooltip()
    {
    }

    protected override void ShowBadges(int rank) => ShowBadge(rank >= 1 && rank < badges.Length ? rank : 0);
}

/// <summary>The root of the race's lines, for its pool.</summary>
internal sealed class BeatXLevelsContent : IAssetSource
{
    public void Register(AssetRegistry assets) => assets.AddPrefab(BeatXLevelPopupLineRoot.AssetKey, () => new BeatXLevelPopupLineRoot());
}
