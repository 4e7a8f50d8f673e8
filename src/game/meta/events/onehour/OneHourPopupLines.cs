using Kelbrine.Config;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>Asks the open one-hour board to show what a place's chest holds.</summary>
public readonly record struct OneHourShowTooltip(Vector2 WorldPosition, IReadOnlyList<ResourceData>? Rewards);

/// <summary>A row of the one-hour race's board: only the winner has a badge.</summary>
public class OneHourPopupLineRoot : RankPopupLineRoot
{
    private readonly Action<OneHourShowTooltip> _showTooltipPublisher = Broker.Publish;

    public const string ScoreIcon = "events/one-hour-counter";

    public OneHourPopupLineRoot()
        : base(ScoreIcon)
    {
    }

    protected OneHourPopupLineRoot(string background)
        : base(ScoreIcon, background)
    {
    }

    protected override ContextSource Source => ContextSource.OneHour;

    public void ShowTooltip() => _showTooltipPublisher(new OneHourShowTooltip(openTooltipButton.WorldCenter, ChestRewards));

    public override void RequestTooltip() => ShowTooltip();

    protected override void ShowBadges(int rank) => ShowBadge(rank == 1 && rank < badges.Length ? rank : 0);
}

/// <summary>The player's own one-hour row, pinned over the list, keeping the name current.</summary>
public sealed class OneHourSpecialLineRoot : OneHourPopupLineRoot
{
    public OneHourSpecialLineRoot()
        : base("events/row-own") =>
        AddComponent(new PlayerUpdateListener(playerName, null, null, null, context)).Setup(null);
}

/// <summary>A light line of the one-hour board, lent a root while it is in sight.</summary>
public sealed class OneHourPopupLine : RankPopupLine<OneHourPopupLineRoot>
{
    protected override PoolKey RootPool => PoolKey.OneHourItemRoot;
}
