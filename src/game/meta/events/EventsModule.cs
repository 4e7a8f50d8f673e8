using Autofac;
using Kelbrine.Config;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Events;

/// <summary>The configuration of the timed events, which is fetched and kept before the events themselves are played.</summary>
public sealed class EventsModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterConfig(DailyChallengesConfig.Registration);
        builder.RegisterConfig(TeamBattleConfig.Registration);
        builder.RegisterConfig(TournamentsConfig.Registration);
        builder.RegisterConfig(OneHourConfig.Registration);
        builder.RegisterConfig(BeatXLevelsConfig.Registration);
        builder.RegisterType<OneHourStake>().As<ILevelStake>().SingleInstance();
    }
}
