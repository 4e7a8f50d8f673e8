/*
 * Checks what labels keep between frames: shaped lines, painted bitmaps, and the letters of
 * ticking labels. Most tests first show texts to fill what is kept, then show more and require
 * that the thread allocates little or nothing. Others watch the kept counts and bytes as texts
 * pile up or frames go by. A frame is a host step and then a renderer draw, and snapshots of the
 * surface confirm that the cheap path still paints.
 */
using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>A label that shows a text again, as the row of a recycling list does, takes its lines and pixels from what was kept.</summary>
public sealed class TextCacheTests : EngineTest
{
    private static readonly TextStyle Style = new(0.4f, Rgba.White);

    [Fact]
    public void A_recycled_label_shows_texts_it_showed_before_without_allocating_and_paints_them_as_a_new_label_does()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        // Twelve different texts pass through one label, so showing them again needs the results
        // of several texts kept, not just the last one.
        var texts = Enumerable.Range(0, 12).Select(i => $"Line {i} of the chat, long enough to wrap onto a second line").ToArray();
        var row = Stage.Add(new Label(texts[0], Style).Sized(5, 0));
        void Show(string text)
        {
            row.Text = text;
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        var first = Allocated(() => Array.ForEach(texts, Show));
        // The second round goes unmeasured, so that buffers which still grow on a first reuse have
        // settled before the third round is counted.
        Allocated(() => Array.ForEach(texts, Show));
        var again = Allocated(() => Array.ForEach(texts, Show));
        Assert.True(again * 20 < first, $"{again} bytes showing the texts again, {first} the first time");
        var measured = texts.Select(text => Label.WrappedHeight(text, Style, 5)).ToList();
        // These texts were measured just above at the same style and width, so measuring them
        // again has to be a pure lookup.
        var start = AllocatedSoFar();
        foreach (var text in texts)
        {
            Label.WrappedHeight(text, Style, 5);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // With a text size of 0.4 the range is 0.6 to 1.6: more than one line, which shows that
        // the texts did wrap.
        Assert.All(measured, height => Assert.InRange(height, 1.5f * Style.Size, 4 * Style.Size));

        // What was kept looks the same as what a label of its own paints.
        var kept = Snapshot(surface);
        row.Destroy();
        host.Step();
        // The tiny change of line height makes a style unequal to the kept one, so this label
        // cannot take the kept lines, while the shift is too small to show in the pixels. The text
        // is the last one the row showed, which is what the earlier snapshot holds.
        Stage.Add(new Label(texts[^1], Style with { LineHeight = 1.0001f }).Sized(5, 0));
        host.Step();
        Renderer.Draw(surface.Canvas);
        Assert.Equal(kept, Snapshot(surface));
    }

    [Fact]
    public void What_is_kept_stays_within_its_bounds()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var row = Stage.Add(new Label("", Style).Sized(5, 0));
        // Fifty texts more than may be kept, each different, so that older ones have to be dropped
        // along the way.
        for (var i = 0; i < TextLayout.Kept + 50; i++)
        {
            row.Text = $"Message number {i}";
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        // The lower bounds matter as well: keeping nothing at all would otherwise pass.
        Assert.InRange(TextLayout.KeptCount, 1, TextLayout.Kept);
        Assert.InRange(BakedImage.KeptNow, 1, BakedImage.KeptBytes);
    }

    [Fact]
    public void A_label_let_go_leaves_its_bitmap_for_another_a_while_later_but_not_after_a_minute_of_frames()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        void Draw(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                host.Step();
                Renderer.Draw(surface.Canvas);
            }
        }

        void ShowAndLetGo(string text)
        {
            var label = Stage.Add(new Label(text, Style).Sized(5, 0));
            Draw(2);
            label.Destroy();
            // One more frame runs after the label is destroyed, so its bitmap counts as kept by
            // the time the caller reads the number.
            Draw(1);
        }

        // What earlier tests left goes first.
        Draw(5000);
        Assert.Equal(0, BakedImage.KeptNow);
        ShowAndLetGo("A row shown again");
        var kept = BakedImage.KeptNow;
        Assert.NotEqual(0, kept);
        // 1,300 frames is within the time a bitmap is kept, and 5,000 is beyond it. The same byte
        // count after the second showing means that no second bitmap was left beside the first.
        Draw(1300);
        ShowAndLetGo("A row shown again");
        Assert.Equal(kept, BakedImage.KeptNow);
        Draw(5000);
        Assert.Equal(0, BakedImage.KeptNow);
    }

    [Fact]
    public void A_ticking_label_counts_down_without_allocating_once_it_has_shown_each_digit_and_stands_as_wide_as_a_shaped_one()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        // Taken before any label is drawn, so the comparison at the end proves that the frames
        // which allocate nothing still paint something.
        var blank = Snapshot(surface);
        // Runs from 59:59 at index 0 to 59:00 at 59, then from 58:59 at 60 to 58:00 at 119. The
        // texts are built up front so that making the strings is not counted.
        var seconds = Enumerable.Range(0, 120).Select(i => $"{59 - (i / 60):00}:{59 - (i % 60):00}").ToArray();
        var label = Stage.Add(new Label(seconds[0], Style) { IsTicking = true }.Sized(3, 0.6f));
        void Show(string text)
        {
            label.Text = text;
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        // The first minute shows every digit; the second shows only texts made of letters already painted.
        var (firstMinute, secondMinute) = (seconds[..60], seconds[60..]);
        Array.ForEach(firstMinute, Show);
        var start = AllocatedSoFar();
        foreach (var text in secondMinute)
        {
            Show(text);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

        Assert.NotEqual(blank, Snapshot(surface));
        // The same text without ticking goes through ordinary shaping; the ticking label may
        // differ from it by five percent each way.
        var shaped = Stage.Add(new Label(seconds[^1], Style).Sized(3, 0.6f));
        Assert.InRange(label.TextSize.X, shaped.TextSize.X * 0.95f, shaped.TextSize.X * 1.05f);
        Assert.InRange(label.TextSize.Y, shaped.TextSize.Y * 0.95f, shaped.TextSize.Y * 1.05f);
    }

    [Fact]
    public void A_ticking_label_set_from_a_reused_buffer_makes_no_string_and_reads_back_what_was_written()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var label = Stage.Add(new Label("", Style) { IsTicking = true }.Sized(3, 0.6f));
        var buffer = new char[8];
        // Writes minutes, colon and seconds into the shared buffer: 3599 gives 59, a colon at
        // index 2 and 59 after it, so five of the eight characters are passed on. The buffer is
        // overwritten by the next call, so the label must not depend on it afterwards.
        void Show(int secondsLeft)
        {
            var written = 0;
            (secondsLeft / 60).TryFormat(buffer, out var minutes, "D2");
            written += minutes;
            buffer[written++] = ':';
            (secondsLeft % 60).TryFormat(buffer.AsSpan(written), out var seconds, "D2");
            label.SetText(buffer.AsSpan(0, written + seconds));
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        // The first minute paints every digit; the second, in which every frame is a new second, allocates nothing.
        for (var left = 3599; left > 3539; left--)
        {
            Show(left);
        }

        var start = AllocatedSoFar();
        for (var left = 3539; left > 3479; left--)
        {
            Show(left);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // The last value shown is 3480, which is 58 whole minutes. The text is read only after the
        // allocation count, since reading it may have to make a string.
        Assert.Equal("58:00", label.Text);
        Assert.True(label.Letters.SequenceEqual("58:00"));

        // A string set afterwards is taken as it is, and the same letters again change nothing.
        label.Text = "00:05";
        // Reading the text twice must give the same instance, not a new string for each read.
        Assert.Same(label.Text, label.Text);
        label.SetText("00:05".AsSpan());
        Assert.Equal("00:05", label.Text);
        label.SetText("".AsSpan());
        Assert.Equal("", label.Text);
        Assert.Equal(System.Numerics.Vector2.Zero, label.TextSize);
    }

    [Fact]
    public void A_ticking_label_shrunk_to_its_box_writes_the_seconds_that_gain_and_lose_a_digit_without_allocating()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        const float Box = 1.2f;
        var label = Stage.Add(new Label("58m 9s", Style) { IsTicking = true }.Sized(Box, 0.6f));
        void Show(string text)
        {
            label.Text = text;
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        // Only texts of two digits come first; then the row gains a digit at 57m 59s and loses it again at 57m 9s.
        Array.ForEach([.. Enumerable.Range(1, 9).Reverse().Select(second => $"58m {second}s")], Show);
        // Holds 58m 0s and then 57m 59s down to 57m 9s, 52 texts in all. The digit 0 has not been
        // shown by this label before, so even its first appearance must allocate nothing.
        var texts = new[] { "58m 0s" }.Concat(Enumerable.Range(9, 51).Reverse().Select(second => $"57m {second}s")).ToArray();
        var widths = new List<float>();
        var start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts)
        {
            Show(text);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal("57m 9s", label.Text);

        // Both lengths are shrunk to the box, the longer further.
        foreach (var text in (string[])["57m 59s", "57m 9s"])
        {
            Show(text);
            widths.Add(label.TextSize.X);
            // A label with neither a box nor ticking shows the natural width. Unless that exceeds
            // the box, the widths checked below would say nothing about shrinking.
            Assert.True(Stage.Add(new Label(text, Style)).TextSize.X > Box, $"\"{text}\" would fit the box whole");
        }

        // Widths must lie between 0.72 and 1.201: inside the box but for rounding, and not shrunk
        // to a sliver.
        Assert.All(widths, width => Assert.InRange(width, Box * 0.6f, Box + 0.001f));
    }

    private static byte[] Snapshot(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        return pixels.GetPixelSpan().ToArray();
    }
}
