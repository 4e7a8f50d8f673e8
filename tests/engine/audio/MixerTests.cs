/*
 * Plays sounds of known samples through the static Mixer and checks the floats that come out. Each
 * test makes a HeadlessHost first and starts its voices; then Render, or a loop in the test where
 * the size of a block matters, pulls the sound out in pieces. The output is interleaved stereo, so
 * the left sample of frame k is at 2 * k and the right one follows it.
 */
namespace Kelbrine.Engine.Tests;

public sealed class MixerTests
{
    private static readonly Sound Steady = new([.. Enumerable.Repeat(0.5f, 1000)]);

    [Fact]
    public void A_pile_of_voices_never_clips_and_is_turned_down_under_the_knee_within_a_few_milliseconds()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 20; i++)
        {
            Mixer.Play(Steady);
        }

        // Twenty voices at 0.5 add up to 10, far over full scale. Rendering 500 of the sound's
        // 1000 frames keeps them all playing, and index 200 is frame 100, from where the level
        // must rest at the ceiling.
        var heard = Render(500);
        Assert.All(heard, sample => Assert.InRange(sample, 0.3f, 0.9999f));
        Assert.All(heard[200..], sample => Assert.Equal(Mixer.Ceiling, sample, 0.001f));
    }

    [Theory]
    [InlineData(4, 0.2f)]
    [InlineData(16, 0.4f)]
    public void A_crowd_grows_only_as_the_root_of_its_size(int voices, float heard)
    {
        using var host = new HeadlessHost();
        var bus = new AudioBus { Crowd = 4 };
        for (var i = 0; i < voices; i++)
        {
            Mixer.Play(new Sound([.. Enumerable.Repeat(0.05f, 8000)]), bus);
        }

        // Four voices of 0.05 add up to 0.2. Sixteen would make 0.8, but the root of 4 / 16 halves
        // that to 0.4.
        Assert.Equal(heard, Render(6000)[^2], 0.001f);
    }

    [Fact]
    public void A_later_voice_is_silent_until_its_time()
    {
        using var host = new HeadlessHost();
        Mixer.Play(Steady, delay: 100f / Mixer.SampleRate);
        var heard = Render(300);
        Assert.Equal((0f, 0.5f), (heard[2 * 99], heard[2 * 101]));
    }

    [Fact]
    public void Muting_a_bus_fades_its_loop_without_a_click_and_keeps_it_running()
    {
        using var host = new HeadlessHost();
        var bus = new AudioBus();
        var voice = Mixer.Play(Steady, bus, loop: true);
        var before = Render(2500);

        bus.IsMuted = true;
        float[] heard = [.. before, .. Render(2500)];

        // Skip(2) pairs a sample with the same channel's next one, across the seam of the two
        // renders too. A limit of 0.01 makes the fall from 0.5 last at least 50 frames.
        Assert.InRange(heard.Zip(heard.Skip(2), (a, b) => Math.Abs(a - b)).Max(), 0, 0.01f);
        Assert.Equal((0.5f, 0f, true), (heard[0], heard[^1], voice.IsPlaying));
    }

    [Fact]
    public void A_loop_played_faster_reads_on_across_its_end_and_blends_its_last_frame_into_its_first()
    {
        using var host = new HeadlessHost();
        float[] ramp = [0, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.25f];
        Mixer.Play(new Sound(ramp), loop: true, pitch: 1.5f);
        var heard = Render(40);

        for (var k = 0; k < 40; k++)
        {
            // Half steps: the places are exact, and so are their blends.
            var place = k * 1.5 % ramp.Length;
            var (here, between) = ((int)place, (float)(place - Math.Floor(place)));
            var expected = float.Lerp(ramp[here], ramp[(here + 1) % ramp.Length], between);
            // Frame 9 falls at 13.5 % 7 = 6.5, half way from the last value, 0.25, to the first,
            // 0: 0.125.
            Assert.Equal(expected, heard[2 * k], 0.0001f);
            Assert.Equal(heard[2 * k], heard[(2 * k) + 1]);
        }
    }

    [Theory]
    [InlineData(1, 37, true)]
    [InlineData(2, 37, true)]
    [InlineData(2, 600, false)]
    public void A_sound_at_its_own_pitch_gives_each_frame_as_it_stands_across_the_ends_of_blocks_and_of_its_loop(
        int channels, int frames, bool loops)
    {
        using var host = new HeadlessHost();
        var sound = new Sound([.. Enumerable.Range(0, frames * channels).Select(i => (((i * 7) % 23) - 11) / 40f)], channels);
        Mixer.Play(sound, volume: 0.5f, loop: loops, fadeIn: 0.001f);

        // Blocks that end in the middle of the loop, and a fade in first, after which the frames are read on as they stand.
        var heard = new float[2 * 800];
        for (var start = 0; start < heard.Length; start += 2 * 77)
        {
            // 77 frames are two loops of 37 and three frames more, so the ends of blocks wander
            // through the loop.
            Mixer.Render(heard.AsSpan(start, Math.Min(2 * 77, heard.Length - start)));
        }

        // Worked out from the stored samples, so that rounding on their way into the Sound does
        // not matter and the floats can be compared exactly.
        var gain = 0.5f * Sound.Step;
        for (var k = 400; k < 800; k++)
        {
            var frame = k % frames;
            var (left, right) = loops || k < frames
                ? (gain * sound.Stored[frame * channels], gain * sound.Stored[(frame * channels) + channels - 1])
                : (0f, 0f);
            Assert.Equal((left, right), (heard[2 * k], heard[(2 * k) + 1]));
        }
    }

    /// <summary>In pieces of the size that the sound device asks for.</summary>
    private static float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        for (var start = 0; start < buffer.Length; start += 1024)
        {
            Mixer.Render(buffer.AsSpan(start, Math.Min(1024, buffer.Length - start)));
        }

        return buffer;
    }
}
