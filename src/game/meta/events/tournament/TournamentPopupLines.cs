using Kelbrine.Config;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>Asks the open tournament board to show what a place's chest holds.</summary>
public readonly record struct TournamentShowTooltip(Vector2 WorldPosition, IReadOnlyList<ResourceData>? Rewards);

/// <summary>A row of the tournament's board: each of the first places has its medal, and a chest can be looked into.</summary>
public class TournamentPopupLineRoot : RankPopupLineRoot
{
    private readonly Action<TournamentShowTooltip> _showTooltipPublisher = Broker.Publish;

    public const string ScoreIcon = "resources/trophy";

    public TournamentPopupLineRoot()
        : base(ScoreIcon)
    {
    }

    protected TournamentPopupLineRoot(string background)
        : base(ScoreIcon, background)
    {
    }

    public KBRButton hintChestButton => openTooltipButton;

    protected override ContextSource Source => ContextSource.Tournament;

    public void OpenTooltip() => _showTooltipPublisher(new TournamentShowTooltip(this.WorldCenter, ChestRewards));

    public override void RequestTooltip() => OpenTooltip();

    protected override void ShowBadges(int rank) => ShowBadge(rank > 0 && rank < badges.Length ? rank : 0);

    protected override void OnChestRewardsSet(IReadOnlyList<ResourceData>? chestRewards) =>
        hintChestButton.Interactable = chestRewards is { Count: > 0 };
}

/// <summary>The player's own tournament row, pinned over the list, keeping the name current.</summary>
public sealed class TournamentSpecialLineRoot : TournamentPopupLineRoot
{
    public TournamentSpecialLineRoot()
        : base("events/row-own") =>
        AddComponent(new PlayerUpdateListener(playerName, null, null, null, context)).Setup(null);
}

/// <summary>A light line of the tournament's board, lent a root while it is in sight.</summary>
public sealed class TournamentPopupLine : RankPopupLine<TournamentPopupLineRoot>
{
    protected override PoolKey RootPool => PoolKey.TournamentItemRoot;
}
