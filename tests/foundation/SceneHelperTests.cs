/*
 * Exercises scene helpers on a headless host: lending a node to another parent, a singleton
 * component, list scrolling, safe-area anchors, and scaling and tiling of pictures. Each test
 * creates its HeadlessHost first and disposes it last, because Stage, Screen and Camera are
 * reached through static members. Where an effect needs frames, the test steps or runs the host
 * before it asserts.
 */
namespace Kelbrine.Foundation.Tests;

public sealed class SceneHelperTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_borrowed_node_goes_home_when_its_host_is_destroyed(bool isHostActive)
    {
        using var host = new HeadlessHost();
        var home = Stage.Add(new Node().At(1, 1));
        var hand = home.Add(new Node());
        var button = Stage.Add(new Node { Active = isHostActive }.At(5, 3));

        Assert.Same(home, SceneUtils.SetProxyParent(button, hand, worldPositionStays: false));
        button.Destroy();
        host.Step();

        // The hand's local zero puts it at the button's (5, 3). That world position survives the
        // return, so under home at (1, 1) the local one is (4, 2).
        Assert.Equal((home, new Vector2(5, 3), true), (hand.Parent, hand.WorldPosition, hand.IsLive));
    }

    [Fact]
    public void A_second_singleton_destroys_itself_and_the_first_outlives_its_scene()
    {
        using var host = new HeadlessHost();
        Assert.False(Only.IsManagerActive());
        var first = Stage.Load(new Scene("First")).Add(new Node()).AddComponent(new Only());

        var second = Stage.Load(new Scene("Second")).Add(new Node()).AddComponent(new Only());
        host.Step();

        // The node was added without a name, so "_Only" comes from the singleton.
        Assert.Equal((first, "_Only", false), (Only.Instance, first.Node.Name, second.IsAlive()));
    }

    [Fact]
    public void Focusing_centres_an_item_as_far_as_the_list_allows()
    {
        using var host = new HeadlessHost();
        var list = TallList();
        var rows = list.Content.Children;

        list.FocusOnItem(rows[4]);
        Assert.Equal(list.WorldCenter.Y, rows[4].WorldCenter.Y, 0.001);
        // Centring the last row would need an offset of 950 - 150 = 800, but only 1000 - 300 = 700
        // is hidden, so the list stops at its end.
        host.Run(list.FocusOnItemCoroutine(rows[^1], speed: 4), limitSeconds: 0.3);

        Assert.Equal(0, list.VerticalPosition, 0.001);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scrolling_to_the_top_restores_the_movement_even_when_cancelled(bool isCancelled)
    {
        using var host = new HeadlessHost();
        using var cancellation = new CancellationTokenSource();
        var list = TallList();
        list.VerticalPosition = 0;

        var scrolling = list.MoveScrollToTopIfNot(cancellation.Token);
        if (isCancelled)
        {
            // No frame has run yet, so the list is still exactly at 0 when the cancellation
            // arrives.
            cancellation.Cancel();
        }

        Assert.Equal(isCancelled, host.Run(scrolling.WasCancelled()));
        Assert.Equal((ScrollMovement.Elastic, isCancelled ? 0 : 1), (list.Movement, list.VerticalPosition));
    }

    [Fact]
    public void The_safe_area_is_clamped_to_its_paddings_and_follows_the_window()
    {
        using var host = new HeadlessHost();
        Screen.UnsafeEdges = new Insets(0, 100, 0, 0);
        var area = new SafeArea { MinimumPadding = new Insets(0, 0, 0, 30), MaximumPadding = new Insets(80) };
        var node = Stage.Add(new UiCanvas()).Add(new Node().With(area));

        Screen.Resize(500, 1000);

        // Anchors are fractions of the window: the bottom is raised from 0 to its minimum of 30 /
        // 1000, and the top is cut from 100 to 80, which leaves 0.92.
        Assert.Equal((new Vector2(0, 0.03f), new Vector2(1, 0.92f)), (node.AnchorMin, node.AnchorMax));
    }

    [Fact]
    public void Pictures_cover_the_view_or_tile_an_area()
    {
        using var host = new HeadlessHost();
        Camera.HalfHeight = 5;
        var backdrop = Stage.Add(new Node().With(new ImageFullscreenScaler(new Vector2(5, 20))));
        var tile = Stage.Add(new Node()).Add(new Sprite(null, 1, 1));

        SceneUtils.TileSprite(tile, new Vector2(3, 2));

        // Height alone would need 10 / 20 = 0.5; the larger scale, which makes the picture 5.625
        // wide, wins.
        Assert.Equal(1.125, backdrop.Scale.X, 0.001);
        // The tile has a parent of its own, so the six children are the whole 3 by 2 area, column
        // by column.
        Assert.Equal("00 01 10 11 20 21", string.Join(' ', tile.Parent!.Select(copy => $"{copy.Position.X}{copy.Position.Y}")));
    }

    /// <summary>
    /// Ten rows of 100 in a view of 300, where position 1 is the top and 0 the bottom.
    /// </summary>
    private static ScrollView TallList()
    {
        var rows = new Column().With([.. Enumerable.Range(0, 10).Select(_ => new Node().Sized(100, 100))]);
        return Stage.Add(new UiCanvas()).Add(new ScrollView(rows).Sized(100, 300));
    }

    private sealed class Only : SingletonComponent<Only>;
}
