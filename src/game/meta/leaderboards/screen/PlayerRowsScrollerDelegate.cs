using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// A list whose own row is a player's line: the board of players and the friends tab's lists. The pinned copy of the
/// own row follows the player's name, team and public data, and casts its shadow while it waits at the bottom edge.
/// </summary>
public abstract class PlayerRowsScrollerDelegate : CommonScrollerDelegate
{
    protected PlayerRowsScrollerDelegate(string name)
        : base(name) => meView = Add(new PlayerScrollItemView(isMeView: true)).Inactive();

    public PlayerScrollItemView meView { get; }

    /// <summary>The player's own row, while the list holds one.</summary>
    protected abstract LeaderboardPlayerData? OwnRow { get; }

    public override void UpdatePlayerName(string name) => RefillOwnRow(row => row.Username = name);

    public override void UpdatePlayerTeam(Clan team) => RefillOwnRow(row => row.SetTeam(team));

    public override void UpdatePlayerMetadata(IPlayerMetadata metadata) => RefillOwnRow(row => row.PlayerMetadata.CopyFrom(metadata));

    public override void SetMeIsInBottom(bool isInBottom)
    {
        base.SetMeIsInBottom(isInBottom);
        meView.ShowShadow(isInBottom);
    }

    public override void MySetToTop()
    {
        base.MySetToTop();
        meView.ShowShadow(false);
    }

    public override Node? GetMyTransform() => meView;

    /// <summary>The team pictures that the pinned copy of the row draws its badge from.</summary>
    protected virtual TeamsCollection? TeamsOf(LeaderboardPlayerData row) => teamsCollection;

    private void RefillOwnRow(Action<LeaderboardPlayerData> change)
    {
        if (OwnRow is { } row)
        {
            change(row);
            meView.SetData(row, TeamsOf(row));
        }
    }
}
