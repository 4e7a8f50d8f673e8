namespace Quorvane.Platform;

/// <summary>The public face of a player, which any other player may read.</summary>
public interface IPlayerProfile
{
    string? Name { get; set; }
    string? AccountID { get; set; }
    string? Region { get; set; }
    string? PictureURL { get; set; }
    Dictionary<string, string>? Metadata { get; set; }
}

/// <inheritdoc cref="IPlayerProfile"/>
public sealed class PlayerProfile : IPlayerProfile
{
    public string? Name { get; set; }
    public string? AccountID { get; set; }
    public string? Region { get; set; }
    public string? PictureURL { get; set; }
    public Dictionary<string, string>? Metadata { get; set; }
}

/// <summary>Publishes the player's profile and reads those of others.</summary>
public interface IPlayerProfileManager
{
    /// <summary>The profile last published or fetched. Its metadata does not outlive a restart.</summary>
    IPlayerProfile? PlayerProfile { get; }

    /// <summary>Fails with 404 when the player has never published one.</summary>
    void FetchPlayerProfile(Action<IPlayerProfile>? onSuccess, Action<IPlatformError>? onError);

    /// <summary>Accounts without a profile are missing from the answer.</summary>
    void FetchPublicPlayerProfiles(
        IEnumerable<string> accountIds, Action<Dictionary<string, IPlayerProfile>>? onSuccess, Action<IPlatformError>? onError);

    void PublishPlayerProfile(IPlayerProfile profile, Action<IPlayerProfile>? onSuccess, Action<IPlatformError>? onError);
}
