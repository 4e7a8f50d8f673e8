/*
 * Tells Autofac how to create the popups around a level and which shortcuts open two of them.
 * Autofac calls Load while the container is being built.
 */
using Autofac;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The popups that lead into a level, interrupt it and end it, and those that hand out rewards.</summary>
public sealed class LevelFlowModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        // Can be resolved through the interface only, because As replaces the registration under
        // the class's own type; StakesAssessor below keeps its own type.
        builder.RegisterType<LevelPopups>().As<ILevelPopups>();
        builder.RegisterType<StakesAssessor>();

        builder.RegisterPopup<PreLevelPopup>();
        builder.RegisterPopup<BuyTwoPanelPopup>();
        builder.RegisterPopup<OutOfLivesPopup>();
        builder.RegisterPopup<OutOfMovesPopup>();
        builder.RegisterPopup<QuitPopup>();
        builder.RegisterPopup<FailPopup>();
        builder.RegisterPopup<NoMovesPopup>();
        builder.RegisterPopup<WinPopup>();
        builder.RegisterPopup<RewardClaimPopup>();
        builder.RegisterPopup<FakeChestRewardClaimPopup>();
        builder.RegisterPopup<BoosterClaimPopup>();

        builder.RegisterShortcut(PopupShortcut.PreLevel, (_, _) => new PreLevelPopupData());
        // The source passed with the shortcut travels on into the popup's data.
        builder.RegisterShortcut(
            PopupShortcut.OutOfLives, (_, source) => new OutOfLivesPopupData(source, showCoinHud: true, showLifeHud: false));
    }
}
