using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>What the home screen and a screen of the menu over it allocate while the player leaves them alone.</summary>
public sealed class RestingMenuTests
{
    private const int Settled = 120;
    private const int Patience = 3600;
    private const int Measured = 600;

    public static TheoryData<string> Screens => ["home", "teams"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_of_the_menu_at_rest_allocates_only_when_something_on_it_changes(string screen)
    {
        using var driver = new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true }).Boot();
        if (screen == "teams")
        {
            driver.OpenOwnTeam();
        }
        else
        {
            new Player(driver).GoHome();
            driver.Host.Run(driver.Get<UI.PopupManager>().CloseAll(isImmediate: true));
        }

        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Screen.Width, Screen.Height));
        driver.Host.Advance(3);

        Settle(driver, surface.Canvas);
        driver.WriteSaveNow();
        Settle(driver, surface.Canvas);
        var took = System.Diagnostics.Stopwatch.StartNew();
        var bytes = Enumerable.Range(0, Measured).Select(_ => Frame(surface.Canvas)).ToList();

        // Ten seconds hold several idle clips of the world, whose figures go back to their idle between them, and the
        // counters of lives and events, which write and draw their new texts once a second: none of that allocates. What
        // may, in a frame of its own, is a line that a character starts to say, or a request that the game sends (in one
        // session out of ten that is the telemetry's export, once in the ten seconds of game time, whose sending and
        // answer each end in a frame of their own) or an answer or message of the server. Those last come by the wall
        // clock, over which a loaded machine spreads the frames further: three are allowed for every ten seconds, or part
        // of them, that the frames took. The server's world also wakes every five seconds of the wall clock, and what it
        // then pushes to a resting player is real work that can be read over two frames: two more for every five seconds.
        var seconds = took.Elapsed.TotalSeconds;
        var allowed = 3 * Math.Max(1, (int)Math.Ceiling(seconds / 10)) + 2 * Math.Max(1, (int)Math.Ceiling(seconds / 5));
        var allocating = bytes.Select((count, frame) => (count, frame)).Where(frame => frame.count != 0).ToList();
        Assert.True(
            allocating.Count <= allowed,
            $"{allocating.Count} frames at rest allocated in {took.Elapsed.TotalSeconds:F1} s: {string.Join(", ", allocating.Select(f => $"{f.count} B in frame {f.frame}"))}");

        long Frame(SkiaSharp.SKCanvas canvas)
        {
            var before = AllocatedSoFar();
            driver.Host.Step();
            Renderer.Draw(canvas);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void The_countdowns_of_the_home_screen_with_every_event_write_each_new_second_without_allocating()
    {
        const int Seconds = 10;
        using var driver = new GameDriver(new DriverOptions { Level = 40, SkipsTutorials = true }).Boot();
        new Player(driver).GoHome();
        driver.Host.Run(driver.Get<UI.PopupManager>().CloseAll(isImmediate: true));
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Screen.Width, Screen.Height));
        Settle(driver, surface.Canvas);
        var ticking = Sight.Nodes.OfType<Label>().Where(label => label.IsTicking).ToList();
        Assert.NotEmpty(ticking);

        // The game's own beat rings once a second; this one rings just before it, a whole second after the last, so that
        // every countdown that shows seconds has a new text to write and draw. The figures of the world stand wherever the
        // second has brought them.
        var (allocated, changes) = (new List<string>(), 0);
        for (var second = 0; second < Seconds; second++)
        {
            driver.Host.Advance(1);
            Renderer.Draw(surface.Canvas);

            // A figure that stays where it is for a third frame has come to rest there and gets bitmaps of its own, in that
            // frame or, on a loaded machine, in a later one with time for them: that comes before the second is written, or
            // it would be counted against it.
            for (var frame = 0; frame < 2 || Renderer.PutOff > 0; frame++)
            {
                Assert.True(frame < Patience, $"The world still owed {Renderer.PutOff} bitmaps in second {second}.");
                Renderer.Draw(surface.Canvas);
            }

            var shown = ticking.Select(label => label.Text).ToList();
            var before = AllocatedSoFar();
            Broker.Publish(new UI.HeartBeatEvent((ulong)second));
            var written = GC.GetAllocatedBytesForCurrentThread();
            Renderer.Draw(surface.Canvas);
            var drawn = GC.GetAllocatedBytesForCurrentThread();
            changes += ticking.Where((label, i) => !label.Letters.SequenceEqual(shown[i])).Count();
            if (second >= 2 && drawn != before)
            {
                allocated.Add($"{written - before} B written and {drawn - written} B drawn in second {second}");
            }
        }

        Assert.True(changes >= Seconds, $"Only {changes} countdowns changed their texts.");
        Assert.Empty(allocated);
    }

    // What this thread has allocated, read with its allocation area emptied first, as the engine's tests read it: a
    // collection that another thread starts in the middle of a frame can count a part of that area that no code of the
    // frame asked for, as a hundred kilobytes in a frame that drew only the same figures again. With the area empty, a
    // frame that allocates nothing reads as nothing whatever runs beside it.
    private static long AllocatedSoFar()
    {
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    // The first frames paint every picture at the window's scale, and sharper ones of a busy frame wait for a light one: on a
    // loaded machine that can take many frames, and a picture made late would be counted against the frames measured.
    private static void Settle(GameDriver driver, SkiaSharp.SKCanvas canvas)
    {
        for (var (frame, quiet) = (0, 0); quiet < Settled; frame++)
        {
            Assert.True(frame < Patience, $"The screen still owed {Renderer.PutOff} bitmaps after {Patience} frames.");
            driver.Host.Step();
            Renderer.Draw(canvas);
            quiet = Renderer.PutOff == 0 ? quiet + 1 : 0;
        }
    }
}
