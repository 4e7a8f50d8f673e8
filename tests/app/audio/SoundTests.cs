/*
 * Judges the game's sounds by measuring their samples. Tests of single sounds decode them from the
 * shared Library and look at peaks, edges and high frequencies. Tests of playback take a host from
 * Listening, post events to a SoundProject, and then advance the clock and render the Mixer
 * themselves, since both have to move on for a sound to be heard. Rendered buffers hold two values
 * per sample frame, so 2 * SampleRate values make one second.
 */
using Kelbrine.Audio;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class SoundTests
{
    private static readonly SoundLibrary Library = new();

    [Fact]
    public void Every_event_that_plays_something_is_heard_and_does_not_clip()
    {
        foreach (var (name, id) in SoundLibrary.Events.Where(entry => entry.Name.StartsWith("play", StringComparison.OrdinalIgnoreCase)))
        {
            var cue = Library.CueOf(id);
            Assert.True(cue is not null, $"{name} has no sound.");
            // The cue's volume scales the decoded peak: a peak of 0.9 at volume 0.5 counts as
            // 0.45, which is inside the range.
            Assert.InRange(Peak(Library.SoundOf(cue.Recipe).Decode()) * cue.Volume, 0.05f, 0.8f);
        }
    }

    [Fact]
    public void Sounds_start_and_end_in_silence_and_loops_join_without_a_click()
    {
        foreach (var (name, recipe) in Library.Recipes)
        {
            var samples = Library.SoundOf(name).Decode();
            // A loop may step from its last sample to its first by about as much as it moves
            // anyway: if the steepest step in its last 200 samples is 0.01, then 0.017 is allowed.
            // Other sounds must have both ends within 0.002 of zero.
            var (jump, allowed) = recipe.Loop > 0
                ? (Math.Abs(samples[0] - samples[^1]), 0.002f + 1.5f * Steepest(samples[^200..]))
                : (Math.Max(Math.Abs(samples[0]), Math.Abs(samples[^1])), 0.002f);
            Assert.True(jump <= allowed, $"{name} jumps by {jump}.");
        }
    }

    [Fact]
    public void Noise_is_filtered_and_keeps_away_from_the_top_of_the_hearing()
    {
        // One noise layer is enough to include a recipe. The shares are collected before the
        // assertion so that its message can list all of them.
        var hissing = Library.Recipes.Where(recipe => recipe.Value.Layers.Any(layer => layer.Timbre == Timbre.Noise))
            .Select(recipe => (recipe.Key, High: SoundMeasures.HighShare(Library.SoundOf(recipe.Key).Decode(), 10000)))
            .ToList();
        Assert.True(hissing.All(sound => sound.High < 0.01f), string.Join(", ", hissing.Select(sound => $"{sound.Key} {sound.High:P1}")));
    }

    [Theory]
    [InlineData(Musics.PlayMxMenu, Musics.MusicOff, Musics.MusicOn)]
    [InlineData(Musics.PlayMxGameplay, Musics.PauseMxGameplay, Musics.ResumeMxGameplay)]
    [InlineData(SoundEffects.PlaySfxUIClaimRewardLoop, SoundEffects.SfxOff, SoundEffects.SfxOn)]
    [InlineData(SoundEffects.PlaySfxUIProgressBarFill, SoundEffects.StopSfxUIProgressBarFill, SoundEffects.PlaySfxUIProgressBarFill)]
    public void A_loop_can_be_silenced_and_brought_back(uint play, uint silence, uint resume)
    {
        using var host = Listening();
        var project = new SoundProject();

        // The events are posted one after the other while the assertion enumerates them, to the
        // same project, so each answer builds on the state that the event before it left.
        Assert.Equal([true, false, true], new[] { play, silence, resume }.Select(IsHeardAfter));

        bool IsHeardAfter(uint eventId)
        {
            project.PostEvent(eventId);
            host.Advance(0.1);
            var second = new float[2 * Mixer.SampleRate];
            Mixer.Render(second);
            // Measures the second half of the rendered second, which leaves a fade or a tail half
            // a second to die away.
            return Peak(second[Mixer.SampleRate..]) > 0.01f;
        }
    }

    [Fact]
    public void The_win_brings_back_the_music_that_the_level_end_paused_but_never_music_that_was_stopped()
    {
        using var host = Listening();
        var project = new SoundProject();
        var heard = new[]
        {
            Musics.PlayMxGameplay, Musics.PauseMxGameplay, SoundEffects.PlayStingerUILevelWin, Musics.StopMxGameplay,
            Musics.ResumeMxGameplay,
        }.Select(eventId =>
        {
            project.PostEvent(eventId);
            host.Advance(0.1);
            // Three seconds are rendered and thrown away, and the clock follows, so that the check
            // hears what lasts and not the event's own beginning.
            Mixer.Render(new float[2 * 3 * Mixer.SampleRate]);
            host.Advance(3);
            var after = new float[2 * Mixer.SampleRate];
            Mixer.Render(after);
            return Peak(after) > 0.01f;
        });

        // The win resumes the paused music, but after the stop the same resume event as in a
        // normal pause finds nothing to bring back.
        Assert.Equal([true, false, true, false, false], heard);
    }

    [Fact]
    public void A_big_group_pops_bigger_than_a_small_one_and_quick_repeats_of_one_sound_do_not_pile_up()
    {
        // Forty pops at one moment must carry more energy than two, but at most 6 times as much
        // instead of 20. Twelve rockets in a quick row must stay close to four.
        Assert.InRange(Energy(Burst(SoundEffects.PlaySfxCubeDestroy, 40, 0)) / Energy(Burst(SoundEffects.PlaySfxCubeDestroy, 2, 0)), 1.8f, 6);
        Assert.InRange(Energy(Burst(SoundEffects.PlaySfxSpecialItemUseRocket, 12, 0.06)) / Energy(Burst(SoundEffects.PlaySfxSpecialItemUseRocket, 4, 0.06)), 0.8f, 1.6f);

        static float[] Burst(uint eventId, int posts, double apart)
        {
            using var host = Listening();
            var project = new SoundProject();
            List<float> heard = [];
            for (var i = 0; i < posts; i++)
            {
                project.PostEvent(eventId);
                heard.AddRange(Advance(host, apart));
            }

            heard.AddRange(Advance(host, 0.6));
            // Keeps the last 0.6 seconds, which begin after the final post, so a longer burst
            // gains no energy merely from lasting longer.
            return [.. heard.TakeLast((int)(0.6 * 2 * Mixer.SampleRate))];
        }

        static float[] Advance(HeadlessHost host, double seconds)
        {
            host.Advance(seconds);
            var stretch = new float[2 * (int)(seconds * Mixer.SampleRate)];
            Mixer.Render(stretch);
            return stretch;
        }

        static float Energy(float[] samples) => samples.Sum(sample => sample * sample);
    }

    /// <summary>
    /// A host with sound output, on which making a sound holds the clock for as long as it takes. A piece of music takes
    /// seconds to make in a debug build and longer on a busy machine, and a clock that went on without it would hear silence.
    /// </summary>
    private static HeadlessHost Listening()
    {
        var host = new HeadlessHost();
        Mixer.HasOutput = true;
        Io.Patience = TimeSpan.FromMinutes(5);
        return host;
    }

    private static float Peak(float[] samples) => samples.Max(Math.Abs);

    /// <summary>
    /// The largest step between neighbouring samples; it needs at least two of them, as Max throws
    /// on an empty sequence.
    /// </summary>
    private static float Steepest(float[] samples) => samples.Zip(samples.Skip(1), (a, b) => Math.Abs(a - b)).Max();
}
