namespace Quorvane.Platform;

/// <summary>The outside identities that an account can be linked to.</summary>
public enum ProviderType
{
    GameCenter = 0,
    GooglePlayGames = 1,
    Facebook = 2,
    SignInWithApple = 3,
    DeviceId = 4,
    Dummy = 99,
    Test = 100,
}

/// <summary>The names under which the account service knows the providers.</summary>
public static class ProviderTypes
{
    public static ProviderType[] All() => Enum.GetValues<ProviderType>();

    public static string ToCanonicalString(this ProviderType type) => type switch
    {
        ProviderType.GooglePlayGames => "googleplay",
        ProviderType.SignInWithApple => "appleid",
        ProviderType.Dummy => "dummyemail",
        _ => type.ToString().ToLowerInvariant(),
    };

    /// <summary>The provider with this canonical or member name, in any letter case.</summary>
    public static ProviderType? From(string? name) => All()
        .Where(type => Matches(type.ToCanonicalString(), name) || Matches(type.ToString(), name))
        .Cast<ProviderType?>()
        .FirstOrDefault();

    private static bool Matches(string known, string? name) => known.Equals(name, StringComparison.OrdinalIgnoreCase);
}
