namespace Kelbrine.Services;

/// <summary>The picture that stands for a player. Saves store the numbers and profiles the names.</summary>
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

/// <summary>A built-in picture: the key of its art, and how far a view shifts it in its frame.</summary>
public sealed record ProfilePicture(ProfilePictureKey Key, string SpriteAsset, Vector2 Offset = default);

/// <summary>The built-in pictures.</summary>
public sealed class ProfilePictureCollection(IEnumerable<ProfilePicture> pictures)
{
    public static ProfilePictureCollection BuiltIn { get; } = new(Enum.GetValues<ProfilePictureKey>()
        .Where(key => key < ProfilePictureKey.Undefined)
        .Select(key => new ProfilePicture(key, $"portraits/{key.ToString().ToLowerInvariant()}")));

    public IReadOnlyDictionary<ProfilePictureKey, ProfilePicture> PicturesMap { get; } =
        pictures.ToDictionary(picture => picture.Key);
}

/// <summary>Picks a picture for a player who has not chosen one, the same on every device.</summary>
public static class ProfilePictureUtils
{
    private static readonly ProfilePictureKey[] RandomPicturePool =
    [
        ProfilePictureKey.Cat, ProfilePictureKey.Dog, ProfilePictureKey.Bird, ProfilePictureKey.Dino,
        ProfilePictureKey.Beaver, ProfilePictureKey.Hedgehog, ProfilePictureKey.Donut,
    ];

    // A seeded Random gives the same sequence on every runtime, which other players' devices rely on.
    public static ProfilePictureKey GetRandom(int seed) => RandomPicturePool[new Random(seed).Next(RandomPicturePool.Length)];

    /// <summary>A hash of a name or an id that is the same in every run and on every device.</summary>
    public static int GetStableHash(this string text)
    {
        Span<int> halves = [5381, 5381];
        for (var i = 0; i < text.Length && text[i] != '\0'; i++)
        {
            halves[i % 2] = unchecked(halves[i % 2] * 33) ^ text[i];
        }

        return unchecked(halves[0] + halves[1] * 1566083941);
    }
}
