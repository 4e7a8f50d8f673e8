namespace Quorvane.Platform;

/// <summary>The local player as every service and the game server know them.</summary>
public interface IPlatformPlayer
{
    [Obsolete("This name information is not being saved within the account information, " +
        "use the cloud save feature to store this information")]
    string Name { get; }

    [Obsolete("Use AccountId instead")]
    string PrivatePlayerId { get; }

    [Obsolete("Use AccountId instead, it's the same as this ID")]
    string PublicPlayerId { get; }

    /// <summary>Always a UUID, so it is safe as the name of a folder.</summary>
    string AccountId { get; }

    string? AuthenticationToken { get; }
    DateTime BannedUntil { get; }
    string? BanReason { get; }
}

/// <summary>The side of the player that only identification uses.</summary>
public interface IPlatformPrivatePlayer
{
    void UpdatePlayer(IPlayerAccount account);
}
