/*
 * Checks the timing, order, ending and memory use of tweens, sequences and shakers. Each test
 * builds its tweens after creating a headless host, moves time by hand, and then compares node
 * positions or the lines that callbacks left in the Diary. Step runs a single frame of the given
 * length, which shows what happens when one frame jumps over several entries, while Advance lets a
 * span of time pass. The allocation tests run the work once beforehand, so that the measured run
 * can reuse what the first one made.
 */
namespace Kelbrine.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void What_starts_together_runs_in_the_order_it_was_added()
    {
        using var host = new HeadlessHost();
        // The entry at 0.2 is added first but runs last, while the two at 0.1 keep the order in
        // which they were added.
        new Sequence().Insert(0.2f, Note("c")).Insert(0.1f, Note("a")).Insert(0.1f, Note("b")).Prepend(Note("first"));
        // A sequence that takes no time still calls its callback and completes.
        new Sequence().Append(Note("empty")).OnComplete(Note("empty done"));

        host.Step(0.3f);

        Assert.Equal(["first", "a", "b", "c", "empty", "empty done"], Diary);
    }

    [Fact]
    public void A_call_with_an_argument_keeps_its_place_among_the_callbacks_and_a_failing_one_stops_no_other()
    {
        // With this off, the host logs the exception of a callback instead of throwing it into the
        // test.
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        // The throw happens while the argument is worked out, so "broken" never reaches the diary.
        Action<string> write = line => Diary.Add(line == "broken" ? throw new FormatException(line) : line);
        new Sequence(entries: 5).Insert(0.2f, write, "d").Insert(0.1f, Note("b")).Insert(0.1f, write, "c").Insert(0.1f, write, "broken")
            .Insert(0, write, "a");

        host.Step(0.1f);
        Assert.Equal(["a", "b", "c"], Diary);
        host.Step(0.1f);

        Assert.Equal(["a", "b", "c", "d"], Diary);
        Assert.Equal("FormatException: broken", Assert.Single(host.LogEntries).Message);
    }

    [Fact]
    public void A_sequence_that_has_ended_hands_its_room_to_the_next_which_calls_only_its_own_callbacks()
    {
        const int Calls = 64;
        using var host = new HeadlessHost();
        // One delegate is made up front and shared, as a new one for each entry would add to the
        // bytes measured below.
        Action<string> write = Diary.Add;
        var first = Fill(new Sequence(Calls), write, "first");
        // Killed before any frame runs, so its callbacks must not turn up later, not even from a
        // sequence that takes over its room.
        new Sequence(Calls).Insert(0.5f, write, "killed").Kill();
        host.Step(1);
        host.Step(0.1f);

        // A list of 64 entries is over 3 KB; the sequence itself and its place among the tweens are a small part of that.
        var bytes = Allocated(() => Fill(new Sequence(Calls), write, "next"));
        host.Step(1);
        host.Step(1);

        // The new sequence object itself must be counted, so zero would mean that the measurement
        // missed it.
        Assert.InRange(bytes, 1, 600);
        Assert.Equal([.. Enumerable.Repeat("first", Calls), .. Enumerable.Repeat("next", Calls)], Diary);
        // The old sequence still reads as ended after another has taken over its room.
        Assert.False(first.IsActive);

        static Sequence Fill(Sequence sequence, Action<string> write, string line)
        {
            for (var i = 0; i < Calls; i++)
            {
                sequence.Insert(0.01f * i, write, line);
            }

            return sequence;
        }
    }

    [Fact]
    public void A_sequence_held_in_another_that_adds_to_it_as_it_plays_has_each_callback_of_both_fire_once()
    {
        using var host = new HeadlessHost();
        var outer = new Sequence();
        // Inner starts at 0.2, so its first callback runs at 0.25 of outer and adds an entry at
        // 0.1, which has already passed. "added" therefore comes in the next frame, still ahead of
        // "inner" at 0.3.
        var inner = new Sequence().Insert(0.05f, () => outer.Insert(0.1f, Note("added"))).Insert(0.1f, Note("inner"));
        outer.Insert(0.2f, inner).Insert(0.35f, Note("after")).Insert(1, Note("end"));

        // What is added behind the time that the sequence has reached is called in its next frame, before the inner one goes on.
        host.Advance(1.5);

        Assert.Equal(["added", "inner", "after", "end"], Diary);
    }

    [Fact]
    public void A_tween_reads_its_start_when_its_turn_comes()
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node());
        // The second move starts at 1 and is half done at 1.5, which gives y 1. Had it read its
        // start when it was built, it would begin at x 0 and not keep the 4 that the first move
        // reached.
        new Sequence().Append(node.MoveTo(new(4, 0), 1)).Append(node.MoveBy(new(0, 2), 1).Eased(Ease.Linear)).Join(node.FadeTo(0, 0.5f));

        host.Advance(1.5);

        AssertNear(new(4, 1), node.Position);
        Assert.Equal(0, node.Alpha);
    }

    /// <summary>
    /// Halfway through, x is 5. Completing jumps to 10 and runs the callbacks still to come, while
    /// a plain kill leaves x at 5 and calls only OnKill.
    /// </summary>
    [Theory]
    [InlineData(true, 10, "passed, complete, killed")]
    [InlineData(false, 5, "killed")]
    public void A_kill_either_finishes_or_leaves_things_as_they_are(bool complete, float x, string diary)
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node());
        var sequence = new Sequence().Append(node.MoveXTo(10, 1).Eased(Ease.Linear)).Append(Note("passed"))
            .OnComplete(Note("complete")).OnKill(Note("killed"));
        var waiting = sequence.WaitAsync();
        host.Advance(0.5);

        sequence.Kill(complete);
        // A second kill does nothing, so "killed" is noted once.
        sequence.Kill(complete);
        host.Advance(1);

        AssertNear(new(x, 0), node.Position);
        Assert.Equal(diary, string.Join(", ", Diary));
        // A kill ends the wait as a success in both cases; cancelling its token is what makes it
        // cancelled.
        Assert.True(waiting.IsCompletedSuccessfully);
    }

    /// <summary>
    /// At 1.25 a quarter of the second lap is over: a restart gives 2.5 and a turn back gives 7.5.
    /// Three laps are an odd number, so both ways end at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 7.5f)]
    public void A_looped_sequence_restarts_or_turns_back(bool yoyo, float x)
    {
        using var host = new HeadlessHost();
        var node = Stage.Add(new Node());
        new Sequence().Append(Note("lap")).Append(node.MoveXTo(10, 1).Eased(Ease.Linear)).Looped(3, yoyo).OnComplete(Note("done"));

        host.Advance(1.25);
        AssertNear(new(x, 0), node.Position);
        host.Advance(2);

        AssertNear(new(10, 0), node.Position);
        // When the sequence turns back and forth, the callback at its start is called in the first
        // lap only.
        Assert.Equal(yoyo ? ["lap", "done"] : ["lap", "lap", "lap", "done"], Diary);
    }

    [Fact]
    public void Cancelling_the_wait_or_destroying_the_target_kills_the_tween()
    {
        using var host = new HeadlessHost();
        using var source = new CancellationTokenSource();
        var (first, second) = (Stage.Add(new Node()), Stage.Add(new Node()));
        var waiting = first.MoveXTo(1, 1).OnComplete(Note("first")).WaitAsync(source.Token);
        second.MoveXTo(1, 1).OnComplete(Note("second"));

        source.Cancel();
        second.Destroy();
        host.Advance(2);

        Assert.True(waiting.IsCanceled);
        // Neither way of ending counts as completion, so no OnComplete is called.
        Assert.Empty(Diary);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Shakes_end_where_they_began_and_a_path_keeps_its_speed()
    {
        using var host = new HeadlessHost();
        var (shaken, flyer) = (Stage.Add(new Node().At(1, 2)), Stage.Add(new Node()));
        shaken.ShakePosition(0.5f, Vector2.One);
        // The path is 6 long and takes 2 at speed 3, so x is 3 after 1. Equal time for each of its
        // two parts would give x 1 instead.
        flyer.FollowPathAtSpeed([new(1, 0), new(6, 0)], speed: 3).Eased(Ease.Linear);

        host.Advance(1);

        AssertNear(new(1, 2), shaken.Position);
        Assert.Equal(3, flyer.Position.X, tolerance: 0.1f);
    }

    [Fact]
    public void A_shaker_moves_as_a_shake_of_the_same_numbers_and_its_next_shakes_allocate_nothing()
    {
        // Both runs must give the same position in every frame. Each has its own host, disposed
        // before the next one is created.
        Assert.Equal(Shaken(node => node.ShakePosition(0.5f, new Vector2(0.3f), 12, 60)), Shaken(Shake));

        using var host = new HeadlessHost();
        var node = Stage.Add(new Node().At(1, 2));
        var shaker = new Shaker(() => node.Position, value => node.Position = value);
        var ends = 0;
        // Kept in a variable so that repeated shakes do not create a new delegate.
        Action ended = () => ends++;
        void Again() => shaker.Shake(node, 0.5f, new Vector2(0.3f), 12, 60, ended);
        // The first shake may allocate, so it runs before the measurement starts.
        Again();
        host.Advance(1);
        var before = AllocatedSoFar();
        for (var i = 0; i < 5; i++)
        {
            Again();
            host.Advance(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One shake before the measurement and five within it.
        Assert.Equal(6, ends);
        AssertNear(new(1, 2), node.Position);

        // A stopped shake puts the value back where it began, and does not stop the next one.
        Again();
        host.Step(0.1f);
        shaker.Stop(node, complete: true);
        AssertNear(new(1, 2), node.Position);
        Again();
        host.Step(0.1f);
        Assert.NotEqual(new Vector2(1, 2), node.Position);

        static void Shake(Node node) =>
            new Shaker(() => node.Position, value => node.Position = value).Shake(node, 0.5f, new Vector2(0.3f), 12, 60, null);

        static List<Vector2> Shaken(Action<Node> shake)
        {
            using var host = new HeadlessHost();
            var node = Stage.Add(new Node().At(1, 2));
            shake(node);
            var positions = new List<Vector2>();
            for (var frame = 0; frame < 40; frame++)
            {
                host.Step();
                positions.Add(node.Position);
            }

            return positions;
        }
    }
}
