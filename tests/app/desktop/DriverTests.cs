using System.Globalization;
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Quorvane.Platform.Basics;

namespace Kelbrine.App.Tests;

public sealed class DriverTests
{
    [Fact]
    public void A_tap_goes_through_hit_testing_and_fails_on_what_is_covered_or_absent()
    {
        using var driver = new GameDriver();
        List<string> closed = [];
        NativePopups.ShowMessage("Below", "", "First", _ => closed.Add("below"));
        NativePopups.ShowDialog(
            "Above", "Two lines,\nso that this one is the taller.", "Second", "Third", _ => closed.Add("above"));

        Assert.StartsWith(
            "line 2, tap First: a tap", Assert.Throws<StepFailedException>(() => driver.Play("wait 0.1\ntap First")).Message);
        driver.Play("tap Second\n\n# now the other is free\nuntil First\ntap First");

        Assert.Equal(["above", "below"], closed);
        Assert.Contains("not on screen", Assert.Throws<StepFailedException>(() => driver.Play("tap First")).Message);
    }

    [Fact]
    public void A_clock_file_that_holds_no_time_counts_as_none_and_is_written_anew()
    {
        var folder = Directory.CreateTempSubdirectory("orvasta-").FullName;
        var clock = Path.Combine(folder, GameDriver.ClockFile);
        try
        {
            File.WriteAllText(clock, "half a ti");
            new GameDriver(new DriverOptions { DataFolder = folder }).Dispose();
            Assert.True(DateTime.TryParse(File.ReadAllText(clock), CultureInfo.InvariantCulture, out _));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_and_steps_give_the_same_picture()
    {
        Assert.Equal(Picture(), Picture());

        static byte[] Picture()
        {
            using var driver = new GameDriver(new DriverOptions { Seed = 7 });
            driver.Host.Advance(1);
            driver.Host.Tap(Screen.Size / 2);
            driver.Host.Advance(0.2);
            using var image = Renderer.Capture();
            using var pixels = image.PeekPixels();
            return pixels.GetPixelSpan().ToArray();
        }
    }

    [Fact]
    public void A_frame_of_the_resting_game_allocates_nothing()
    {
        // On a busy machine the sharper bitmaps of the first frames wait for light ones, and the idle animations rest at
        // sizes of their own a while later; the screen is at rest once no bitmap has been owed for a couple of seconds.
        const int Settled = 120;
        const int Patience = 3600;
        const int Measured = 600;
        using var driver = new GameDriver().Boot();
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Screen.Width, Screen.Height));
        var canvas = surface.Canvas;
        driver.Host.Advance(5);

        for (var (frame, quiet) = (0, 0); quiet < Settled; frame++)
        {
            Assert.True(frame < Patience, $"The screen still owed {Renderer.PutOff} bitmaps after {Patience} frames.");
            Frame();
            quiet = Renderer.PutOff == 0 ? quiet + 1 : 0;
        }

        var bytes = Enumerable.Range(0, Measured).Select(_ => Frame()).ToList();

        // Now and then the game saves (at most once in 15 seconds, in two frames) or flushes its analytics (once in ten), which
        // is work and allocates; a timer that allocates once a second or more often is a fault.
        var allocating = bytes.Select((count, frame) => (count, frame)).Where(frame => frame.count != 0).ToList();
        Assert.True(allocating.Count <= 4, $"Frames at rest allocated: {string.Join(", ", allocating.Select(f => $"{f.count} B in frame {f.frame}"))}");

        long Frame()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            driver.Host.Step();
            Renderer.Draw(canvas);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void The_game_takes_its_time_from_its_own_server()
    {
        using var driver = new GameDriver();

        driver.Until(() => AppDateTime.Validated, "the server's time");

        Assert.Equal(driver.Host.Clock.UtcNow, driver.Game.Scope.Resolve<IDateTimeProvider>().UtcNow, TimeSpan.FromSeconds(1));
    }
}
