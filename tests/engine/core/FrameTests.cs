/*
 * Drives the engine frame by frame without a window and checks what runs in a frame, in which
 * order, and when waits, signals and messages resume their listeners. Probes, callbacks and the
 * Then helper write lines into the shared Diary, whose order is what many tests compare. Time
 * moves only as the host is told to step, advance, run or go away, and a frame is a sixtieth of a
 * second, so the frame numbers expected here follow from the seconds waited.
 */
namespace Kelbrine.Engine.Tests;

public sealed class FrameTests : EngineTest
{
    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var host = new HeadlessHost();
        var probe = Stage.Add(new Probe(Diary) { ReceivesInput = true }.Sized(5, 5));
        // Late tick is registered before tick, and the end of the frame before the next frame, so
        // the order expected below can come only from the phases and not from the order of these
        // calls.
        Ticks.OnLateTick(Note("late tick"));
        Ticks.OnTick(Note("tick"));
        Tween.After(0, Note("tween"));
        Then(Wait.EndOfFrame(), "end of frame").Forget();
        Then(Wait.NextFrame(), "wait").Forget();
        MainThread.Post(Note("posted"));
        Input.NotifyPointerDown(Screen.Size / 2);
        // Destroying takes effect at the end of the frame: the probe still gets its input, start
        // and updates in the coming step, and its disable and destroy come last.
        probe.Destroy();

        host.Step();

        Assert.Equal(
            "create, enable, input, posted, start, wait, update, tween, tick, late update, late tick, end of frame, disable, destroy",
            string.Join(", ", Diary));
        Assert.False(probe.IsAlive());
    }

    [Fact]
    public void Only_what_is_live_is_updated()
    {
        using var host = new HeadlessHost();
        var parent = new Node { new Probe(Diary) };
        host.Step();
        Assert.Empty(Diary);

        Stage.Add(parent);
        // Switched off before its first step, the probe has been enabled but not started. Start
        // waits for the first step in which it is active, and then comes before update.
        parent.Active = false;
        host.Step();
        parent.Active = true;
        host.Step();

        Assert.Equal(["create", "enable", "disable", "enable", "start", "update", "late update"], Diary);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_not_what_is_kept()
    {
        using var host = new HeadlessHost();
        Stage.Load(new Scene("First"));
        var (passing, kept) = (Stage.Add(new Node()), Stage.Keep(new Node()));
        // Tied to the node's life, so that destroying the node with its scene must cancel the wait
        // long before its 10 seconds are up.
        var wait = Wait.Seconds(10, passing.DestroyToken);

        Stage.Load(new Scene("Second"));
        host.Step();

        Assert.True(passing.IsDestroyed && wait.IsCanceled && kept.IsLive);
    }

    [Fact]
    public void Waits_follow_their_own_clocks()
    {
        using var host = new HeadlessHost();
        Time.Scale = 0.5f;
        var (scaled, unscaled, real) = (Wait.Seconds(0.5), Wait.UnscaledSeconds(0.5), Wait.RealSeconds(20));

        // At half speed, 0.5 unscaled seconds take 30 frames and 0.5 scaled ones take 60. Neither
        // brings the 20 real seconds to an end; the time away does.
        host.Run(unscaled);
        Assert.Equal(30, Time.Frame);
        host.Run(scaled);
        Assert.Equal(60, Time.Frame);
        host.Away(TimeSpan.FromSeconds(20));
        Assert.True(real.IsCompleted);
    }

    [Fact]
    public void Waits_that_end_in_one_frame_resume_in_the_order_they_were_made_whatever_they_wait_on()
    {
        using var host = new HeadlessHost();
        var repeating = new RepeatingWait();
        At(Wait.Seconds(0.5), "half a second");
        // The slack lets a clock that adds up to a hair under 0.5 count as there, so this ends in
        // frame 30 with the others.
        At(Wait.Until(() => Time.Now >= 0.5 - Wait.Slack), "until");
        At(Wait.Seconds(0.2), "a fifth");
        At(Awaited(repeating.Seconds(0.5)), "repeating");
        At(Wait.UnscaledSeconds(0.5), "unscaled");
        At(Wait.Frames(30), "frames");
        At(Wait.Seconds(0.5), "half a second again");
        At(Wait.Seconds(0), "none");

        host.Advance(1);

        Assert.Equal(
            [
                "none 1", "a fifth 12", "half a second 30", "until 30", "repeating 30", "unscaled 30", "frames 30",
                "half a second again 30",
            ],
            Diary);

        // The frame number is read through a function once the task has ended; read here, it would
        // be the frame in which the wait was made.
        void At(Task task, string line) => Then(task, line, () => $" {Time.Frame}").Forget();

        static async Task Awaited(RepeatingWait wait) => await wait;
    }

    [Fact]
    public void A_wait_cancelled_in_a_poll_ends_in_it_when_its_place_is_still_to_come()
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        using var source = new CancellationTokenSource();
        var before = Wait.Seconds(10, source.Token);
        var repeating = new RepeatingWait();
        var beforeRepeating = Awaited(repeating.Seconds(10, source.Token));
        Task? madeInThePoll = null;
        Wait.Seconds(0.5).ContinueWith(
            _ =>
            {
                madeInThePoll = Wait.Seconds(10, source.Token);
                // Cancels from inside the poll, since the continuation runs synchronously. The two
                // waits made earlier have had their turn and end in the next frame; the one made
                // after this is still to come and ends now. The one made during the poll is not
                // looked at until the next.
                source.Cancel();
            },
            TaskContinuationOptions.ExecuteSynchronously).Forget();
        var after = Wait.Seconds(10, source.Token);
        using var elsewhere = new CancellationTokenSource();
        var later = Wait.RealSeconds(10, elsewhere.Token);

        host.Advance(0.5);
        Assert.Equal((false, false, true, false), (before.IsCompleted, beforeRepeating.IsCompleted, after.IsCanceled, madeInThePoll!.IsCompleted));
        // Joined before the step, so the cancellation from another thread has surely happened when
        // the next poll looks for it.
        var canceller = new Thread(elsewhere.Cancel);
        canceller.Start();
        canceller.Join();
        host.Step();
        Assert.Equal((true, true, true, true), (before.IsCanceled, beforeRepeating.IsCanceled, later.IsCanceled, madeInThePoll.IsCanceled));

        static async Task Awaited(RepeatingWait wait) => await wait;
    }

    [Fact]
    public void A_repeating_wait_keeps_the_time_of_a_wait_and_allocates_nothing_after_the_first()
    {
        using var host = new HeadlessHost();
        // Room for 16 beats, so that the list does not grow while allocations are counted.
        var beats = new List<int>(capacity: 16);
        using var source = new CancellationTokenSource();
        var loop = Beat(new RepeatingWait(), source.Token);

        host.Step();
        Assert.Empty(beats);
        host.Advance(1.5);
        // Counting starts at frame 91, after the first beat at 60 has paid for whatever is made
        // once. The 180 frames after it hold the beats at 120, 180 and 240.
        var before = AllocatedSoFar();
        host.Advance(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        source.Cancel();
        host.Step();

        Assert.Equal([60, 120, 180, 240], beats);
        Assert.Equal(0, allocated);
        Assert.True(loop.IsCanceled);

        async Task Beat(RepeatingWait wait, CancellationToken token)
        {
            while (true)
            {
                await wait.Seconds(1, token);
                beats.Add(Time.Frame);
            }
        }
    }

    [Fact]
    public void A_repeating_wait_is_awaited_once_at_a_time_and_throws_when_cancelled()
    {
        using var host = new HeadlessHost();
        var wait = new RepeatingWait();
        using var source = new CancellationTokenSource();
        source.Cancel();

        Assert.Throws<OperationCanceledException>(() => wait.Seconds(1, source.Token).GetResult());
        var pending = Later();
        // The call itself throws, without being awaited, because Later still holds the wait. Once
        // that has run out, the same object can be used again.
        Assert.Throws<InvalidOperationException>(() => wait.UnscaledSeconds(1));
        host.Run(pending);

        // Even a wait of no time lasts until the next frame.
        Assert.False(wait.RealSeconds(0).IsCompleted);

        async Task Later() => await wait.Seconds(0.5);
    }

    [Fact]
    public void A_detached_task_reports_failures_but_not_cancellation()
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        using var source = new CancellationTokenSource();
        Then(Wait.Seconds(1, source.Token), "cancelled").Forget();
        Then(Wait.Until(() => throw new FormatException("broken")), "failed").Forget();
        source.Cancel();

        host.Advance(2);

        // Then writes its line only after a task that succeeded, so both leave the Diary empty,
        // and the log's single entry must be the failure.
        Assert.Empty(Diary);
        Assert.Equal("FormatException: broken", Assert.Single(host.LogEntries).Message);
    }

    [Fact]
    public void A_signal_resumes_every_waiter_at_once()
    {
        using var host = new HeadlessHost();
        var signal = new Signal();
        Then(signal.WaitAsync(), "first").Forget();
        Then(signal.WaitAsync(), "second").Forget();

        // No step follows, so the waiters must run inside Set, in the order in which they began to
        // wait.
        signal.Set();

        Assert.Equal(["first", "second"], Diary);
    }

    [Fact]
    public void The_clock_stands_still_for_real_work()
    {
        using var host = new HeadlessHost();
        var timeout = Wait.Seconds(0.1);

        // The sleep lasts as long as the timeout, but in real time. Game time must not catch up
        // with it, or work of varying length would make waits end at random.
        host.Run(Io.Run(() => Thread.Sleep(100)));

        Assert.False(timeout.IsCompleted);
    }

    [Fact]
    public void A_publish_skips_who_leaves_during_it_and_does_not_reach_who_joins()
    {
        using var host = new HeadlessHost();
        IDisposable? second = null;
        Broker.Subscribe<int>(depth =>
        {
            Diary.Add($"first {depth}");
            second!.Dispose();
            if (depth == 0)
            {
                Broker.Subscribe<int>(inner => Diary.Add($"late {inner}"));
                // This inner publish reaches the late listener, who joined before it. The outer
                // one goes on afterwards and must pass over both the second, who has left, and the
                // late one, who joined while it was running: no "second" and no "late 0".
                Broker.Publish(1);
            }
        });
        second = Broker.Subscribe<int>(_ => Diary.Add("second"));

        Broker.Publish(0);

        Assert.Equal(["first 0", "first 1", "late 1"], Diary);
    }

    [Fact]
    public void Listeners_that_come_and_go_by_the_hundred_are_reached_once_each_in_the_order_they_joined()
    {
        using var host = new HeadlessHost();
        var joined = Enumerable.Range(0, 300).Select(i => Broker.Subscribe<string>(_ => Diary.Add($"{i}"))).ToList();
        var left = Enumerable.Range(0, 300).Where(i => i % 3 != 0).ToList();
        left.ForEach(i => joined[i].Dispose());
        // Leaves after 200 others have gone, so its handle must still find its own listener among
        // the 100 that remain.
        joined[3].Dispose();
        Broker.Subscribe<string>(_ => Diary.Add("last"));

        Broker.Publish("go");

        Assert.Equal([.. Enumerable.Range(0, 300).Where(i => i % 3 == 0 && i != 3).Select(i => $"{i}"), "last"], Diary);
    }

    [Fact]
    public void Preferences_outlive_a_run_and_a_broken_file_counts_as_empty()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        using (new HeadlessHost(dataFolder: folder))
        {
            Preferences.SetInt("answer", 42);
        }

        using (new HeadlessHost(dataFolder: folder))
        {
            Assert.Equal(42, Preferences.GetInt("answer"));
        }

        // Cut off in the middle of the JSON, as a write that was broken off would leave it.
        File.WriteAllText(Directory.GetFiles(folder).Single(), "{\"answer\":");
        using (new HeadlessHost(dataFolder: folder))
        {
            Assert.False(Preferences.HasKey("answer"));
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Awaiting throws for a failed or cancelled task, so the line is written only on success, and
    /// the suffix tells of the moment of resuming.
    /// </summary>
    private async Task Then(Task task, string line, Func<string>? suffix = null)
    {
        await task;
        Diary.Add(line + suffix?.Invoke());
    }
}
