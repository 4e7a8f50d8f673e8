using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The side of the player's profile that is kept in step with the game server.</summary>
public interface IPlayerIdentity : IManager
{
    string PlayerName { get; }

    bool AccountCreationDateIsSynced { get; }

    /// <summary>A copy of the team pairs. "TeamId" and "TeamName" have no value outside a team.</summary>
    Dictionary<string, string?> GetLocalMetadata();

    /// <summary>Keeps the earlier of this date and the stored one.</summary>
    void SetAccountCreationDate(DateTime date);
}
