/*
 * Registers with the container what the timed events share: the default settings of four of them,
 * the one-hour stake, the services for managers and rank popups, two info popups and the five
 * start reminders.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The configuration of the timed events, which is fetched and kept before the events themselves are played, and what
/// their managers and popups share.
/// </summary>
public sealed class EventsModule : FeatureModule
{
    public override int Priority => 80;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterConfig(TeamBattleConfig.Registration);
        builder.RegisterConfig(TournamentsConfig.Registration);
        builder.RegisterConfig(OneHourConfig.Registration);
        builder.RegisterConfig(BeatXLevelsConfig.Registration);
        // Exposed only as ILevelStake, so it cannot be resolved by its own type.
        builder.RegisterType<OneHourStake>().As<ILevelStake>().SingleInstance();
        builder.RegisterType<EventManagerServices>().SingleInstance();
        builder.RegisterType<RankPopupServices>().SingleInstance();
        builder.RegisterPopup<WinStreakInfoPopup>();
        builder.RegisterPopup<TeamBattleInfoPopup>();
        // Both services of a setter lead to the same single instance. A new setter must be added
        // to this list to be resolved as a startable; it can be built even when no event source is
        // registered, since Autofac then passes an empty collection.
        builder.RegisterTypes(
                typeof(TournamentEventNotificationSetter),
                typeof(BeatXLevelsEventNotificationSetter),
                typeof(OneHourEventNotificationSetter),
                typeof(TeamBattleEventNotificationSetter),
                typeof(WinStreakEventNotificationSetter))
            .AsSelf()
            .As<IAsyncStartable>()
            .SingleInstance();
    }
}
