using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// The pictures of the race's rivals, fetched from the social network by their ids. An id comes from the server, so only
/// a plain one is used: letters, digits, dots, hyphens and underscores, short enough for a file name, and it is escaped
/// again in the address.
/// </summary>
public static class SocialPictures
{
    /// <summary>Added to an id to name its picture in the cache, apart from the same player's pictures elsewhere.</summary>
    public const string CacheSuffix = "-wsa";

    private const int MaxIdLength = 64;

    public static bool IsPlainId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id[0] != '.'
        && id.All(character => char.IsAsciiLetterOrDigit(character) || character is '-' or '_' or '.');

    /// <summary>The picture's address at the social network's service, or none for an id that is not plain.</summary>
    public static string? AddressOf(string? id, FBImageSize size = FBImageSize.Normal)
    {
        var trimmed = id?.Trim();
        if (!IsPlainId(trimmed))
        {
            return null;
        }

        var host = (Settings.Get("hosts.social") is { Length: > 0 } social ? social : Settings.Get("server") ?? "").TrimEnd('/');
        return host.Length == 0
            ? null
            : $"{host}/social/picture/{Uri.EscapeDataString(trimmed!)}?width={(int)size}&height={(int)size}";
    }

    /// <summary>
    /// Shows the rival's picture over the built-in one when the id is plain and the cache can fetch it; a rival who set
    /// no picture of their own keeps the built-in one rather than the network's grey stand-in.
    /// </summary>
    public static void Show(ProfilePicturePortrait portrait, string? id, ProfilePictureKey builtIn = ProfilePictureKey.Cat)
    {
        var trimmed = id?.Trim();
        if (AddressOf(trimmed) is { } address && portrait.OptionalService<IFBImages>() is not null)
        {
            portrait.SetupFacebookPicture(trimmed + CacheSuffix, address, skipIfSilhouette: true, builtIn);
        }
    }
}

/// <summary>The faces of the race: the built-in pictures in key order, and the player's own.</summary>
public static class WinStreakFaces
{
    private static readonly ProfilePictureKey[] BuiltInPictures =
        [.. Enum.GetValues<ProfilePictureKey>().Where(key => key is not (ProfilePictureKey.Undefined or ProfilePictureKey.Facebook))];

    /// <summary>The built-in picture at a place in the list, which repeats.</summary>
    public static ProfilePictureKey BuiltIn(int index) => BuiltInPictures[index % BuiltInPictures.Length];

    /// <summary>The player's built-in picture, or the first one for a key without a picture, such as the social network's.</summary>
    public static ProfilePictureKey PlayerPicture(ProfilePictureKey key) =>
        (int)key < BuiltInPictures.Length ? key : BuiltInPictures[0];

    /// <summary>A rival's portrait: a built-in picture, with the social network's over it when the id is usable.</summary>
    public static void ShowRival(ProfilePicturePortrait portrait, int index, string? id)
    {
        portrait.SetupPicture(BuiltIn(index));
        SocialPictures.Show(portrait, id, BuiltIn(index));
    }

    /// <summary>The player's portrait: the chosen built-in picture, with the social network's over it when there is one.</summary>
    public static void ShowPlayer(ProfilePicturePortrait portrait, ProfilePictureKey playerProfilePictureKey, string? playerFacebookId)
    {
        portrait.SetupPicture(PlayerPicture(playerProfilePictureKey));
        SocialPictures.Show(portrait, playerFacebookId, PlayerPicture(playerProfilePictureKey));
    }
}
