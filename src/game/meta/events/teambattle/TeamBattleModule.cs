/*
 * Registers the team battle's parts when the module loads, so that the container can hand the
 * manager to the level feature, the popups, the icon and the steps of the home screen through
 * their constructors.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>The team battle: its manager, the level it counts, its icon, its popups and their steps on the home screen.</summary>
public sealed class TeamBattleModule : FeatureModule
{
    public override int Priority => 92;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<TeamBattleManager>();
        builder.RegisterCommonAttribute<TeamBattleManager>(EventAttributeConstants.IsJoinedTeamBattle, teamBattle => teamBattle.IsInJoinState());
        // Registered under its base type, so it is found as a LevelFeature and not by its own
        // name; one instance serves the whole container.
        builder.RegisterType<TeamBattleLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterPopup<TeamBattleRankPopup>();
        builder.RegisterPopup<TeamBattleWelcomePopup>();
        builder.RegisterMenuPart<TeamBattleMainMenuController>();
        builder.RegisterMenuPart<TeamBattleMenuWatcher>();
        builder.RegisterMenuPart<TeamBattleClaimStep>();
        builder.RegisterMenuPart<TeamBattleAutoJoinStep>();
        builder.RegisterMenuPart<TeamBattleRewardStep>();
    }
}
