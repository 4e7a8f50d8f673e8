namespace Kelbrine.Desktop;

/// <summary>Keeps a second game out of a data folder. The system lets go of the lock however the process ends.</summary>
public sealed class DataFolderLock : IDisposable
{
    private const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(string path, FileStream file) => (Path, _file) = (path, file);

    public string Path { get; }

    public static DataFolderLock Acquire(string folder)
    {
        string path;
        try
        {
            path = Directory.CreateDirectory(folder).FullName;

            // An old lock file can be opened even in a folder that takes no new files.
            File.Create(System.IO.Path.Combine(path, System.IO.Path.GetRandomFileName()), 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The system's own words would name the file that was tried, which means nothing to the player.
            var reason = error is UnauthorizedAccessException ? "it is not the user's to write to" : Reason(folder);
            throw new StartupException($"cannot write to the data folder {folder}: {reason}; choose another with --data.");
        }

        return new DataFolderLock(path, Lock(path));
    }

    public void Dispose() => _file.Dispose();

    private static string Reason(string folder) =>
        File.Exists(folder) ? "that is a file" : Directory.Exists(folder) ? "it takes no new files" : "it cannot be made";

    private static FileStream Lock(string folder)
    {
        try
        {
            return File.Open(
                System.IO.Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            throw new StartupException(
                $"cannot write to the data folder {folder}: its {FileName} is not the user's to write to; choose another with --data.");
        }
        catch (IOException)
        {
            throw new StartupException(
                $"another game is using the data folder {folder}; close it, or choose another with --data.")
            {
                IsFolderInUse = true,
            };
        }
    }
}
