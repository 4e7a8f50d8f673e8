/*
 * Registers the story's managers, menu parts, sequences and popup with Autofac, and gives the
 * asset registry the views that do not depend on the episode. Both classes mostly hand over types
 * and factory functions; the work itself is done where those are resolved or called.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The story: its progress, its scene behind the main menu, and its popup.</summary>
public sealed class EpisodesModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<EpisodeManager>();
        builder.RegisterManager<EpisodeWarmUpManager>();
        // The id and the order are passed as functions of the manager, so the active episode is
        // looked up when the function is called, not while the container is being set up.
        builder.RegisterCommonAttribute<EpisodeManager>(
            EventAttributeConstants.CurrentEpisodeId, episodes => episodes.GetActiveEpisode().Id);
        builder.RegisterCommonAttribute<EpisodeManager>(
            EventAttributeConstants.CurrentEpisodeOrder, episodes => episodes.GetActiveEpisode().Order);

        builder.RegisterMenuPart<EpisodeSceneController>();
        builder.RegisterMenuPart<EpisodePreparations>();
        builder.RegisterMenuPart<EpisodeRewards>();
        builder.RegisterMenuPart<TaskCompletedSequence>();
        builder.RegisterMenuPart<EpisodeCompletedSequence>();
        builder.RegisterMenuPart<EpisodePreviewSequence>();
        // Autofac does not dispose externally owned instances with their lifetime scope, so
        // whoever resolves one of these two has to end its life.
        builder.RegisterType<NarrativeDialogueController>().ExternallyOwned();
        builder.RegisterType<EpisodeDisplay>().ExternallyOwned();
        builder.RegisterPopup<StoryPopup>();
    }
}

/// <summary>The story's views that are the same in every episode.</summary>
internal sealed class EpisodeAssets : IAssetSource
{
    public void Register(AssetRegistry assets)
    {
        assets.AddPrefab<EpisodeFinishedView>();
        assets.AddPrefab(
            EpisodeFinishedView.ConfettiAddress,
            () => SceneEmitters.Confetti().Anchored(Anchor.Top, 0, 60).Sorted(DrawLayer.UI, UiOrder.AbovePopups));
        // A value added to VerticalPosition gets its dialogue view here without a further change.
        foreach (var edge in Enum.GetValues<VerticalPosition>())
        {
            assets.AddPrefab(NarrativeDialogueView.AddressOf(edge), () => new NarrativeDialogueView(edge));
        }
    }
}
