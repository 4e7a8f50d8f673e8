/*
 * Runs the game's managers in an Autofac container on a headless host, so that tests can drive
 * saves, restarts and the cloud copy. The constructor sets up the host and the settings and then
 * boots; Settle waits for the managers and hands over to Restart when one is due. A restart swaps
 * the container, while the host, the neighbours and the log live on, so the new managers start
 * from the files that the old ones left.
 */
using System.Collections.Concurrent;
using Autofac;
using Kelbrine.Device;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Ads;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Data.Tests;

/// <summary>One run of the real platform, connection, configuration and save on a headless host.</summary>
public sealed class Game : IDisposable
{
    /// <summary>
    /// A concurrent queue lets Logged read while another thread is adding a line.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private ILifetimeScope _scope = null!;

    public Game(string dataFolder, Uri server, bool offline, Action? prepare)
    {
        Host = new HeadlessHost(dataFolder: dataFolder) { IsOffline = offline };
        Settings.Override("server", server.AbsoluteUri.TrimEnd('/'));
        // Hooked before Boot so that lines logged during the start are caught too. The event is
        // static, so it would hold on to this object if Dispose did not unhook it.
        CrashlyticsBridge.LineLogged += Note;
        // Runs before the container exists, so it can change settings that the managers read at
        // their start, but cannot use Get.
        prepare?.Invoke();
        Boot();
    }

    public event Action<string>? LineLogged;

    public HeadlessHost Host { get; }

    public Neighbours Neighbours { get; } = new();

    public int Restarts { get; private set; }

    /// <summary>
    /// Resolved anew at each read, so after a restart it comes from the new container; a manager
    /// kept in a variable still belongs to the disposed one.
    /// </summary>
    public DataManager Data => Get<DataManager>();

    public ConfigurationManager Config => Get<ConfigurationManager>();

    public PlayerProfileManager Profile => Get<PlayerProfileManager>();

    public string AccountId => Get<PlatformManager>().AccountId;

    public int Level => Data.Load<LevelStorage>().ActiveLevel;

    public string[] SaveFiles => Host.Files.ListFiles(Path.Combine(Host.DataFolder, $"{AccountId}_Data"), "*.json");

    /// <summary>What the server holds as the save; null when it has none.</summary>
    public SaveStorage? CloudCopy
    {
        get
        {
            var copy = new TaskCompletionSource<SaveStorage?>();
            // A failed fetch also ends as null, so null alone does not prove that the server has
            // no save.
            Cloud.FetchDocument<SaveStorage>(
                DataManager.SaveKey, found => copy.SetResult(found?.Data), _ => copy.SetResult(null));
            return Host.Run(copy.Task);
        }

        set
        {
            var published = new TaskCompletionSource();
            Cloud.PublishDocument(
                DataManager.SaveKey, value, _ => published.SetResult(), error => Assert.Fail(error.ErrorMessage));
            Host.Run(published.Task);
        }
    }

    private static IPlatformCloudSave Cloud => PlatformManager.PlatformSDK.Experimental.CloudSave;

    public static List<T> Record<T>()
    {
        List<T> messages = [];
        Broker.Subscribe<T>(messages.Add);
        return messages;
    }

    public T Get<T>()
        where T : notnull => _scope.Resolve<T>();

    public bool Logged(string text) => _log.Any(line => line.Contains(text));

    /// <summary>Changes the level and writes the save.</summary>
    public Game Reach(int level)
    {
        var record = Data.Load<LevelStorage>();
        record.ActiveLevel = level;
        Data.Save(record);
        Data.ForceSave();
        return Settle();
    }

    /// <summary>Runs until the managers have started and the cloud is quiet, through any restart that is asked for.</summary>
    public Game Settle()
    {
        Host.RunUntil(() => Get<IEnumerable<Manager>>().AreAllTerminalState());
        Host.Advance(1);
        // A restart that is due ends the wait even while the cloud is still busy.
        Host.RunUntil(() => Neighbours.IsRestartDue || !Data.SavingOrLoadingCloudData);
        return Neighbours.IsRestartDue ? Restart() : this;
    }

    public Game Restart()
    {
        // The count is not reset: three restarts pass and the fourth fails, which bounds the calls
        // between Settle and Restart.
        Assert.True(++Restarts < 4, "The game keeps restarting.");
        // Cleared before Settle runs again, which would otherwise see the old request and restart
        // once more.
        Neighbours.IsRestartDue = false;
        _scope.Dispose();
        Host.Step();
        Boot();
        return Settle();
    }

    public void Dispose()
    {
        // The quitting is announced while the container still lives, and the log is unhooked last
        // so that lines from the shutdown are still noted.
        Application.NotifyQuitting();
        _scope.Dispose();
        Host.Dispose();
        CrashlyticsBridge.LineLogged -= Note;
    }

    private void Note(string line)
    {
        _log.Enqueue(line);
        LineLogged?.Invoke(line);
    }

    private void Boot()
    {
        var builder = new ContainerBuilder();
        builder.RegisterModule(new FoundationModule(new LockBin()));
        builder.RegisterModule<DeviceModule>();
        builder.RegisterModule<PlatformModule>();
        builder.RegisterModule<ConnectionModule>();
        builder.RegisterModule<ConfigModule>();
        ConfigDefault[] features =
        [
            OfferConfigs.Registration, NotEnoughCurrencyOfferConfigs.Registration, ShopConfigs.Registration,
            DailyDealsConfig.Registration, DailyChallengesConfig.Registration, TeamBattleConfig.Registration,
            ConsecutiveWinStreakConfig.Registration, TournamentsConfig.Registration, OneHourConfig.Registration,
            BeatXLevelsConfig.Registration, AdConfig.Registration,
        ];
        Array.ForEach(features, builder.RegisterConfig);
        builder.RegisterModule<DataModule>();
        builder.RegisterModule<ProfileModule>();
        builder.RegisterManager<DynamicTuningManager>();
        // Autofac resolves the last registration of a service, so the neighbours stand in for
        // whatever a module above registers for these interfaces. The container does not own them,
        // as Neighbours outlives a restart.
        builder.RegisterInstance(Neighbours.As<IConsentManager>()).ExternallyOwned();
        builder.RegisterInstance(Neighbours.As<IScheduleManager>()).ExternallyOwned();
        builder.RegisterInstance(Neighbours.As<ILoadingManager>()).ExternallyOwned();
        builder.RegisterInstance(Neighbours.As<IDataPopups>()).ExternallyOwned();
        builder.RegisterInstance(Neighbours.As<ISaveAnalytics>()).ExternallyOwned();
        _scope = builder.Build();
        _scope.StartEntryPoints();
    }
}
