/*
 * Checks what pausing, covering, switching off and reparenting a node do to its updates, drawing,
 * input and child counts. The tests change a flag on a branch, let the host run frames, and then
 * look at the notes that a Probe left in the Diary, or at a DrawList built by hand to see which
 * nodes would be drawn. Times and positions are picked so that a clock that ran on during a pause
 * would show up in the numbers.
 */
namespace Kelbrine.Engine.Tests;

public sealed class PauseTests : EngineTest
{
    [Fact]
    public void A_paused_branch_stands_still_and_is_neither_drawn_nor_hit_and_goes_on_from_where_it_stood()
    {
        using var host = new HeadlessHost();
        var branch = Stage.Add(new Node().Sized(4, 4));
        var probe = branch.Add(new Probe(Diary) { ReceivesInput = true }.Sized(4, 4));
        var picture = branch.Add(new Sprite("cubes/red", 1, 1));
        probe.AddComponent<ClipPlayer>().Play(new Clip().At(0.5f, Note("clip")));
        probe.MoveXTo(10, 1).Eased(Ease.Linear);
        var (ticks, wait) = (0, Wait.Seconds(1));
        using var _ = Ticks.OnTick(() => ticks++);
        // After 0.25 s the linear move to 10 stands at 2.5 and the clip, due at 0.5 s, has not
        // played.
        host.Advance(0.25);
        // Drops the notes made so far, so that an empty Diary later speaks for the pause alone.
        Diary.Clear();

        branch.Paused = true;
        host.Advance(2);
        var list = new DrawList();
        list.Build(forInput: false);
        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].Node).ToList();
        host.Tap(probe);

        Assert.Empty(Diary);
        Assert.Equal(2.5f, probe.Position.X, 0.2f);
        Assert.DoesNotContain(picture, drawn);
        Assert.True(probe.IsLive && picture.IsPaused && probe.Components[0].IsPaused);
        Assert.True(wait.IsCompleted && ticks > 100, "Waits and ticks, which are not the branch's own, go on.");

        branch.Paused = false;
        // The branch's own time is now 0.45 s, just short of the clip; the next 0.1 s takes it to
        // 0.55 s, where the move stands at 5.5.
        host.Advance(0.2);
        Assert.DoesNotContain("clip", Diary);
        host.Advance(0.1);
        // Distinct keeps the order of first appearance, so this also fixes update before late
        // update.
        Assert.Equal(["update", "late update", "clip"], Diary.Distinct());
        Assert.Equal(5.5f, probe.Position.X, 0.3f);
    }

    [Fact]
    public void A_hidden_branch_runs_on_and_is_neither_drawn_nor_hit()
    {
        using var host = new HeadlessHost();
        var branch = Stage.Add(new Node { Covered = true }.Sized(4, 4));
        var probe = branch.Add(new Probe(Diary) { ReceivesInput = true }.Sized(4, 4));
        var picture = branch.Add(new Sprite("cubes/red", 1, 1));

        host.Step();
        host.Tap(probe);
        var list = new DrawList();
        list.Build(forInput: false);

        Assert.Contains("update", Diary);
        Assert.DoesNotContain("input", Diary);
        Assert.DoesNotContain(picture, Enumerable.Range(0, list.Count).Select(i => list[i].Node));
    }

    [Fact]
    public void A_branch_counts_its_live_children_as_they_are_switched_moved_and_destroyed()
    {
        using var host = new HeadlessHost();
        var (pool, elsewhere) = (Stage.Add(new Node()), Stage.Add(new Node()));
        var idle = Enumerable.Range(0, 3).Select(_ => pool.Add(new Sprite("cubes/red", 1, 1).Inactive())).ToList();
        var hidden = pool.Add(new Sprite("cubes/red", 1, 1) { Visible = false });
        // Being invisible does not stop a child from being live; being inactive does, so just the
        // hidden sprite counts.
        Assert.Equal(1, pool.LiveChildCount);

        idle[0].Active = true;
        idle[1].SetParent(elsewhere);
        idle[1].Active = true;
        hidden.SetParent(elsewhere);
        Assert.Equal((1, 2), (pool.LiveChildCount, elsewhere.LiveChildCount));

        elsewhere.Active = false;
        Assert.Equal(0, elsewhere.LiveChildCount);
        elsewhere.Active = true;
        Assert.Equal(2, elsewhere.LiveChildCount);
        idle[0].DestroyNow();
        hidden.Destroy();
        // Destroy is followed by a step before the counts are read, whereas DestroyNow has no need
        // to wait.
        host.Step();
        Assert.Equal((0, 1), (pool.LiveChildCount, elsewhere.LiveChildCount));

        idle[2].Active = true;
        var list = new DrawList();
        list.Build(forInput: false);
        // Draw order follows the order of the parents on the stage, so the sprite in pool comes
        // before the one moved elsewhere.
        Assert.Equal([idle[2], idle[1]], Enumerable.Range(0, list.Count).Select(i => list[i].Node).Where(idle.Contains));
    }

    [Fact]
    public void A_node_that_is_moved_under_a_paused_parent_pauses_and_tells_when_it_sorts_itself_there()
    {
        using var host = new HeadlessHost();
        var (paused, running) = (Stage.Add(new Node { Paused = true }), Stage.Add(new Node()));
        var sorted = new Node { SortingOrder = 5 };
        var plain = running.Add(new Node());
        List<Node> told = [];
        Node.ResortedWhilePaused += told.Add;
        try
        {
            // The event tells of a node under a paused parent that arrives with a sorting order or
            // changes it there. So sorted is told on arrival, and plain on arrival with 3 and
            // again at 4. Setting 4 twice tells nothing new, and neither does a change under the
            // running parent.
            sorted.SetParent(paused);
            plain.SortingOrder = 3;
            plain.SetParent(paused);
            plain.SortingOrder = 4;
            plain.SortingOrder = 4;
            sorted.SetParent(running);
            sorted.SortingOrder = 6;
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on
            // collecting nodes from others.
            Node.ResortedWhilePaused -= told.Add;
        }

        Assert.Equal([sorted, plain, plain], told);
        Assert.True(plain.IsPaused);
        Assert.False(sorted.IsPaused);
    }

    [Theory]
    [InlineData("backgrounds/settings", SpriteFit.Cover, 1, true)]
    [InlineData("backgrounds/settings", SpriteFit.Contain, 1, false)]
    [InlineData("backgrounds/settings", SpriteFit.Stretch, 0.9f, false)]
    [InlineData("cubes/red", SpriteFit.Stretch, 1, false)]
    [InlineData("missing/picture", SpriteFit.Cover, 1, false)]
    public void A_sprite_knows_whether_it_hides_its_rectangle_before_it_is_drawn(string key, SpriteFit fit, float tint, bool opaque)
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        // The sprite is never put on the stage, so the answer has to come from the picture, the
        // fit and the tint alone. Cover with full tint passes; the same picture fails with Contain
        // or with a tint of 0.9, and a missing picture counts as not opaque.
        var sprite = new Sprite(key, 10, 10) { Fit = fit, Tint = Rgba.White.WithAlpha(tint) };

        Assert.Equal(opaque, sprite.IsOpaque);
    }
}
