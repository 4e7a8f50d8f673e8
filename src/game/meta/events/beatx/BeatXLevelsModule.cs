/*
 * Wires the race into the Autofac container. Load receives only the builder, so it can describe
 * services but not resolve them.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>The race to beat fifteen levels: its manager, the levels it counts, its icon, its popups and their steps.</summary>
public sealed class BeatXLevelsModule : FeatureModule
{
    public override int Priority => 84;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<BeatXLevelsManager>();
        // As replaces Autofac's default exposure of the concrete type: consumers get the one
        // shared instance through LevelFeature, and resolving BeatXLevels itself would also need
        // AsSelf.
        builder.RegisterType<BeatXLevels>().As<LevelFeature>().SingleInstance();
        // The value comes from the manager's IsInEvent, so no separate joined flag is kept here.
        builder.RegisterCommonAttribute<BeatXLevelsManager>(EventAttributeConstants.IsJoinedBeatX, beatX => beatX.IsInEvent());
        builder.RegisterPopup<BeatXLevelRankPopup>();
        builder.RegisterPopup<BeatXLevelWelcomePopup>();
        builder.RegisterMenuPart<BeatXLevelMainMenuController>();
        builder.RegisterMenuPart<BeatXMenuWatcher>();
        builder.RegisterMenuPart<BeatXClaimStep>();
        builder.RegisterMenuPart<BeatXWelcomeStep>();
        builder.RegisterMenuPart<BeatXRewardStep>();
    }
}
