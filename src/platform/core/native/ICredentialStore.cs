using System.Security.Cryptography;

namespace Quorvane.Platform.Native;

/// <summary>Keeps tokens and keys where only the user can read them. A failed read or write throws.</summary>
public interface ICredentialStore
{
    string? Get(string key);

    void Set(string key, string value);

    void Remove(string key);

    /// <summary>The keys of the secrets that are kept.</summary>
    IEnumerable<string> Keys { get; }

    /// <summary>Where the secret of this key is kept, in words a player can follow to find it.</summary>
    string Locate(string key) => key;
}

/// <summary>Secrets that are made once for an installation.</summary>
public static class CredentialStoreExtensions
{
    /// <summary>The Base64 secret that a setting gives or, without one, random bytes that are made once and kept.</summary>
    public static byte[] GetOrCreateSecret(this ICredentialStore store, string key, int length, string? setting = null)
    {
        if ((string.IsNullOrEmpty(setting) ? store.Get(key) : setting) is { } known)
        {
            return Convert.FromBase64String(known);
        }

        var secret = RandomNumberGenerator.GetBytes(length);
        store.Set(key, Convert.ToBase64String(secret));
        return secret;
    }
}
