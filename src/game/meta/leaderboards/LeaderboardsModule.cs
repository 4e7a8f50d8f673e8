using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>The rows of every list of players: boards, friends and team mates.</summary>
public sealed class LeaderboardsModule : FeatureModule
{
    public override int Priority => 93;

    protected override void Load(ContainerBuilder builder) =>
        builder.RegisterType<LeaderboardPlayerDataBuilderProvider>().SingleInstance();
}
