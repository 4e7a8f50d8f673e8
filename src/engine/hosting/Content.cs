namespace Kelbrine.Engine;

/// <summary>The read-only files that ship with the game. Paths are relative to the content folder and use "/".</summary>
public static class Content
{
    private const string FolderName = "content";

    /// <summary>Beside a published program, or further up when it runs from the repository.</summary>
    public static string Folder => field ??= Locate();

    public static string PathOf(string path) => Path.Combine(Folder, path);

    public static bool Exists(string path) => File.Exists(PathOf(path));

    public static string ReadText(string path) => File.ReadAllText(PathOf(path));

    /// <summary>The files of a folder in name order; none when it is missing.</summary>
    public static string[] List(string folder, string pattern = "*", bool recursive = false)
    {
        if (!Directory.Exists(PathOf(folder)))
        {
            return [];
        }

        var depth = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        return
        [
            .. Directory.EnumerateFiles(PathOf(folder), pattern, depth)
                .Select(file => Path.GetRelativePath(Folder, file).Replace('\\', '/'))
                .Order(StringComparer.Ordinal),
        ];
    }

    private static string Locate()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, Settings.FileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"The game's \"{FolderName}\" folder is missing.");
    }
}
