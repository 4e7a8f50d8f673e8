/*
 * Registers the tournament's parts with the Autofac container, so that their constructor
 * dependencies are supplied from there.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>The tournament: its manager, the level it counts, its icon, its home-screen popups and their steps.</summary>
public sealed class TournamentModule : FeatureModule
{
    public override int Priority => 82;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<TournamentsManager>();
        // Exposed only as LevelFeature, so it is resolved through that base type and not by its
        // own; one instance serves the whole container.
        builder.RegisterType<TournamentLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterPopup<TournamentRankPopup>();
        builder.RegisterPopup<TournamentWelcomePopup>();
        // TournamentAutoJoinStep takes this controller in its constructor, so the container must
        // be able to supply it.
        builder.RegisterMenuPart<TournamentMainMenuController>();
        builder.RegisterMenuPart<TournamentMenuWatcher>();
        builder.RegisterMenuPart<TournamentClaimStep>();
        builder.RegisterMenuPart<TournamentAutoJoinStep>();
        builder.RegisterMenuPart<TournamentWelcomeStep>();
        builder.RegisterMenuPart<TournamentRewardStep>();
    }
}
