/*
 * Stores each scope in its own encrypted file, wrapped together with the game version that
 * DiskCacheProvider later compares. SaveScopes prepares the contents on the calling thread, and
 * InFolder then does the file work in a background job. Saving and deleting share one lock, so a
 * deletion cannot fall between two files of the same save.
 */
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>Writes scopes to the disk cache, off the main thread and one job at a time.</summary>
internal sealed class DiskCacheWriter(
    IPlatformIdentification identification, string directory, IPlatformLogger logger, IFileUtils fileUtils) : IDiskCacheWriter
{
    /// <summary>
    /// DiskCacheProvider reads by these two keys. If one is renamed, files already on disk look
    /// unwrapped and their whole content is served as the scope.
    /// </summary>
    public const string ScopeKey = "rawScope";
    public const string VersionKey = "version";

    private readonly string _gameVersion = identification.GameVersion;
    private readonly Lock _folderGate = new();

    public Task SaveScopes(IReadOnlyList<ConfigScope>? configScopes)
    {
        // Copied here, because the caller goes on using the scopes while they are written.
        var files = (configScopes ?? [])
            .Where(scope => scope?.RawScope is not null)
            .Select(scope => (scope.ScopeName, new JObject
            {
                [ScopeKey] = scope.RawScope!.DeepClone(),
                [VersionKey] = _gameVersion,
            }))
            .ToList();
        // With nothing to store, no job starts and no folder is created.
        return files.Count == 0 ? Task.CompletedTask : InFolder(() => files.ForEach(Write));
    }

    public Task DeleteDirectory() => InFolder(() =>
    {
        fileUtils.DeleteDirectory(directory);
        logger.LogInfo("[Configuration] Disk Cache Cleaned");
    });

    private static string Worded(string message) => ConfigurationProvider.Worded(ConfigSource.DiskCache, message);

    private Task InFolder(Action work) => Io.Run(() =>
    {
        lock (_folderGate)
        {
            work();
        }
    });

    private void Write((string Name, JObject Content) file)
    {
        // Checked before the write, because afterwards the folder exists in either case.
        var isFirst = !fileUtils.DirectoryExists(directory);
        if (fileUtils.TryWriteEncrypted(directory, file.Name, file.Content) is { } error)
        {
            logger.LogError(Worded($"TryWriteEncoded Failed. Exception: {error}"));
            // Ends this file only; the remaining scopes of the save are still written.
            return;
        }

        if (isFirst)
        {
            logger.LogDebug($"Created {directory}");
        }

        logger.LogInfo(Worded($"Stored config of scope {file.Name}"));
    }
}
