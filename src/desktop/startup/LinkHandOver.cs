using System.Diagnostics;

namespace Kelbrine.Desktop;

/// <summary>
/// Brings the game links that are opened while it runs. The system starts a second program for such a link, which finds
/// the data folder locked and leaves the link in it; the running game takes it from there.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    private const string FolderName = "links";
    private const string Suffix = ".link";

    private readonly string _folder;
    private readonly FileSystemWatcher _watcher;

    /// <summary>Starts to watch. Links that an earlier run never took are old news, and are dropped.</summary>
    public LinkHandOver(string dataFolder)
    {
        if (OwnFolder.SetAsideLinks(dataFolder, Path.Combine(dataFolder, FolderName)) is { } setAside)
        {
            Log.Warning(setAside);
        }

        _folder = Directory.CreateDirectory(Path.Combine(dataFolder, FolderName)).FullName;
        Array.ForEach(Directory.GetFiles(_folder), File.Delete);
        _watcher = new FileSystemWatcher(_folder, $"*{Suffix}") { NotifyFilter = NotifyFilters.FileName };
        _watcher.Created += (_, _) => MainThread.Post(TakeAll);
        _watcher.Renamed += (_, _) => MainThread.Post(TakeAll);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Leaves a link for the game that runs in the folder. It is written aside, so no half of one is ever read.</summary>
    public static void Give(string dataFolder, string url)
    {
        try
        {
            if (OwnFolder.SetAsideLinks(dataFolder, Path.Combine(dataFolder, FolderName)) is { } setAside)
            {
                Console.Error.WriteLine($"{GameWindow.Title}: {setAside}.");
            }

            var folder = Directory.CreateDirectory(Path.Combine(dataFolder, FolderName)).FullName;
            var partial = Path.Combine(folder, $"{Stopwatch.GetTimestamp():D20}-{Path.GetRandomFileName()}");
            File.WriteAllText(partial, url);
            File.Move(partial, partial + Suffix);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot hand the link to the game that is running: {error.Message}");
        }
    }

    public void Dispose() => _watcher.Dispose();

    // Oldest first. A file that another call took meanwhile is simply gone.
    private void TakeAll()
    {
        foreach (var file in Directory.GetFiles(_folder, $"*{Suffix}").Order(StringComparer.Ordinal))
        {
            try
            {
                var url = File.ReadAllText(file);
                File.Delete(file);
                if (Application.IsListeningForLinks)
                {
                    Application.NotifyLink(url);
                }
                else
                {
                    // Nobody hears links before the platform is built, and the build reads the launch link.
                    Host.Current.LaunchUrl = url;
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not take a link that was opened: {error.Message}");
            }
        }
    }
}
