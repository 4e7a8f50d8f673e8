namespace Kelbrine.Engine.Tests;

public sealed class MixerTests
{
    private static readonly Sound Steady = new([.. Enumerable.Repeat(0.5f, 1000)]);

    [Fact]
    public void A_pile_of_voices_never_clips()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 20; i++)
        {
            Mixer.Play(Steady);
        }

        Assert.All(Render(500), sample => Assert.InRange(sample, 0.9f, 0.9999f));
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

        Assert.InRange(heard.Zip(heard.Skip(2), (a, b) => Math.Abs(a - b)).Max(), 0, 0.01f);
        Assert.Equal((0.5f, 0f, true), (heard[0], heard[^1], voice.IsPlaying));
    }

    private static float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        Mixer.Render(buffer);
        return buffer;
    }
}
