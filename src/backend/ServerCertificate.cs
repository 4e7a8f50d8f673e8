using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kelbrine.Backend;

/// <summary>The self-signed TLS certificate of one installation. Clients trust it by holding a copy of its public half.</summary>
public static class ServerCertificate
{
    public const string PublicFile = "ca.crt";
    private const string PrivateFile = "server.pfx";

    public static X509Certificate2 LoadOrCreate(string folder, IPAddress listenAddress)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PrivateFile);
        if (!File.Exists(path))
        {
            WriteAside(path, Create(listenAddress), ownerOnly: true);
        }

        var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        var publicHalf = Encoding.ASCII.GetBytes(certificate.ExportCertificatePem());
        WriteAside(Path.Combine(folder, PublicFile), publicHalf, ownerOnly: false);
        return certificate;
    }

    private static byte[] Create(IPAddress listenAddress)
    {
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddDnsName(Dns.GetHostName());
        foreach (var address in new HashSet<IPAddress> { IPAddress.Loopback, IPAddress.IPv6Loopback, listenAddress })
        {
            names.AddIpAddress(address);
        }

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Orvasta local server", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(names.Build());

        // TLS checks validity against the machine's clock, whatever clock the server was given.
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(20));
        return certificate.Export(X509ContentType.Pkcs12);
    }

    // The file aside is made new, and a link in its place or in the file's is replaced, never written through.
    private static void WriteAside(string path, byte[] bytes, bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        var aside = path + ".tmp";
        File.Delete(aside);
        using (var file = new FileStream(aside, options))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }

        File.Move(aside, path, overwrite: true);
    }
}
