namespace Kelbrine.Engine;

/// <summary>
/// Keeps what the game writes inside its data folder. A link where one of its files or folders belongs would send the
/// writes elsewhere, so it is set aside, as a damaged file is, and what belongs there is made anew.
/// </summary>
public static class OwnFolder
{
    public const string AsideFolder = "set-aside";

    /// <summary>
    /// Sets aside the first link on the way from the root down to the path, the path itself included. A path outside the
    /// root is left alone, and so is the root itself, which the player chose.
    /// </summary>
    /// <returns>The line for the log that tells what was set aside and where; null when nothing was.</returns>
    public static string? SetAsideLinks(string root, string path)
    {
        var top = Path.GetFullPath(root);
        var relative = Path.GetRelativePath(top, Path.GetFullPath(path));
        if (relative is "." or ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || Path.IsPathRooted(relative))
        {
            return null;
        }

        var current = top;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var entry = new FileInfo(current);
            if (entry.LinkTarget is { } target)
            {
                return SetAside(current, target);
            }

            if (!entry.Exists && !Directory.Exists(current))
            {
                return null;
            }
        }

        return null;
    }

    // The link itself moves, never what it points to. One that another thread moved meanwhile is simply gone.
    private static string? SetAside(string link, string target)
    {
        var aside = Path.Combine(Path.GetDirectoryName(link)!, AsideFolder);
        if (new FileInfo(aside).LinkTarget is not null)
        {
            File.Delete(aside);
        }

        Directory.CreateDirectory(aside);
        var moved = Enumerable.Range(1, int.MaxValue)
            .Select(number => Path.Combine(aside, $"{Path.GetFileName(link)}.{number}"))
            .First(candidate => !Path.Exists(candidate) && new FileInfo(candidate).LinkTarget is null);
        try
        {
            if (Directory.Exists(link))
            {
                Directory.Move(link, moved);
            }
            else
            {
                File.Move(link, moved);
            }
        }
        catch (Exception gone) when (gone is FileNotFoundException or DirectoryNotFoundException
            && new FileInfo(link).LinkTarget is null)
        {
            return null;
        }

        return $"Set {link} aside as {moved}: it was a link to {target}, and nothing of the game's is written through a link";
    }
}
