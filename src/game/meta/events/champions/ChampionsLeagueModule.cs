using Autofac;
using Core.Services.Events;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>The champions league: its manager and content, the levels it plays, its icon, its popups and their steps.</summary>
public sealed class ChampionsLeagueModule : FeatureModule
{
    public override int Priority => 86;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<ChampionsLeagueManager>();
        builder.RegisterType<ChampionsLeagueLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterType<ChampionsLeagueLevelSwitch>().As<IAsyncStartable>().SingleInstance();
        builder.RegisterType<ChampionsLeagueEventNotificationSetter>().AsSelf().As<IAsyncStartable>().SingleInstance();
        builder.RegisterPopup<ChampionsLeagueWelcomePopup>();
        builder.RegisterPopup<ChampionsLeagueRankPopup>();
        builder.RegisterPopup<ChampionsLeagueWarningPopup>();
        builder.RegisterMenuPart<ChampionsLeagueMainMenuController>();
        builder.RegisterMenuPart<ChampionsLeagueMenuWatcher>();
        builder.RegisterMenuPart<ChampionsLeagueClaimStep>();
        builder.RegisterMenuPart<ChampionsLeagueRewardStep>();
        builder.RegisterMenuPart<ChampionsLeagueHomeButtons>();
    }
}

/// <summary>The league's authored content.</summary>
internal sealed class ChampionsLeagueContent : IAssetSource
{
    public void Register(AssetRegistry assets) => assets.Add(
        ChampionsLeagueManager.CollectionPath,
        () => JsonConvert.DeserializeObject<ChampionsLeagueCollection>(Content.ReadText("events/ChampionsLeagueCollection.json"))!);
}

/// <summary>Counts each won league level in trophies, and leaves them for the main menu to show.</summary>
internal sealed class ChampionsLeagueLevels(ChampionsLeagueManager league) : LevelFeature(priority: 35, league)
{
    public override void OnLevelWon(LevelWin win)
    {
        if (win.Input.LevelInfo.Mode != LevelMode.ChampionsLeague || !league.IsInEvent())
        {
            return;
        }

        var progress = ChampionsLeagueProgressData.Of(win.Input, win.Exchange);
        win.Result.SetProgress(progress);
        league.AddProgress(progress);
    }
}

/// <summary>A join or a claim changes which levels the player plays next: the league's, or the story's.</summary>
internal sealed class ChampionsLeagueLevelSwitch(LevelExchangeManager exchange) : IAsyncStartable, IDisposable
{
    private IDisposable? _subscription;

    public Task StartAsync(CancellationToken cancellation)
    {
        _subscription = Broker.Subscribe<ChampionsLeagueStateChangedEvent>(_ =>
        {
            if (exchange.IsReady())
            {
                exchange.RefreshLevelInfo();
            }
        });
        return Task.CompletedTask;
    }

    public void Dispose() => _subscription?.Dispose();
}

/// <summary>Announces the next session of the league to a player whose level lets them join it.</summary>
public sealed class ChampionsLeagueEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.ChampionsLeagueStarted,
        "notifications.championsLeagueStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.Champions),
        clock);
