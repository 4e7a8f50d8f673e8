using System.Security.Cryptography;
using System.Text;
using Quorvane.Platform;

namespace Kelbrine.Foundation;

/// <summary>Names folders after an account, whose id comes from the server.</summary>
public static class AccountFolder
{
    /// <summary>The id itself when it is one plain path segment; otherwise a digest of it, which leads nowhere else.</summary>
    public static string NameOf(string accountId) => Storage.IsPlainPathSegment(accountId)
        ? accountId
        : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(accountId)));
}
