/*
 * Registers the win streak with the container: its manager, the level feature and the stake that
 * act during levels, the popups, the menu parts that queue those popups, and the config. The parts
 * meet in the manager, which their constructors ask for.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The win streak: its manager, the levels it counts, its icon, its popups and their steps on the home screen.</summary>
public sealed class WinStreakModule : FeatureModule
{
    public override int Priority => 85;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<WinStreakManager>();
        // Exposed as LevelFeature and not under its own type, so whoever takes the level features
        // gets it among the others. The stake below works the same way through ILevelStake.
        builder.RegisterType<WinStreakLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterType<WinStreakStake>().As<ILevelStake>().SingleInstance();
        builder.RegisterCommonAttribute<WinStreakManager>(EventAttributeConstants.IsJoinedWinStreak, winStreak => winStreak.IsInJoinState());
        builder.RegisterPopup<WinStreakWelcomePopup>();
        builder.RegisterPopup<WinStreakFindPlayersPopup>();
        builder.RegisterPopup<WinStreakCooldownPopup>();
        builder.RegisterPopup<WinStreakRankPopup>();
        builder.RegisterPopup<WinStreakClaimRewardPopup>();
        builder.RegisterMenuPart<WinStreakMainMenuController>();
        builder.RegisterMenuPart<WinStreakMenuWatcher>();
        builder.RegisterMenuPart<WinStreakClaimStep>();
        builder.RegisterMenuPart<WinStreakWelcomeStep>();
        builder.RegisterMenuPart<WinStreakRewardStep>();
        builder.RegisterConfig(ConsecutiveWinStreakConfig.Registration);
    }
}
