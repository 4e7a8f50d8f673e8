/*
 * Gives the tests one booted game in a temporary folder and short ways to its managers. Each run
 * has its own subfolder, named by a counter; KillAndStart copies the saved files into the next
 * one, disposes the old driver and boots a new one with the same options. The managers are looked
 * up through the current Driver at each use, so a manager that a test keeps in a variable belongs
 * to the old game after a restart.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The real game, offline, with an empty scene for a menu so that nothing claims rewards behind a test's back.</summary>
internal sealed class PlayerRig : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvasta-").FullName;
    private readonly DriverOptions _options;
    private int _runs;

    public PlayerRig(int level = 2, Action<ContainerBuilder>? register = null)
    {
        _options = new DriverOptions
        {
            Level = level,
            IsOffline = true,
            SkipsTutorials = true,
            Register = builder =>
            {
                // The test's own registrations come second, as Autofac takes the last one for a
                // service as its default. They run again at each restart.
                builder.RegisterScene<EmptySceneController>(ILoadingManager.SceneMain);
                register?.Invoke(builder);
            },
        };
        Driver = Start();
    }

    public GameDriver Driver { get; private set; }
    public HeadlessHost Host => Driver.Host;
    public InventoryManager Inventory => Driver.Get<InventoryManager>();
    public LifeManager Lives => Driver.Get<LifeManager>();
    public LevelSceneManager Levels => Driver.Get<LevelSceneManager>();
    public LevelExchangeManager Exchange => Driver.Get<LevelExchangeManager>();

    private string Folder => Path.Combine(_root, $"run-{_runs}");

    public int this[ResourceType type] => Inventory.GetValue(type);

    /// <summary>
    /// The list is live and keeps growing as messages of the type are published, so it can be read
    /// at any later point in the test.
    /// </summary>
    public static List<T> Record<T>()
    {
        List<T> messages = [];
        Broker.Subscribe<T>(messages.Add);
        return messages;
    }

    public bool Change(ResourceType type, int amount) => Inventory.ProcessAtomic(new ResourceData(type, amount), "Test");

    public void Away(double seconds)
    {
        Host.Away(TimeSpan.FromSeconds(seconds));
        // Runs a few frames after the return, so that managers can act on the time that passed.
        Host.Advance(0.1);
    }

    /// <summary>Starts the game again from what is on disk at this moment, as if the process had been killed.</summary>
    public void KillAndStart(double secondsLater = 0)
    {
        // Must be read before the counter goes up, since Folder is worked out from it.
        var killed = Folder;
        _runs++;
        // Copied before the old driver goes away or shuts down, so nothing it saves on the way out
        // can reach the next run.
        foreach (var file in Directory.GetFiles(killed, "*", SearchOption.AllDirectories).Where(file => !file.EndsWith("lock")))
        {
            var copy = new FileInfo(Path.Combine(Folder, Path.GetRelativePath(killed, file)));
            copy.Directory!.Create();
            File.Copy(file, copy.FullName);
        }

        Host.Away(TimeSpan.FromSeconds(secondsLater));
        Driver.Dispose();
        // The clock is the exception: it is copied last, over the earlier copy, so that the next
        // run starts at the time to which Away moved it.
        File.Copy(Path.Combine(killed, GameDriver.ClockFile), Path.Combine(Folder, GameDriver.ClockFile), overwrite: true);
        Driver = Start();
    }

    public void Dispose()
    {
        // The driver goes first, so that it no longer uses the folder when it is deleted.
        Driver.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private GameDriver Start() => new GameDriver(_options with { DataFolder = Folder }).Boot();
}

/// <summary>A manager whose whole set-up is one action, run once another manager is ready.</summary>
internal sealed class Follower<T>(T leader, Action<T> onStart) : Manager where T : IManager
{
    public override bool IsCore => false;

    /// <summary>
    /// Naming the leader as a dependency is what holds the action back until the leader is ready.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() => [leader];

    protected override Task Initialize(CancellationToken cancellation)
    {
        onStart(leader);
        SetReady();
        return Task.CompletedTask;
    }
}
