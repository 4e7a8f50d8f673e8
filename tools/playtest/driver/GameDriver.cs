using System.Globalization;
using Autofac;
using Kelbrine.App;
using Kelbrine.Desktop;
using Kelbrine.Foundation;

namespace Kelbrine.Playtest;

/// <summary>The whole game and its local server on the headless host, played through what is on screen.</summary>
public sealed class GameDriver : IDisposable
{
    public const double PatienceSeconds = 60;

    // Keeps time running forward from one run on a data folder to the next.
    public const string ClockFile = "playtest-clock.txt";

    private const string ConsentButton = "ConsentButton";

    private readonly DriverOptions _options;
    private readonly DataFolderLock _folder;

    public GameDriver(DriverOptions? options = null)
    {
        _options = options ??= new DriverOptions();
        _folder = DataFolderLock.Acquire(options.DataFolder ?? Directory.CreateTempSubdirectory("orvasta-").FullName);
        Host = new HeadlessHost(options.Seed, _folder.Path, LastClock());
        (Host.IsOffline, Host.IsDebug, Host.LaunchUrl) = (options.IsOffline, options.IsDebug, options.Link);
        Launcher = new GameLauncher(options.Server);
        try
        {
            Report.EchoErrors();
            CrashlyticsBridge.LineLogged += Echo;
            Screen.Resize(options.Size.Width, options.Size.Height);
            Game = Launcher.StartGame(new DriverModule(options));
            Host.Step();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public GameLauncher Launcher { get; }

    public OrvastaGame Game { get; }

    /// <summary>The boot is over, and no change of scene is under way.</summary>
    public bool IsSceneSettled =>
        !LoadingManager.IsRestarting && PreloaderSceneController.Current is null && !Get<LoadingManager>().IsLoadingAnyScene;

    private string ClockPath => Path.Combine(_folder.Path, ClockFile);

    /// <summary>A manager or service of the root scope.</summary>
    public T Get<T>()
        where T : notnull => Game.Scope.Resolve<T>();

    /// <summary>Agrees to the terms if the game asks, and waits until the first scene stands.</summary>
    public GameDriver Boot()
    {
        Until(() => IsSceneSettled || Sight.Named(ConsentButton).Any(Sight.IsReachable), "the first scene");
        if (!IsSceneSettled)
        {
            Tap(ConsentButton);
            Until(() => IsSceneSettled, "the first scene");
        }

        return this;
    }

    /// <summary>Taps a node, or a visible text, through hit testing. Fails when it is not there or is covered.</summary>
    public void Tap(string name)
    {
        var candidates = Sight.Named(name).ToList();
        Host.Tap(candidates.FindLast(Sight.IsReachable) ?? throw new StepFailedException(
            candidates is [.., var last]
                ? $"a tap on \"{name}\" would go to {Sight.HitAt(last)?.HierarchyPath ?? "nothing"}."
                : $"\"{name}\" is not on screen."));
    }

    /// <summary>Lets game time pass until a node or a text is on screen.</summary>
    public void Until(string name) => Until(() => Sight.Named(name).Any(), $"\"{name}\"");

    public void Until(Func<bool> condition, string awaited)
    {
        var end = Time.Real + PatienceSeconds;
        while (!condition())
        {
            if (Time.Real > end)
            {
                throw new StepFailedException($"{awaited} did not come within {PatienceSeconds} s.");
            }

            Host.Step();
        }
    }

    /// <summary>Ends the game as closing its window would.</summary>
    public void Dispose()
    {
        Host.Dispose();
        Launcher.Dispose();
        CrashlyticsBridge.LineLogged -= Echo;
        KeepClock();
        _folder.Dispose();
        if (_options.DataFolder is null)
        {
            Directory.Delete(_folder.Path, recursive: true);
        }
    }

    /// <summary>
    /// Writes down the time that the next start on this folder goes on from. A game that is killed never ends, so it also
    /// writes it as its saves are written: its next start never goes back to before them. The file is written aside and
    /// renamed, so a kill never leaves half of it.
    /// </summary>
    public void KeepClock()
    {
        var aside = ClockPath + ".new";
        File.WriteAllText(aside, Host.Clock.UtcNow.ToString("O"));
        File.Move(aside, ClockPath, overwrite: true);
    }

    // A file that does not hold a time, such as one cut short, counts as none: the clock then starts afresh.
    private DateTime? LastClock() => File.Exists(ClockPath)
        && DateTime.TryParse(File.ReadAllText(ClockPath), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last)
            ? last
            : null;

    private void Echo(string line)
    {
        if (_options.EchoesLog)
        {
            Console.Error.WriteLine(line);
        }
    }
}

/// <summary>A step could not be carried out, for a reason that its message gives in full.</summary>
public sealed class StepFailedException(string message) : Exception(message);
