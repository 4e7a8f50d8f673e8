/*
 * Checks by pixel colour that an open system dialog darkens the screen right into its corner and
 * that closing it restores the plain sky. The test draws frames on one surface that is kept
 * throughout, and also takes a separate capture, so both ways of rendering are compared with the
 * same expected colour.
 */
using Quorvane.Platform.Basics;
using SkiaSharp;

namespace Quorvane.Platform.Tests;

public sealed class SystemDialogTests
{
    private static readonly Rgba Sky = Rgba.Hex(0x9CDAFC);

    /// <summary>The ink at 65 % over the sky, as a player sees a corner of the screen behind an open dialog.</summary>
    private static readonly SKColor Dimmed = new(74, 97, 140);

    [Fact]
    public void An_open_dialog_dims_the_whole_screen_in_a_picture_and_in_the_frames_that_follow_one_another()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new UiCanvas { new Box(Sky).Stretched() });
        DrawFrames(host, surface);
        Assert.Equal(Sky.ToSkia(), Corner(surface));

        var answers = new List<int>();
        new WindowPopupHandler().ShowMessage("Enjoying Orvasta?", "Nothing is sent from here.", "OK", answers.Add);
        DrawFrames(host, surface);
        using (var still = Renderer.Capture())
        {
            AssertNear(Dimmed, still.PeekPixels().GetPixelColor(2, 2));
        }

        AssertNear(Dimmed, Corner(surface));

        // The back button closes the dialog, and its answer is the Back constant, not the index of
        // a button.
        host.Back();
        DrawFrames(host, surface);
        Assert.Equal([INativePopupHandler.Back], answers);
        Assert.Equal(Sky.ToSkia(), Corner(surface));
    }

    private static void DrawFrames(HeadlessHost host, SKSurface surface)
    {
        // Nothing clears the surface here between frames. If the dimming were laid over an already
        // dimmed picture, red would fall from 74 to about 45, far outside the tolerance.
        for (var frame = 0; frame < 3; frame++)
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }
    }

    private static SKColor Corner(SKSurface surface) => surface.PeekPixels().GetPixelColor(2, 2);

    private static void AssertNear(SKColor expected, SKColor actual) => Assert.True(
        Math.Abs(expected.Red - actual.Red) <= 2 && Math.Abs(expected.Green - actual.Green) <= 2
        && Math.Abs(expected.Blue - actual.Blue) <= 2, $"Expected {expected} but found {actual}.");
}
