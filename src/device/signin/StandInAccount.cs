using System.Security.Cryptography;
using System.Text;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Who the player is at a stand-in sign-in. The token is all that the server checks.</summary>
public sealed record StandInIdentity(string User, string Token)
{
    public const int LongestUser = 24;

    /// <summary>
    /// An identity that any installation can sign in as again, given the same name and phrase: the token is made from
    /// both, so the phrase proves the name without being kept anywhere.
    /// </summary>
    public static StandInIdentity Of(string service, string user, string phrase) => new(
        user,
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{service}\n{user}\n{phrase}"))));

    public static bool IsUserName(string user) =>
        user.Length is >= 3 and <= LongestUser && user.All(letter => char.IsAsciiLetterOrDigit(letter) || "-_.@".Contains(letter));

    // A record prints every member, and the token must not reach a log.
    public override string ToString() => $"StandInIdentity: User={User}";
}

/// <summary>
/// The identities of one stand-in sign-in. The installation has one of its own, made once unless settings give it, and
/// the player may pick one used before or make another from a name and a phrase.
/// </summary>
internal sealed class StandInAccount(ICredentialStore credentials, string service, string title)
{
    private string KnownPrefix => $"sign-in-{service}-known-";
    private string LastKey => $"device.{service}.last";

    /// <summary>This installation's own identity.</summary>
    public StandInIdentity Own => new(
        Settings.Get($"signIn.{service}.user") ?? $"player-{Made("user", 6)}",
        Settings.Get($"signIn.{service}.token") ?? Made("token", 32));

    /// <summary>The identity of the last sign-in that went through, or null.</summary>
    public StandInIdentity? Last => Preferences.GetString(LastKey) is { Length: > 0 } user
        ? Known.FirstOrDefault(identity => identity.User == user)
        : null;

    /// <summary>The installation's own identity first, then the others used here, by name.</summary>
    public IReadOnlyList<StandInIdentity> Known =>
    [
        Own,
        .. credentials.Keys
            .Where(key => key.StartsWith(KnownPrefix, StringComparison.Ordinal))
            .Select(key => (User: Decode(key[KnownPrefix.Length..]), Token: credentials.Get(key)))
            .Where(known => known is { User: { } user, Token: not null } && user != Own.User)
            .Select(known => new StandInIdentity(known.User!, known.Token!))
            .OrderBy(identity => identity.User, StringComparer.Ordinal),
    ];

    /// <summary>Calls back with the identity that the player chose, or null when they closed the dialog.</summary>
    public void Ask(Action<StandInIdentity?> answered) => StandInSignInDialog.Show(new(title, service, Known), chosen =>
    {
        if (chosen is not null)
        {
            Remember(chosen);
        }

        answered(chosen);
    });

    public void Remember(StandInIdentity identity)
    {
        if (identity.User != Own.User)
        {
            credentials.Set(KnownPrefix + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(identity.User)), identity.Token);
        }

        Preferences.SetString(LastKey, identity.User);
        Preferences.Save();
    }

    public void Forget()
    {
        Preferences.DeleteKey(LastKey);
        Preferences.Save();
    }

    private static string? Decode(string hex)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromHexString(hex));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private string Made(string what, int length) =>
        Convert.ToHexStringLower(credentials.GetOrCreateSecret($"sign-in-{service}-{what}", length));
}
