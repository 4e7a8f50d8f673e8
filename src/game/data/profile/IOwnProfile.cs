using Kelbrine.Services;

namespace Kelbrine.Data;

/// <summary>The name and picture of the player at this device.</summary>
public interface IOwnProfile
{
    string PlayerName { get; set; }

    /// <summary>True while the name is the one that the game made up.</summary>
    bool IsDefaultPlayerName { get; set; }

    IPlayerMetadata ReadOnlyPlayerMetadata { get; }

    /// <summary>Asks the server's moderation. A failed request counts as a yes.</summary>
    Task<bool> IsValidName(string name, CancellationToken cancellation);
}

/// <summary>The player has chosen another picture.</summary>
public sealed record PlayerProfilePictureChanged(ProfilePictureKey SelectedProfilePicture);

/// <summary>The player's name, or the team that is shown with it, is about to be published.</summary>
public readonly record struct PlayerNameChangedEvent(string PlayerName);

/// <summary>One of the player's public values has changed.</summary>
public readonly record struct PlayerMetadataChanged(IPlayerMetadata PlayerMetadata);
