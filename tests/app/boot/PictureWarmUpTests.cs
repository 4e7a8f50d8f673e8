/*
 * Checks the warming up of pictures, which draws them into a render texture over several frames
 * before they are needed. ShowChildInSequence does the drawing, and EpisodeWarmUpManager decides
 * whether an episode needs it. The tests step the host frame by frame and look at the stage
 * between steps, and they read the asset registry's reference counts to see that what was loaded
 * is let go. The texture is shared by count, so each load needs its own release.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

public sealed class PictureWarmUpTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so every case has a host of its
    /// own, disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Read from the current stage on each use, so a load is tied to the life of that stage's root.
    /// </summary>
    private static CancellationToken Token => Stage.Root.DestroyToken;

    public void Dispose() => _host.Dispose();

    /// <summary>Each entry is what is shown in one frame, one letter an object, until the sequence has ended.</summary>
    [Theory]
    [InlineData(5, 2, "ab|cd|e")]
    [InlineData(4, 3, "abc|d")]
    [InlineData(1, 3, "|a")]
    [InlineData(0, 3, "")]
    public void A_sequence_shows_a_few_objects_a_frame_and_the_last_in_a_frame_of_its_own(int count, int frameByCount, string frames)
    {
        var names = Enumerable.Range(0, count).Select(i => ((char)('a' + i)).ToString()).ToList();
        // Each group is one object: the key is its name and the elements are its pictures, here a
        // single one.
        var sequence = Stage.Add(new ShowChildInSequence(names.GroupBy(name => name, _ => "fx/star")));
        using var texture = new RenderTexture();
        sequence.RenderTexture = texture;

        // Load runs up to its first wait at once, so the first objects are on show before any
        // step; that is why the loop looks first and steps afterwards. With 4 objects at 3 a frame
        // it sees "abc", then "d". A sole object is also the last, so it is held back behind an
        // empty frame: "|a".
        var load = sequence.Load(frameByCount, Token);
        List<string> seen = [];
        for (var frame = 0; !load.IsCompleted && frame < 10; frame++)
        {
            seen.Add(string.Concat(sequence.IndividualObjects.Where(prepared => prepared.Node.Active).Select(prepared => prepared.Node.Name)));
            _host.Step();
        }

        Assert.Equal(frames, string.Join('|', seen));
        Assert.True(load.IsCompletedSuccessfully);
        // The sequence has dropped its reference to the texture by the time it completes.
        Assert.Null(sequence.RenderTexture);
    }

    [Fact]
    public void Preloading_every_picture_again_and_again_keeps_nothing_more()
    {
        var preloaders = EpisodeNames().Select(EpisodeFiles.PreloaderAddress).Prepend(LevelWarmUpManager.ShaderPreloaderAddress).ToList();
        var configs = new RemoteAssetConfigs();
        // Forced collections leave just what is still referenced. The first entry is the level
        // before any round, and each round adds one.
        var heap = new List<long> { GC.GetTotalMemory(forceFullCollection: true) };
        for (var round = 0; round < 4; round++)
        {
            foreach (var preloader in preloaders)
            {
                Assert.True(_host.Run(ShowChildInSequence.Run(preloader, configs, 1, Token)), preloader);
            }

            Assert.Empty(Stage.Root.Subtree().OfType<ShowChildInSequence>());
            // Every address must be back at zero, the shared texture included; one missed release
            // would keep its asset in memory.
            Assert.All(preloaders.Append(nameof(RenderTexture)), address => Assert.Equal(0, AssetRegistry.Instance.GetReferenceCount(address)));
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
        }

        // The first round reads every picture, which used to keep each parsed file whole: over 150 MB in all.
        Assert.True(heap[1] - heap[0] < 4 << 20, $"The first round keeps {(heap[1] - heap[0]) >> 20} MB.");
        // What the first round keeps may be a cache, up to 4 MB. Later rounds read the same
        // pictures, so growth beyond 512 KB over three of them means that something piles up.
        Assert.True(heap[^1] - heap[1] < 512 << 10, $"Three more rounds keep {(heap[^1] - heap[1]) >> 10} KB more.");
    }

    [Fact]
    public void A_preloader_lets_its_texture_go_a_frame_before_it_goes_itself()
    {
        var run = ShowChildInSequence.Run(LevelWarmUpManager.ShaderPreloaderAddress, new RemoteAssetConfigs(), 3, Token);
        // Waits until the texture has been taken. Without this loop the next one would find a
        // count of zero at once and end before the run had begun. The limit of 600 frames keeps a
        // stuck run from hanging the test.
        for (var frame = 0; frame < 600 && AssetRegistry.Instance.GetReferenceCount(nameof(RenderTexture)) == 0; frame++)
        {
            _host.Step();
        }

        for (var frame = 0; frame < 600 && AssetRegistry.Instance.GetReferenceCount(nameof(RenderTexture)) > 0; frame++)
        {
            _host.Step();
        }

        Assert.Equal(0, AssetRegistry.Instance.GetReferenceCount(nameof(RenderTexture)));
        // The texture is free, yet the node and its task last exactly one more frame.
        Assert.False(run.IsCompleted);
        Assert.Single(Stage.Root.Subtree().OfType<ShowChildInSequence>());

        _host.Step();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Empty(Stage.Root.Subtree().OfType<ShowChildInSequence>());
    }

    [Fact]
    public void The_render_texture_is_disposed_once_its_last_user_has_released_it()
    {
        var first = Load();
        var second = Load();
        Assert.Same(first, second);

        AddressableWrapper.ReleaseInstance(first);
        // The first release just lowers the count, since the second user still holds the same
        // texture. After the last release a new load makes a fresh one instead of handing out the
        // disposed one.
        Assert.False(second.IsDisposed);
        AddressableWrapper.ReleaseInstance(second);
        Assert.True(second.IsDisposed);
        Assert.NotSame(second, Load());

        RenderTexture Load() => _host.Run(AddressableWrapper.LoadAssetAsync<RenderTexture>(nameof(RenderTexture)))!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_episode_is_preloaded_once_and_only_while_its_flag_is_on(bool isOn)
    {
        var warmUp = new EpisodeWarmUpManager(new RemoteAssetConfigs(), new Flags(isOn));
        var episode = EpisodeFiles.Load(EpisodeNames()[0]);
        var parent = Stage.Add(new Node());

        var first = warmUp.WarmUpEpisode(episode, parent, Token, waitForShaderPreload: true);
        // The call has not been awaited and no frame has passed, so a sequence that was started is
        // still on the stage. With the flag off none is made, but the scene is loaded either way.
        Assert.Equal(isOn, Stage.Root.Subtree().OfType<ShowChildInSequence>().Any());
        var scene = _host.Run(first)!;
        Assert.False(scene.Active);
        Assert.Same(parent, scene.Parent);

        // Completes at once in both cases: with the flag on because the episode has been preloaded
        // already, with it off because nothing is to be done.
        var second = warmUp.PreloadShader(episode, 1, Token);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Empty(Stage.Root.Subtree().OfType<ShowChildInSequence>());
    }

    /// <summary>
    /// Taken from the content folder, so a new episode is covered without a change here. At least
    /// one has to exist, as the first is used by index.
    /// </summary>
    private static List<string> EpisodeNames() =>
        [.. Content.List("episodes", "*.json").Select(path => Path.GetFileNameWithoutExtension(path))];

    /// <summary>
    /// Gives the same answer for every feature, which is enough where the manager under test gets
    /// its flags directly.
    /// </summary>
    private sealed class Flags(bool areOn) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => ManagerState.Ready;

        public bool IsCore => true;

        public bool IsFeatureEnabled(FeatureFlag feature) => areOn;
    }
}
