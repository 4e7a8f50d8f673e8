namespace Kelbrine.Meta.Account;

/// <summary>What deleting the player needs of the teams: whether the player is in one, and leaving it.</summary>
public interface ITeamMembership
{
    bool IsInTeam { get; }

    Task LeaveTeam(CancellationToken cancellation);
}
