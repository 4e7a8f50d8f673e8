/*
 * Builds episode scenes straight on the stage, with no game running behind them. Show does the
 * common work: it builds a scene by name and restores it with either no tasks or all of them. The
 * transition and celebration pages start from Show and then play their own sequence on top, using
 * the first episode of the collection.
 */
using Kelbrine.Meta.Episodes;
using Quorvane.Localization;

namespace Kelbrine.Playtest;

/// <summary>Every episode before its first task and after its last, and the story's big moments.</summary>
internal sealed class EpisodePages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        .. EpisodeFiles.Names.Except([EpisodeFiles.Champions, EpisodeFiles.Transition]).SelectMany(name => new GalleryPage[]
        {
            new($"episodes/{name}-before", _ => Show(name, isFinished: false)),
            new($"episodes/{name}-after", _ => Show(name, isFinished: true)),
        }),
        new("episodes/champions", _ => Show(EpisodeFiles.Champions, isFinished: true)),
        new("episodes/transition", _ => ShowTransition()) { SettleSeconds = 2 },
        new("episodes/celebration", _ => ShowCelebration()) { SettleSeconds = 2 },
        new($"{GalleryPage.Developer}episode-sketch", _ => Stage.Add(new EpisodeScene(() => { }))),
    ];

    /// <summary>
    /// The collection is initialized before it is asked for its first episode.
    /// </summary>
    private static EpisodeData FirstEpisode()
    {
        var collection = EpisodeFiles.LoadCollection();
        collection.Initialize();
        return collection.GetFirstEpisode();
    }

    private static EpisodeSceneRoot Show(string name, bool isFinished)
    {
        Localization.LoadLanguageStringsAsync().Forget();
        var scene = Stage.Add(EpisodeFiles.BuildScene(name));
        scene.Initialize();
        scene.PreloadEpisode(default);
        // The list of finished tasks decides the look: an empty one gives the scene before its
        // first task, the episode's full list the scene after its last.
        scene.Restore(isFinished ? EpisodeFiles.Load(name).Tasks : [], default).Forget();
        return scene;
    }

    private static void ShowTransition()
    {
        var scene = Show(EpisodeFiles.Transition, isFinished: false);
        var first = FirstEpisode();
        // The view is looked up inside the scene that Show has just built, so this works only with
        // the transition scene.
        scene.PresentTransitionEpisode(scene.Find<EpisodeTransitionView>()!, [first.Title], first, scene.DestroyToken).Forget();
    }

    private static void ShowCelebration()
    {
        Show(FirstEpisode().Name, isFinished: true);
        var canvas = Stage.Add(new UiCanvas());
        canvas.Add(new EpisodeFinishedBackground()).FadeIn();
        var view = canvas.Add(new EpisodeFinishedView());
        view.Initialize();
        view.Show(view.DestroyToken).Forget();
    }
}
