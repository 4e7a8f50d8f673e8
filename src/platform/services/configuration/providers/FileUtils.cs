/*
 * Stores JSON objects on disk in encrypted form and reads them back, returning failures as values
 * instead of throwing them. Reads and writes both build the path through PathOf and a new cipher
 * through CreateCipher. The key and IV come from the credential store, so a file stays readable
 * only as long as both secrets stay the same. Deletions and the folder check have no such
 * wrapping, and their exceptions reach the caller.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>The files of the disk cache.</summary>
internal interface IFileUtils
{
    (JObject? Content, Exception? Error) TryReadEncrypted(string directory, string fileName);

    /// <summary>Makes the folder when it is missing.</summary>
    Exception? TryWriteEncrypted(string directory, string fileName, JObject jObj);

    bool DirectoryExists(string directory);

    void DeleteFile(string directory, string fileName);

    void DeleteDirectory(string directory);
}

/// <summary>Keeps each JSON object as bare AES-256-CBC ciphertext.</summary>
internal sealed class FileUtils(ICredentialStore credentials) : IFileUtils
{
    private readonly Lock _secretsGate = new();

    /// <summary>
    /// Throws for a name that Storage does not accept as a plain path segment. Reads and writes
    /// call it inside their try and return that exception, while DeleteFile lets it out.
    /// </summary>
    public static string PathOf(string directory, string fileName) => Storage.IsPlainPathSegment(fileName)
        ? Path.Combine(directory, fileName)
        : throw new ArgumentException("A scope's name must be a plain file name.", nameof(fileName));

    public (JObject? Content, Exception? Error) TryReadEncrypted(string directory, string fileName)
    {
        try
        {
            var bytes = Host.Files.ReadBytes(PathOf(directory, fileName));
            using var aes = CreateCipher();
            // GetString keeps a byte order mark as a character, and the JSON parser would reject
            // it, so it is trimmed first.
            return (JObject.Parse(Encoding.UTF8.GetString(aes.DecryptCbc(bytes, aes.IV)).TrimStart('\uFEFF')), null);
        }
        catch (Exception error)
        {
            return (null, error);
        }
    }

    public Exception? TryWriteEncrypted(string directory, string fileName, JObject jObj)
    {
        try
        {
            using var aes = CreateCipher();
            var plain = Encoding.UTF8.GetBytes(jObj.ToString(Formatting.None));
            Host.Files.WriteBytes(PathOf(directory, fileName), aes.EncryptCbc(plain, aes.IV));
            return null;
        }
        catch (Exception error)
        {
            return error;
        }
    }

    public bool DirectoryExists(string directory) => Host.Files.DirectoryExists(directory);

    public void DeleteFile(string directory, string fileName) => Host.Files.Delete(PathOf(directory, fileName));

    public void DeleteDirectory(string directory) => Host.Files.DeleteDirectory(directory);

    private Aes CreateCipher()
    {
        // Fetching a secret may create it, so the lock lets one thread at a time do so through
        // this instance. The caller owns the returned cipher and disposes it.
        lock (_secretsGate)
        {
            var aes = Aes.Create();
            aes.Key = credentials.GetOrCreateSecret("configuration-cache-key", 32, Settings.Get("configuration.cacheKey"));
            aes.IV = credentials.GetOrCreateSecret("configuration-cache-vector", 16, Settings.Get("configuration.cacheVector"));
            return aes;
        }
    }
}
