/*
 * Checks how events of the platform reach the game: pauses, the Back button, links, messages from
 * other threads and request timeouts. Each test sets up a headless host, subscribes or starts a
 * timer, and then moves the host's time by hand, so that waits of seconds are exact and cost no
 * real time.
 */
namespace Kelbrine.Foundation.Tests;

public sealed class BridgeTests
{
    [Fact]
    public void A_resume_tells_how_long_the_game_was_away_which_is_not_time_on_screen()
    {
        using var host = new HeadlessHost();
        Stage.Keep(new MonoBridge(new LockBin()));
        TimeHelper.Initialize();
        List<(bool, float)> pauses = [];
        Broker.Subscribe<ApplicationPause>(pause => pauses.Add((pause.IsPaused, MathF.Round(pause.TimePassedInSeconds))));

        host.Advance(2);
        host.Away(TimeSpan.FromSeconds(30));

        // The pause reports the 2 s played before it and the resume the 30 s spent away; only the
        // former count as time on screen.
        Assert.Equal([(true, 2), (false, 30)], pauses);
        Assert.Equal(2, TimeHelper.ScreenOnTime, 0.1);
    }

    [Fact]
    public void Back_is_dropped_while_either_lock_is_held()
    {
        using var host = new HeadlessHost();
        var buttons = new LockBin();
        Stage.Keep(new MonoBridge(buttons));
        var presses = 0;
        Broker.Subscribe<ApplicationGoBack>(_ => presses++);

        // Each hold ends with its pass, so either lock is tried alone.
        foreach (var bin in new[] { buttons, BackButtonLockUtility.IsInputLocked })
        {
            using var hold = bin.Hold("test");
            host.Back();
        }

        // With both locks free again, a press that had merely been put off would come through in
        // this step.
        host.Step();
        Assert.Equal(0, presses);
        host.Back();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Only_web_store_and_mail_links_are_opened_and_none_right_after_a_resume()
    {
        using var host = new HeadlessHost();
        TimeHelper.Initialize();
        string[] fine = ["https://example.org/a?b=c", "mailto:help@example.org", "market://details?id=game"];
        string[] refused = ["", "/bin/sh", "file:///etc/passwd", @"C:\run.exe", "smb://host/share", "javascript:alert(1)"];

        host.Away(TimeSpan.FromSeconds(5));
        // Falls right after the resume and is dropped, which is why the first link appears once,
        // not twice, among the opened ones.
        OpenUrlHelper.Open(fine[0]);
        host.Advance(0.6);
        Array.ForEach([.. fine, .. refused], OpenUrlHelper.Open);

        Assert.Equal(fine, host.OpenedUrls);
    }

    [Fact]
    public void A_message_from_another_thread_arrives_on_the_main_one()
    {
        using var host = new HeadlessHost();
        List<bool> onMainThread = [];
        Broker.Subscribe<SceneLoaded>(_ => onMainThread.Add(MainThread.IsCurrent));

        host.Run(Io.Run(() => TaskHelpers.PublishOnMainThread(new SceneLoaded("far"))));
        // Published on the main thread it arrives before the call returns, since no step runs
        // ahead of the assertion.
        TaskHelpers.PublishOnMainThread(new SceneLoaded("near"));

        Assert.Equal([true, true], onMainThread);
    }

    [Fact]
    public void A_request_times_out_after_three_seconds_unless_its_timer_is_stopped()
    {
        using var host = new HeadlessHost();
        using CancellationTokenSource slow = new(), quick = new();
        slow.CancelAfterRequestTimeout();
        // Disposing of what the call returns stops the timer, not the token source.
        quick.CancelAfterRequestTimeout().Dispose();

        host.Advance(2.9);
        Assert.False(slow.IsCancellationRequested);
        host.Advance(0.2);

        Assert.Equal((true, false), (slow.IsCancellationRequested, quick.IsCancellationRequested));
    }
}
