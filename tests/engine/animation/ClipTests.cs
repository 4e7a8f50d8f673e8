namespace Kelbrine.Engine.Tests;

public sealed class ClipTests : EngineTest
{
    [Fact]
    public void A_long_frame_raises_every_event_that_it_jumps_over()
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node());
        node.AddComponent<ClipPlayer>().Play(new Clip().AtEnd(Note("end")).At(0.2f, Note("hit")).At(0, Note("start")));
        node.AddComponent<ClipPlayer>().Play(new Clip(0.1f).At(0.05f, Note("lap")).Loop());

        host.Step(0.3f);

        Assert.Equal(["start", "hit", "end", "lap", "lap", "lap"], Diary);
    }

    [Fact]
    public void An_event_that_starts_another_clip_ends_its_own()
    {
        using var host = new HeadlessHost();
        var player = Stage.Add(new Node()).AddComponent<ClipPlayer>();
        player.Play(new Clip().At(0.1f, () => player.Play(new Clip().At(0.1f, Note("second")))).At(0.2f, Note("first")));

        host.Step(0.3f);
        host.Step(0.3f);

        Assert.Equal(["second"], Diary);
    }

    [Fact]
    public void An_animator_follows_its_rules_and_a_final_state_cannot_be_interrupted()
    {
        using var host = new HeadlessHost();
        var animator = Stage.Add(new Node()).AddComponent<Animator>()
            .State("Idle").State("Land", new Clip(0.1f), then: "Idle").State("Open")
            .State("Destroy", new Clip(0.1f).AtEnd(Note("gone")), isFinal: true)
            .WhenBool("IsOpen", true, "Open", from: "Idle");

        animator.SetTrigger("Land");
        animator.SetBool("IsOpen", true);
        host.Step();
        Assert.Equal("Land", animator.CurrentState);
        host.Advance(0.2);
        Assert.Equal("Open", animator.CurrentState);

        animator.SetTrigger("Destroy");
        animator.SetTrigger("Land");
        host.Advance(0.2);
        Assert.Equal(["gone"], Diary);
    }

    [Fact]
    public void An_animator_asks_its_rules_again_once_a_parameter_or_its_state_changes_and_always_one_that_hangs_on_more()
    {
        using var host = new HeadlessHost();
        var isLate = false;
        var animator = Stage.Add(new Node()).AddComponent<Animator>()
            .State("Idle").State("Open").State("Late")
            .WhenInt("Stage", 2, "Open", from: "Idle");
        host.Advance(0.5);
        animator.SetInt("Stage", 1);
        host.Advance(0.5);
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetInt("Stage", 2);
        host.Step();
        Assert.Equal("Open", animator.CurrentState);

        // Back in the state that the rule leaves, with the parameter as it was.
        animator.Play("Idle");
        host.Step();
        Assert.Equal("Open", animator.CurrentState);

        animator.When(() => isLate, "Late");
        host.Advance(0.5);
        Assert.Equal("Open", animator.CurrentState);
        isLate = true;
        host.Step();
        Assert.Equal("Late", animator.CurrentState);
    }

    [Fact]
    public void A_pooled_node_comes_back_at_rest()
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node().Scaled(2));
        var animator = node.AddComponent<Animator>().State("Idle").State("Destroy", new Clip().Scale(node, (0, 1), (0.1f, 0)));
        animator.SetInt("Health", 3);
        animator.SetTrigger("Destroy");
        host.Advance(0.2);
        Assert.Equal(Vector2.Zero, node.Scale);

        node.Active = false;
        node.Active = true;

        Assert.Equal((new Vector2(2), "Idle", 0), (node.Scale, animator.CurrentState, animator.GetInt("Health")));
    }
}

public sealed class ClipTrackTests : EngineTest
{
    private static readonly Key[] Ones = [(0, 0.3f), (0.1f, 1.4f, Ease.OutQuad), (0.25f, -0.6f), (0.4f, 0.9f, Ease.InBack)];
    private static readonly Key2[] Twos = [(0, 1, 0.5f), (0.1f, 1.3f, 0.8f, Ease.OutQuad), (0.3f, 0.2f, 1.1f), (0.4f, 1, 1)];

    /// <summary>Each way of binding a node's property, paired with the same motion written through a getter and a setter.</summary>
    public static TheoryData<string> Kinds => ["move", "move-x", "move-y", "squash", "squash-from-0", "scale", "rotate", "fade", "flash", "show"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_property_track_poses_blends_and_restores_as_one_made_of_a_getter_and_a_setter(string kind)
    {
        using var host = new HeadlessHost();
        // The players stand on parents, as a view's do, so that a clip may hide the node that it animates.
        var (ownParent, generalParent) = (Stage.Add(new Node()), Stage.Add(new Node()));
        var (own, general) = (ownParent.Add(Posed(new Sprite(null, 1, 1))), generalParent.Add(Posed(new Sprite(null, 1, 1))));
        if (kind == "squash-from-0")
        {
            (own.Scale, general.Scale) = (new Vector2(0, 2), new Vector2(0, 2));
        }

        var (ownClip, generalClip) = (Bound(kind, own, new Clip()), Written(kind, general, new Clip()));
        Assert.Equal(generalClip.Duration, ownClip.Duration);
        for (var time = -0.05f; time < 0.5f; time += 0.0125f)
        {
            ownClip.Sample(time);
            generalClip.Sample(time);
            AssertSamePose(general, own);
        }

        // A blended start, played on, cut short, and a second play from the middle.
        var (ownPlayer, generalPlayer) = (ownParent.AddComponent<ClipPlayer>(), generalParent.AddComponent<ClipPlayer>());
        own.Position = general.Position = new Vector2(7, -2);
        ownPlayer.Play(ownClip, fade: 0.2f);
        generalPlayer.Play(generalClip, fade: 0.2f);
        for (var frame = 0; frame < 9; frame++)
        {
            host.Step();
            AssertSamePose(general, own);
        }

        ownPlayer.Stop();
        generalPlayer.Stop();
        AssertSamePose(general, own);
        ownPlayer.Play(ownClip, startTime: 0.15f);
        generalPlayer.Play(generalClip, startTime: 0.15f);
        host.Advance(0.5);
        AssertSamePose(general, own);
        ownClip.Restore();
        generalClip.Restore();
        AssertSamePose(general, own);
    }

    [Fact]
    public void Two_clips_that_share_their_keys_move_each_node_as_a_clip_with_keys_of_its_own()
    {
        using var host = new HeadlessHost();
        Node[] nodes = [.. Enumerable.Range(0, 4).Select(i => Stage.Add(new Node().At(i * 3, -i).Scaled(1 + i)))];
        nodes[1].Rotation = nodes[3].Rotation = 30;
        Clip Make(Node node, bool shares) => shares
            ? new Clip().Squash(node, Twos).Rotate(node, Ones).MoveY(node, Ones)
            : new Clip().Squash(node, [.. Twos]).Rotate(node, [.. Ones]).MoveY(node, [.. Ones]);

        // Nodes 0 and 1 share one set of keys; 2 and 3 stand as they do, each with a copy of its own.
        nodes[2].Position = nodes[0].Position;
        nodes[2].Scale = nodes[0].Scale;
        nodes[3].Position = nodes[1].Position;
        nodes[3].Scale = nodes[1].Scale;
        var players = nodes.Select((node, i) => (Player: node.AddComponent<ClipPlayer>(), Clip: Make(node, i < 2))).ToArray();
        players[0].Player.Play(players[0].Clip);
        players[2].Player.Play(players[2].Clip);
        host.Advance(0.1);
        players[1].Player.Play(players[1].Clip);
        players[3].Player.Play(players[3].Clip);
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            AssertSamePose(nodes[2], nodes[0]);
            AssertSamePose(nodes[3], nodes[1]);
        }

        Assert.NotEqual(nodes[0].Position, nodes[1].Position);
    }

    private static Sprite Posed(Sprite sprite)
    {
        (sprite.Position, sprite.Scale, sprite.Rotation, sprite.Alpha, sprite.Flash) = (new Vector2(3, 4), new Vector2(1.5f, 0.75f), 20, 0.8f, 0.1f);
        return sprite;
    }

    private static Clip Bound(string kind, Sprite node, Clip clip) => kind switch
    {
        "move" => clip.Move(node, Twos),
        "move-x" => clip.MoveX(node, Ones),
        "move-y" => clip.MoveY(node, Ones),
        "squash" or "squash-from-0" => clip.Squash(node, Twos),
        "scale" => clip.Scale(node, Ones),
        "rotate" => clip.Rotate(node, Ones),
        "fade" => clip.Fade(node, Ones),
        "show" => clip.Show(node, 0.1f, 0.3f).Show(node, 0.35f),
        _ => clip.Flash(node, Ones),
    };

    private static Clip Written(string kind, Sprite node, Clip clip)
    {
        var (position, scale, rotation) = (node.Position, node.Scale, node.Rotation);
        var rest = new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        return kind switch
        {
            "move" => clip.Value(() => node.Position - position, offset => node.Position = position + offset, Twos),
            "move-x" => clip.Value(() => node.Position.X - position.X, x => node.Position = node.Position with { X = position.X + x }, Ones),
            "move-y" => clip.Value(() => node.Position.Y - position.Y, y => node.Position = node.Position with { Y = position.Y + y }, Ones),
            "squash" or "squash-from-0" => clip.Value(() => node.Scale / rest, factor => node.Scale = rest * factor, Twos),
            "scale" => clip.Value(
                () => node.Scale / rest,
                factor => node.Scale = rest * factor,
                [.. Ones.Select(key => new Key2(key.Time, new Vector2(key.Value), key.Ease))]),
            "rotate" => clip.Value(() => node.Rotation - rotation, degrees => node.Rotation = rotation + degrees, Ones),
            "fade" => clip.Value(() => node.Alpha, alpha => node.Alpha = alpha, Ones),
            "show" => clip.Value(() => node.Active ? 1 : 0, on => node.Active = on > 0.5f, (0.1f - 1, 0), (0.1f, 1, Ease.Step), (0.3f, 0, Ease.Step))
                .Value(() => node.Active ? 1 : 0, on => node.Active = on > 0.5f, (0.35f - 1, 0), (0.35f, 1, Ease.Step)),
            _ => clip.Value(() => node.Flash, flash => node.Flash = flash, Ones),
        };
    }

    private static void AssertSamePose(Node expected, Node actual)
    {
        Assert.Equal(expected.Position, actual.Position);
        Assert.Equal(expected.Scale, actual.Scale);
        Assert.Equal(expected.Rotation, actual.Rotation);
        Assert.Equal(expected.Alpha, actual.Alpha);
        Assert.Equal(expected.Active, actual.Active);
        Assert.Equal((expected as Drawable)?.Flash, (actual as Drawable)?.Flash);
    }
}
