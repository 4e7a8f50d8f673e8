using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kelbrine.Engine;

/// <summary>Trusts a server by a certificate file, for servers that no public authority knows.</summary>
public static class OwnAuthority
{
    /// <summary>In the data folder, a file of this name is trusted for web requests beside the system's authorities.</summary>
    public const string FileName = "ca.crt";

    /// <summary>Whether the file's certificate signed the server's. The host name must match all the same.</summary>
    public static bool Vouches(string caFile, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate is not X509Certificate2 server || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0)
        {
            return false;
        }

        try
        {
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            chain.ChainPolicy.CustomTrustStore.ImportFromPemFile(caFile);
            return chain.Build(server);
        }
        catch (Exception error) when (error is IOException or CryptographicException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot use {caFile}: {error.Message}");
            return false;
        }
    }
}
