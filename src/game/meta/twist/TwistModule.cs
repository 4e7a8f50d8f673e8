/*
 * Registers the twist's parts with the container: the manager that holds the wins, the level
 * feature that feeds it, the menu part and popups that show it, and the stake for giving up a
 * level.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Twist;

/// <summary>The super colour twist, which wins in a row charge.</summary>
public sealed class TwistModule : FeatureModule
{
    public override int Priority => 60;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<SuperColorTwistLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterManager<SuperColorTwistManager>();
        builder.RegisterPopup<SuperColorTwistPopup>();
        builder.RegisterPopup<SuperColorTwistInfoPopup>();
        builder.RegisterMenuPart<SuperColorTwistMenu>();
        builder.RegisterType<SuperColorTwistStake>().As<ILevelStake>().SingleInstance();
        // Both attributes are functions of the manager, so they give the state at the time they
        // are evaluated, not at registration.
        builder.RegisterCommonAttribute<SuperColorTwistManager>(IsSuperCTActive, twist => twist.IsActive());
        builder.RegisterCommonAttribute<SuperColorTwistManager>(SuperCTProgress, twist => twist.GetCurrentWins());
    }
}
