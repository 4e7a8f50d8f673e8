using System.Globalization;
using Kelbrine.Foundation;
using Quorvane.Platform;

namespace Kelbrine.Data;

/// <summary>The numbered files of one save. Each write makes a new one, and only the newest few are kept.</summary>
internal sealed class SaveFiles(string folder, string storageKey, IKelbrineLogger logger)
{
    private const int MaxSaveFiles = 4;
    private const string AsideFolder = "set-aside";

    private ulong _lastCounter;
    private List<string>? _oldestFirst;

    public List<string> NewestFirst => [.. Enumerable.Reverse(OldestFirst)];

    /// <summary>The file that the next write makes. A write that fails leaves it unused.</summary>
    public string NextPath
    {
        get
        {
            _ = OldestFirst;
            return Path.Combine(folder, $"{storageKey}_{_lastCounter + 1}.json");
        }
    }

    private List<string> OldestFirst => _oldestFirst ??= List();

    /// <param name="content">The file's bytes.</param>
    public void Add(byte[] content)
    {
        SkipObstacles();
        var (paths, path) = (OldestFirst, NextPath);
        Host.Files.WriteBytes(path, content);
        _lastCounter++;
        paths.Add(path);
        logger.Debug($"Save data to: {path}");
        while (paths.Count > MaxSaveFiles)
        {
            logger.Debug($"Deleted Old File: {paths[0]}");
            Delete(paths[0]);
        }
    }

    public void Delete(string path) => Release(path, () => Host.Files.Delete(path));

    /// <summary>Takes a file that may still hold progress out of the rotation, and keeps it for support.</summary>
    public void SetAside(string path) => Release(path, () =>
    {
        var target = AsideTarget(path);
        Host.Files.Move(path, target);
        logger.Warn($"Set {path} aside as {target}");
    });

    public void DeleteFolder()
    {
        if (Host.Files.DirectoryExists(folder))
        {
            logger.Debug($"Deleting {folder}");
            Host.Files.DeleteDirectory(folder);
        }
    }

    private static ulong? CounterOf(string path) =>
        ulong.TryParse(Path.GetFileNameWithoutExtension(path).Split('_')[1], CultureInfo.InvariantCulture, out var counter)
            ? counter
            : null;

    private List<string> List()
    {
        var paths = Host.Files.ListFiles(folder, $"{storageKey}_*.json")
            .Where(path => CounterOf(path) is not null)
            .OrderBy(CounterOf)
            .ToList();
        _lastCounter = paths.Max(CounterOf) ?? 0;
        return paths;
    }

    private string AsideTarget(string path)
    {
        var aside = Path.Combine(folder, AsideFolder);
        Host.Files.CreateDirectory(aside);
        return Enumerable.Range(1, int.MaxValue)
            .Select(number => Path.Combine(aside, $"{Path.GetFileName(path)}.{number}"))
            .First(candidate => !Host.Files.Exists(candidate) && !Host.Files.DirectoryExists(candidate));
    }

    // A folder where the next file or its partial copy would go would fail every write under that name. It is put aside,
    // and its number is skipped whether or not it could be moved.
    private void SkipObstacles()
    {
        while (new[] { NextPath, NextPath + FileSystem.PartialSuffix }.FirstOrDefault(Host.Files.DirectoryExists) is { } obstacle)
        {
            _lastCounter++;
            try
            {
                var target = AsideTarget(obstacle);
                Host.Files.MoveDirectory(obstacle, target);
                logger.Warn($"Set the folder {obstacle} aside as {target}; the save goes to {NextPath}");
            }
            catch (Exception error) when (error.IsIoError())
            {
                logger.Warn($"The save goes to {NextPath}, because the folder {obstacle} is in its way: {error.Message}");
            }
        }
    }

    // A file that cannot be removed stays where it is. Its number is not used again, so nothing overwrites it.
    private void Release(string path, Action remove)
    {
        OldestFirst.Remove(path);
        try
        {
            remove();
        }
        catch (Exception error) when (error.IsIoError())
        {
            logger.Error($"Failed to remove {path} , Error: {error.Message}");
        }
    }
}
