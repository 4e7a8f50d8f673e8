/*
 * Serves scopes from JSON files that ship with the game, and works out where those files are.
 * ConfigurationManagerSettings cuts the configured path down to the part below "Resources" and
 * adds an environment folder. BuildConfigurationProvider reads one file per scope through
 * IResourcesUtils and sorts each outcome into a found scope or a typed error.
 */
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>Whether scopes that ship with the game are a fallback, and where they are.</summary>
public sealed record ConfigurationManagerSettings(bool EnableLocalFallbackConfigs, string ConfigsFolderPath)
{
    /// <summary>What <see cref="ConfigsFolderPath"/> calls the content folder.</summary>
    public const string ResourcesFolder = "Resources";

    /// <summary>
    /// Reads the settings again on each access. A missing or unreadable switch counts as false; a
    /// missing path becomes "", which the constructor refuses because it has no "Resources" part.
    /// </summary>
    public static ConfigurationManagerSettings Instance => new(
        bool.TryParse(Settings.Get("configuration.enableLocalFallbackConfigs"), out var enabled) && enabled,
        Settings.Get("configuration.configsFolderPath") ?? "");

    /// <summary>What follows "Resources" and the one separator behind it.</summary>
    public string ResourcesFolderPath { get; } = ConfigsFolderPath.Split(ResourcesFolder, 2) is [_, var rest]
        ? rest is ['/' or '\\', .. var folder] ? folder : rest
        : throw new InvalidOperationException("'ConfigsFolderPath' must be under a 'Resources' folder.");

    /// <summary>
    /// With the path "Assets/Resources/Configs" and the environment "prod", "Configs" and "prod"
    /// are combined.
    /// </summary>
    public string GetConfigsFolderPathFromResources(string env) => Path.Combine(ResourcesFolderPath, env);

    public string GetFullConfigsFolderPath(string env) => Content.PathOf(GetConfigsFolderPathFromResources(env));
}

/// <summary>Reads the JSON files that ship with the game.</summary>
internal interface IResourcesUtils
{
    (JObject? Content, Exception? Error) TryRead(string directory, string fileName);
}

internal sealed class ResourcesUtils : IResourcesUtils
{
    /// <summary>
    /// Exactly one of the two results is set. A missing file gives a FileNotFoundException that is
    /// returned, not thrown, and JSON that is not an object gives the parser's exception.
    /// </summary>
    public (JObject? Content, Exception? Error) TryRead(string directory, string fileName)
    {
        try
        {
            var path = FileUtils.PathOf(directory, fileName);
            return Content.Exists(path) ? (JObject.Parse(Content.ReadText(path)), null) : (null, new FileNotFoundException(path));
        }
        catch (Exception error)
        {
            return (null, error);
        }
    }
}

/// <summary>The last fallback: one shipped file for each scope.</summary>
internal sealed class BuildConfigurationProvider(
    string directory, IPlatformLogger logger, IResourcesUtils resourcesUtils, IConfigurationTimestamp timestamp)
    : ConfigurationProvider(ConfigSource.EngineJsonFiles, logger, timestamp)
{
    protected override Task Fill(GetScopesResponse response, IReadOnlyCollection<string> scopes, GetScopesArguments args)
    {
        // Blank names are skipped without an error entry.
        foreach (var name in NotBlank(scopes))
        {
            var (scope, error) = resourcesUtils.TryRead(directory, $"{name}.json");
            if (scope is not null)
            {
                Found(response, name, scope, $"scope '{name}' found");
                continue;
            }

            // ResourcesUtils does not return null for both, but the interface allows it, so that
            // case has its own error type.
            var (type, message) = error switch
            {
                null => ("ScopeNotFoundOnEngineJsonFiles", $"Scope not found:'{name}'"),
                FileNotFoundException => ("FileNotFound", $"File not found. FileName:{name}.json"),
                _ => ("DeserializationFailedOnEngineJsonFile", $"Scope '{name}' deserialization Failed. Exception: {error}"),
            };
            Record(response, type, message, name);
        }

        // All reading is done by now on the calling thread, so the manager finds the task complete
        // and does not wait.
        return Task.CompletedTask;
    }
}
