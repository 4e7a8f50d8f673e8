using System.Diagnostics;
using Kelbrine.App;
using SkiaSharp;

namespace Kelbrine.Desktop;

internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        RuntimeEnvironment.Apply(args);
        try
        {
            if (args is ["--help" or "-h"])
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }

            Play(DesktopOptions.Parse(args));
            return 0;
        }
        catch (StartupException problem)
        {
            Console.Error.WriteLine($"{GameWindow.Title}: {problem.Message}");
            return problem.ExitCode;
        }
    }

    private static void Play(DesktopOptions options)
    {
        NativeHeap.Configure();

        // Whatever would make the start fail is found before the data folder is made or touched.
        SystemLibraries.Require(SystemLibraries.ForText);
        SystemLibraries.RequireFont(SKFontManager.Default.FontFamilyCount);
        GameWindow.ConnectToDisplay();

        DataFolderLock lockedFolder;
        try
        {
            lockedFolder = DataFolderLock.Acquire(options.DataFolder);
        }
        catch (StartupException busy) when (busy.IsFolderInUse && options.Link is { } link)
        {
            LinkHandOver.Give(options.DataFolder, link);
            Console.WriteLine($"{GameWindow.Title}: the game that is running opens the link.");
            return;
        }

        using var folder = lockedFolder;
        using var host = new DesktopHost(folder.Path, options.Clock)
        {
            IsOffline = options.IsOffline,
            IsDebug = options.IsDebug,
            LaunchUrl = options.Link,
        };

        // A value of the wrong kind, or a file that does not read, would leave the defaults in force, and for the key of the
        // saves that would hide them.
        if (Settings.Problems is [var problem, ..])
        {
            throw new StartupException(problem);
        }

        SettingsCheck.Run();

        using var links = new LinkHandOver(folder.Path);

        // The server takes about as long to start as the window does to open, so it gets going first.
        using var launcher = new GameLauncher(options.Server);
        using var window = GameWindow.Open(options.Size, options.IsSoftware);
        OrvastaGame.ShowSplash();
        Renderer.Draw(window.Surface.BeginFrame(), window.Surface.KeepsPicture);
        window.Surface.Present();
        var firstScreen = DateTime.Now - Process.GetCurrentProcess().StartTime;

        using var audio = AudioOutput.TryOpen();
        launcher.StartGame();
        using var serverWatch = options.IsOffline ? null : launcher.WatchServer();
        Log.Info($"Graphics: {window.Graphics}. Sound: {(audio is null ? "none" : "on")}.");
        Log.Info($"First screen after {firstScreen.TotalMilliseconds:F0} ms.");
        new FrameLoop(window).Run();
    }
}
