namespace Kelbrine.Data;

/// <summary>The pictures that a player can go by. Saves and other players' devices know the numbers.</summary>
public enum ProfilePictureKey : byte
{
    Cat = 0,
    Dog = 1,
    Dad = 2,
    Mom = 3,
    Girl = 4,
    Kid = 5,
    Bird = 6,
    Dino = 7,
    Beaver = 8,
    Hedgehog = 9,
    Donut = 10,
    Undefined = 254,
    Facebook = 255,
}

/// <summary>The player has chosen another picture.</summary>
public sealed record PlayerProfilePictureChanged(ProfilePictureKey SelectedProfilePicture);

/// <summary>What others may know about a player.</summary>
public interface IPlayerMetadata
{
    ProfilePictureKey SelectedProfilePicture { get; }

    string? FacebookId { get; }

    string? LargeFacebookPicture { get; }
}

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
