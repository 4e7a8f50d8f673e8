/*
 * Looks up scopes in the files that DiskCacheWriter leaves, one file per scope name. Fill checks
 * the folder once and then handles each name by itself, so one missing or outdated file does not
 * keep the others from being served. A scope that is only recorded as an error stays missing in
 * the response, which lets the manager ask the next provider for it.
 */
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>Reads the scopes that earlier fetches left on disk, and deletes those of another game version.</summary>
internal sealed class DiskCacheProvider(
    IPlatformIdentification identification,
    string directory,
    IPlatformLogger logger,
    IFileUtils fileUtils,
    IConfigurationTimestamp timestamp) : ConfigurationProvider(ConfigSource.DiskCache, logger, timestamp)
{
    /// <summary>
    /// Null when the game version does not parse; any file with a version that does parse then
    /// counts as a mismatch.
    /// </summary>
    private readonly Version? _currentVersion = Version.TryParse(identification.GameVersion, out var version) ? version : null;

    protected override Task Fill(GetScopesResponse response, IReadOnlyCollection<string> scopes, GetScopesArguments args) =>
        Io.Run(() =>
        {
            if (!fileUtils.DirectoryExists(directory))
            {
                // One error stands for the whole request instead of one for each scope.
                Record(response, "DirectoryNotFound", "Directory Not Found");
                return;
            }

            foreach (var name in NotBlank(scopes))
            {
                ProcessScopeResponse(response, name);
            }
        });

    private void ProcessScopeResponse(GetScopesResponse response, string name)
    {
        var (file, error) = fileUtils.TryReadEncrypted(directory, name);
        if (file is null)
        {
            // The folder can disappear between the check in Fill and this read, for example
            // through DeleteDirectory, so that case is handled here too.
            var (type, message) = error switch
            {
                null => ("ScopeNotFoundOnDiskCache", $"Scope not found:'{name}'"),
                DirectoryNotFoundException => ("DirectoryNotFound", "Directory not found"),
                FileNotFoundException => ("FileNotFound", $"File not found. FileName:{name}"),
                _ => ("DeserializationFailedOnDiskCache", $"Scope '{name}' deserialization Failed. Exception: {error}"),
            };
            Record(response, type, message, name);
        }
        else if (file[DiskCacheWriter.ScopeKey] is not { } scope || file[DiskCacheWriter.VersionKey] is not { } writtenBy)
        {
            // A file without both wrapper keys is taken as the scope itself.
            Found(response, name, file, $"scope '{name}' found");
        }
        else if (Version.TryParse((string?)writtenBy, out var version) && version != _currentVersion)
        {
            // A file written by 1.4.0 and read by 1.5.0 is recorded as an error and deleted. One
            // whose version text does not parse is served by the last branch.
            var message = $"Scope '{name}' found but the game version does not match. To be deleted.";
            Record(response, "GameVersionDoesNotMatch", message, name);
            fileUtils.DeleteFile(directory, name);
        }
        else
        {
            Found(response, name, (JObject)scope, $"scope '{name}' found.");
        }
    }
}
