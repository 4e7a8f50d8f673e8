/*
 * Draws one fixed picture with Skia alone, as a base cost for the other scenarios. Start
 * rasterises the backdrop and cubes once, so that a frame pays only for drawing finished images.
 * The bench needs a host, so one is made, but it is not stepped.
 */
using Kelbrine.Desktop;
using SkiaSharp;

namespace Kelbrine.Playtest;

/// <summary>A backdrop and a full board of cubes drawn straight on the surface: what a frame costs with no engine.</summary>
internal sealed class FloorScenario : BenchScenario
{
    private const int Columns = 9;
    private const int Rows = 12;
    private const int Cell = 56;

    private static readonly string[] Colors = ["red", "blue", "green", "yellow", "purple", "orange"];
    private static readonly WindowSize Size = WindowSize.Standard;

    private SKImage[] _cubes = [];
    private SKImage? _backdrop;

    public override int Order => 0;

    public override string Name => "floor";

    public override HeadlessHost Start()
    {
        var host = Own(new HeadlessHost());
        _backdrop = Rasterise("backgrounds/level", Size.Width, Size.Height);
        _cubes = [.. Colors.Select(color => Rasterise($"cubes/{color}", Cell, Cell))];
        return host;
    }

    public override void Update(HeadlessHost host)
    {
    }

    /// <summary>
    /// Draw repaints everything, so the whole surface has to be shown.
    /// </summary>
    public override IReadOnlyList<SKRectI>? Changed => null;

    public override bool Draw(SKCanvas canvas, bool keepsPicture)
    {
        var (left, top) = ((Size.Width - Columns * Cell) / 2, (Size.Height - Rows * Cell) / 2);
        canvas.DrawImage(_backdrop, 0, 0, SKSamplingOptions.Default);
        for (var i = 0; i < Columns * Rows; i++)
        {
            // Cube 13, for example, lands in column 4 of row 1, at left + 224 and top + 56, in
            // colour 13 % 6 = 1, blue.
            canvas.DrawImage(
                _cubes[i % _cubes.Length], left + i % Columns * Cell, top + i / Columns * Cell, SKSamplingOptions.Default);
        }

        return true;
    }

    private SKImage Rasterise(string key, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        Art.Get(key).Paint(surface.Canvas, new SKRect(0, 0, width, height));
        // The snapshot outlives the surface disposed here and is freed with the scenario, before
        // the host.
        return Own(surface.Snapshot());
    }
}
