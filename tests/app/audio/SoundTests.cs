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
            Assert.InRange(Peak(Library.SoundOf(cue.Recipe).Samples) * cue.Volume, 0.05f, 0.8f);
        }
    }

    [Fact]
    public void Sounds_start_and_end_in_silence_and_loops_join_without_a_click()
    {
        foreach (var (name, recipe) in Library.Recipes)
        {
            var samples = Library.SoundOf(name).Samples;
            var (jump, allowed) = recipe.Loop > 0
                ? (Math.Abs(samples[0] - samples[^1]), 0.002f + 1.5f * Steepest(samples[^200..]))
                : (Math.Max(Math.Abs(samples[0]), Math.Abs(samples[^1])), 0.002f);
            Assert.True(jump <= allowed, $"{name} jumps by {jump}.");
        }
    }

    [Fact]
    public void Noise_is_filtered_and_keeps_away_from_the_top_of_the_hearing()
    {
        var hissing = Library.Recipes.Where(recipe => recipe.Value.Layers.Any(layer => layer.Timbre == Timbre.Noise))
            .Select(recipe => (recipe.Key, High: SoundMeasures.HighShare(Library.SoundOf(recipe.Key).Samples, 10000)))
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
        using var host = new HeadlessHost();
        Mixer.HasOutput = true;
        var project = new SoundProject();

        Assert.Equal([true, false, true], new[] { play, silence, resume }.Select(IsHeardAfter));

        bool IsHeardAfter(uint eventId)
        {
            project.PostEvent(eventId);
            host.Advance(0.1);
            var second = new float[2 * Mixer.SampleRate];
            Mixer.Render(second);
            return Peak(second[Mixer.SampleRate..]) > 0.01f;
        }
    }

    private static float Peak(float[] samples) => samples.Max(Math.Abs);

    private static float Steepest(float[] samples) => samples.Zip(samples.Skip(1), (a, b) => Math.Abs(a - b)).Max();
}
