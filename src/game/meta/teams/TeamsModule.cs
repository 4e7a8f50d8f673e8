/*
 * Registers the services behind the player's teams as single instances in the container, adds
 * TeamsManager through RegisterManager, and describes how the shared badge and rule data is read.
 * TeamsContent ties the collection's path to a function that parses its JSON text.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Teams;

/// <summary>Teams: the clans service, the team manager with its chat and lives, and the teams collection.</summary>
public sealed class TeamsModule : FeatureModule
{
    public override int Priority => 90;

    protected override void Load(ContainerBuilder builder)
    {
        // One instance answers both as itself and as IPlatformConfigurator, so the Status that the
        // platform's sync callback sets is the one that other services see.
        builder.RegisterType<TeamConfigurator>().AsSelf().As<IPlatformConfigurator>().SingleInstance();
        builder.RegisterType<TeamState>().AsSelf().SingleInstance();
        builder.RegisterType<TeamClans>().AsSelf().SingleInstance();
        builder.RegisterType<TeamBoards>().AsSelf().SingleInstance();
        builder.RegisterType<TeamRoster>().AsSelf().SingleInstance();
        builder.RegisterType<TeamLives>().AsSelf().SingleInstance();
        builder.RegisterType<TeamChat>().AsSelf().SingleInstance();
        builder.RegisterType<TeamListening>().AsSelf().SingleInstance();
        builder.RegisterType<TeamMembership>().AsSelf().SingleInstance();
        builder.RegisterType<TeamSuggestions>().AsSelf().SingleInstance();
        builder.RegisterType<TeamParts>().AsSelf().SingleInstance();
        builder.RegisterManager<TeamsManager>();
    }
}

/// <summary>The badge parts and rules of teams.</summary>
internal sealed class TeamsContent : IAssetSource
{
    /// <summary>
    /// Properties missing from the JSON keep the defaults of TeamsCollection, such as 14400 for
    /// LifeRequestCooldown.
    /// </summary>
    public void Register(AssetRegistry assets) => assets.Add(
        TeamsManager.CollectionPath,
        () => JsonConvert.DeserializeObject<TeamsCollection>(Content.ReadText("teams/TeamsCollection.json"))!);
}
