/*
 * Checks how clips raise their events and how an animator moves between states, on a headless host
 * whose time moves only when a test steps it. Callbacks write to the shared Diary, so one
 * comparison covers which events fired, how often and in what order. Frames longer than a clip are
 * used on purpose, to show that nothing is lost or raised twice.
 */
namespace Kelbrine.Engine.Tests;

public sealed class ClipTests : EngineTest
{
    [Fact]
    public void A_long_frame_raises_every_event_that_it_jumps_over()
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node());
        // The events are added out of order but fire by their time, and the end event follows the
        // one at 0.2.
        node.AddComponent<ClipPlayer>().Play(new Clip().AtEnd(Note("end")).At(0.2f, Note("hit")).At(0, Note("start")));
        // A frame of 0.3 covers three laps of 0.1, with the event falling at 0.05, 0.15 and 0.25.
        node.AddComponent<ClipPlayer>().Play(new Clip(0.1f).At(0.05f, Note("lap")).Loop());

        host.Step(0.3f);

        Assert.Equal(["start", "hit", "end", "lap", "lap", "lap"], Diary);
    }

    [Fact]
    public void An_event_that_starts_another_clip_ends_its_own()
    {
        using var host = new HeadlessHost();
        var player = Stage.Add(new Node()).AddComponent<ClipPlayer>();
        // The frame of 0.3 spans both 0.1 and 0.2, yet "first" must not fire, because the event at
        // 0.1 has already replaced its clip.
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
        // The rule for IsOpen holds only from Idle, so it has to wait until Land has played its
        // 0.1 and gone back there.
        animator.SetBool("IsOpen", true);
        host.Step();
        Assert.Equal("Land", animator.CurrentState);
        host.Advance(0.2);
        Assert.Equal("Open", animator.CurrentState);

        animator.SetTrigger("Destroy");
        // If Land could break in, the final clip would not reach its end and "gone" would be
        // missing.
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

        // This rule reads a local variable, whose change no setter announces, so it has to be
        // asked in every frame.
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

        // No frame runs after the node is switched off and on, so the switch itself must restore
        // the scale of 2, the first state and the parameter's zero.
        Assert.Equal((new Vector2(2), "Idle", 0), (node.Scale, animator.CurrentState, animator.GetInt("Health")));
    }
}
