using System.Diagnostics.CodeAnalysis;
using Quorvane.Platform.Basics;

namespace Kelbrine.Data;

/// <summary>One step that brings a document from the layout before it to that of its <see cref="Version"/>.</summary>
public interface IVersionPatch<T>
{
    Version Version { get; }

    void Migrate(ref T document);
}

/// <summary>Refuses documents of a newer game, and brings those of an older one up to date.</summary>
public sealed class VersionHandler<T>(IEnumerable<IVersionPatch<T>> patchers)
    where T : class, IStorageContainer
{
    /// <summary>The preference that holds the schema version of the last document migrated.</summary>
    public const string SchemaVersionKey = "StorageSchemaVersion";

    private readonly List<IVersionPatch<T>> _patchers = [.. patchers.OrderBy(patcher => patcher.Version)];
    private readonly Version _clientApplicationVersion = Version.Parse(BuildInfo.AppVersion);

    public static bool HasReadableVersions(T document) =>
        Version.TryParse(ApplicationVersionOf(document), out _) && Version.TryParse(document.SchemaVersion, out _);

    public bool IsFromNewerGame(T? document) => Version.Parse(ApplicationVersionOf(document)) > _clientApplicationVersion;

    /// <exception cref="IncompatibleDataException">A newer game has written the document.</exception>
    public void CheckDataCompatibility(T? document)
    {
        var dataVersion = Version.Parse(ApplicationVersionOf(document));
        if (dataVersion > _clientApplicationVersion)
        {
            throw new IncompatibleDataException(
                "Data is incompatible with current version!", _clientApplicationVersion, dataVersion);
        }
    }

    /// <inheritdoc cref="CheckDataCompatibility"/>
    /// <exception cref="MigrationException">A step failed. Those before it stay applied.</exception>
    public void Migrate([NotNullIfNotNull(nameof(document))] ref T? document)
    {
        if (document is null)
        {
            return;
        }

        CheckDataCompatibility(document);
        var current = Version.Parse(document.SchemaVersion);
        foreach (var patcher in _patchers.Where(patcher => patcher.Version > current))
        {
            try
            {
                patcher.Migrate(ref document);
            }
            catch (Exception error)
            {
                throw new MigrationException($"Error during migrating from {current} to {patcher.Version}", error);
            }

            current = patcher.Version;
            document.SchemaVersion = current.ToString();
        }

        Preferences.SetString(SchemaVersionKey, current.ToString());
        document.ApplicationVersion = _clientApplicationVersion.ToString();
    }

    private static string ApplicationVersionOf(T? document) => document?.ApplicationVersion ?? "0.0.0";
}

/// <summary>A document was written by a newer game than this one.</summary>
public sealed class IncompatibleDataException(string message, Version clientApplicationVersion, Version dataApplicationVersion)
    : Exception(message)
{
    public Version ClientApplicationVersion => clientApplicationVersion;

    public Version DataApplicationVersion => dataApplicationVersion;
}

/// <summary>A document could not be brought up to date.</summary>
public sealed class MigrationException(string message, Exception inner) : Exception(message, inner)
{
    public string Details => $"{Message} {InnerException?.Message} {InnerException?.StackTrace}";
}
