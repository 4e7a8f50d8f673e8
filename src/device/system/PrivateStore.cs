/*
 * Stores each secret as a text file named after its escaped key, in one private folder under the
 * data folder. Reading, writing, deleting and listing share one lock, so within this instance no
 * call sees another's half-finished write.
 */
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Keeps each secret in its own file that only the user can read, so one bad write cannot cost the rest.</summary>
public sealed class PrivateStore : ICredentialStore
{
    public const string FolderName = "private";

    private const string Suffix = ".secret";

    private readonly string _folder = Path.Combine(Host.DataFolder, FolderName);
    private readonly Lock _gate = new();

    public string? Get(string key)
    {
        lock (_gate)
        {
            // An empty file reads as null, the same as a missing one.
            return Host.Files.Exists(PathOf(key)) && Host.Files.ReadText(PathOf(key)) is { Length: > 0 } value ? value : null;
        }
    }

    public void Set(string key, string value)
    {
        lock (_gate)
        {
            Host.Files.CreatePrivateDirectory(_folder);
            Host.Files.WriteText(PathOf(key), value, ownerOnly: true);
        }
    }

    public void Remove(string key)
    {
        lock (_gate)
        {
            Host.Files.Delete(PathOf(key));
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            lock (_gate)
            {
                // Reverses PathOf: the suffix is cut off before unescaping, so "a%2Fb.secret"
                // gives back "a/b".
                return [.. Host.Files.ListFiles(_folder, $"*{Suffix}")
                    .Select(path => Uri.UnescapeDataString(Path.GetFileName(path)[..^Suffix.Length]))];
            }
        }
    }

    /// <summary>
    /// Relative to the data folder, unlike PathOf, and touches no file.
    /// </summary>
    public string Locate(string key) => Path.Combine(FolderName, $"{Uri.EscapeDataString(key)}{Suffix}");

    private string PathOf(string key) => Path.Combine(_folder, $"{Uri.EscapeDataString(key)}{Suffix}");
}
