/*
 * Plays small episodes written as JSON, the transition reel and the sketch scene on a headless
 * host, moving time by hand. Build turns JSON into a scene that is on the stage, initialized and
 * preloaded. Operations that return a task are run through the host, which supplies the frames
 * they wait for. xUnit creates the class anew for each test, so each has its own host, and Dispose
 * ends it.
 */
using Kelbrine.Meta.Episodes;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.App.Tests;

public sealed class EpisodeSceneTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, because Build needs the stage to be there.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Looked up at each use and not stored, so it belongs to the stage that stands at that moment.
    /// </summary>
    private static CancellationToken Token => Stage.Root.DestroyToken;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes one item of each kind through show, react and hide, twice. The item has a delay and a
    /// child part, and the part is what the checks look at.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("tween")]
    [InlineData("timeline")]
    [InlineData("mesh")]
    [InlineData("rigged")]
    [InlineData("ui-rigged")]
    public void Every_kind_of_item_comes_goes_reacts_and_comes_again_at_its_full_size(string kind)
    {
        var scene = Build($$"""
            { "items": [{ "name": "Thing", "kind": "{{kind}}", "art": "fx/dot", "at": [672, 900], "delay": 0.1,
                          "parts": [{ "name": "Part", "art": "fx/dot", "at": [64, 0] }] }],
              "tasks": [{ "key": "a", "stars": 1, "show": ["Thing"],
                  "react": [{ "item": "Thing", "motion": "hop", "then": "bob" }] }] }
            """);
        var (item, part) = (scene.GetSceneItem("Thing"), scene.Find("Part")!);
        // Measured before the first show, so it is the size as built. A motion that left the item
        // slightly shrunk would differ from it.
        var size = part.WorldScale;
        // The second round shows that hiding left nothing behind that spoils the next appearance.
        for (var round = 0; round < 2; round++)
        {
            Assert.Empty(Sight.Named("Part"));
            item.SetVisible(true);
            Finish(item.Show(false, false, Token));
            Finish(item.ChangeState(0, false, false, Token));
            Assert.NotEmpty(Sight.Named("Part"));
            Assert.Equal(size, part.WorldScale);
            Finish(item.Hide(false, false, Token));
        }

        // An operation may end while items are still appearing, so this waits up to 3 seconds for
        // them, then runs one more step so that the screen is up to date.
        void Finish(Task operation)
        {
            _host.Run(operation);
            _host.RunUntil(scene.AllAppearsHasFinished, 3);
            _host.Step();
        }
    }

    /// <summary>
    /// Tasks a and b get the ids 1 and 2. The first clip may play once a is done and until b is
    /// done, the second from b on.
    /// </summary>
    [Fact]
    public void A_clip_plays_only_between_the_tasks_that_gate_it()
    {
        var scene = Build("""
            { "tasks": [{ "key": "a", "stars": 1 }, { "key": "b", "stars": 1 }],
              "idleClips": [{ "seconds": 1, "after": ["a"], "until": ["b"] }, { "seconds": 1, "after": ["b"] }] }
            """);

        // With nothing done no clip plays, which gives -1. Task 1 opens clip 0; tasks 1 and 2
        // close it and open clip 1. A preview ignores the gates and reaches clip 1 with nothing
        // done.
        Assert.Equal(new[] { -1, 0, 1, 1 }, new[] { Playing([]), Playing([1]), Playing([1, 2]), Playing([], isPreview: true) });

        // Reuses the one scene, so each call replaces the finished tasks of the call before. It
        // reports the clip that is on after 2.2 seconds, long enough for a clip of one second to
        // have ended and been followed.
        int Playing(int[] done, bool isPreview = false)
        {
            scene.SetTaskIds(done);
            scene.Play(isAlsoPlayingStart: true, isPreview, Token);
            _host.Advance(2.2);
            return scene.IdleClipData.FindIndex(clip => clip.TimelineData == scene.PlayableDirector.PlayableAsset);
        }
    }

    /// <summary>
    /// One title is given to spin, the smallest reel, and the reel is run twice on the same view to
    /// show that nothing is left over from the first time.
    /// </summary>
    [Fact]
    public void The_reel_spins_for_its_loops_and_lands_on_the_next_title_every_time_even_with_only_one_to_spin()
    {
        _host.Run(Localization.LoadLanguageStringsAsync());
        var next = EpisodeFiles.Load(EpisodeFiles.Champions);
        var view = Stage.Add(new UiCanvas()).Add(new EpisodeTransitionView());
        _host.Run(view.Initialize(["continue"], next, Token));
        _host.Advance(0.5);
        _host.Tap(view.RedButton);

        // A wind-up of four steps of half a second, five loops of two steps, each slower than the last, and a landing of ten.
        _host.Advance(14);
        // The flag is set when the reel has landed, not at the tap: still false after 14 seconds,
        // true within the next half second.
        Assert.False(view.RedButtonClicked);
        _host.RunUntil(() => view.RedButtonClicked, 0.5);
        // Position 0 is where the reel must stop, and Single makes sure that the next title is on
        // screen once.
        Assert.Equal(0, Sight.Named(Localizer.Localize(next.Title)).Single().Position.Y);

        // The scene is kept, and its reel offered again where the player can press it.
        view.Clear();
        view.Dispose();
        _host.Run(view.Initialize(["continue"], next, Token));
        _host.Advance(0.5);
        // Finds the button on screen and not through the view, so a hidden button or a second one
        // fails the test.
        _host.Tap(Assert.Single(Sight.Named(nameof(view.RedButton))));
        _host.RunUntil(() => view.RedButtonClicked, 15);
    }

    /// <summary>
    /// Completes one task of the sketch and follows the order of events: bars away, picture up,
    /// bars back, then the new count.
    /// </summary>
    [Fact]
    public void The_sketch_shows_its_picture_while_the_bars_are_away_and_counts_the_task_when_they_return()
    {
        var sketch = Stage.Add(new EpisodeScene(() => { }));
        // The nodes are collected before the taps, so they can still be checked while they are
        // hidden.
        var (bars, picture) = (sketch.FindAll<EventNode>().ToList(), sketch.Find<EpisodeImage>()!);
        _host.Tap(sketch.Find("TasksButton")!);
        // A frame has to pass before the task button opened by the first tap can be found.
        _host.Step();
        _host.Tap(sketch.Find<TaskButton>()!);

        _host.RunUntil(() => picture.Scale.X > 0, 2);
        Assert.All(bars, bar => Assert.True(bar.Hidden));
        // The labels are read once no bar is hidden, since the count is due when the bars return.
        _host.RunUntil(() => !bars.Exists(bar => bar.Hidden), 4);
        Assert.Equal("1/3", sketch.Find<ProgressBar>()!.Label.Text);
        Assert.Equal("2", sketch.Find<Counter>()!.Label.Text);
    }

    /// <summary>
    /// Initializes before it preloads, the same order in which the episode files' scenes are
    /// prepared. A mistake in the JSON throws here.
    /// </summary>
    private static EpisodeSceneRoot Build(string json)
    {
        var scene = Stage.Add(new EpisodeSceneBuilder("test", EpisodeJson.Parse<EpisodeFile>(json)).Build());
        scene.Initialize();
        scene.PreloadEpisode(Token);
        return scene;
    }
}
