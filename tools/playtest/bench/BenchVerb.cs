using System.Diagnostics;
using Kelbrine.Desktop;
using SkiaSharp;

namespace Kelbrine.Playtest;

/// <summary>Times the frames of each scenario, in memory or in the real window.</summary>
internal sealed class BenchVerb : IVerb
{
    private const int WarmUpFrames = 180;
    private const int TimedFrames = 600;

    public string Name => "bench";

    public string Usage => "[--window [--software]] [--only SCENARIO]";

    public bool Run(CommandLine arguments)
    {
        var (only, inWindow, isSoftware) = (arguments.Text("--only"), arguments.Flag("--window"), arguments.Flag("--software"));
        arguments.End();
        var scenarios = Discovery.All<BenchScenario>().FindAll(scenario => only is null || scenario.Name == only);
        if (scenarios.Count == 0)
        {
            throw StartupException.Usage($"there is no scenario \"{only}\".");
        }

        // Without --software it times OpenGL, whatever draws it, even where the game would draw in software instead.
        using var window = inWindow
            ? GameWindow.Open(WindowSize.Standard, isSoftware, waitsForDisplay: false, takesAnyOpenGl: true)
            : null;
        using var memory = new MemorySurface();
        foreach (var scenario in scenarios.OrderBy(scenario => scenario.Order))
        {
            using (scenario)
            {
                Measure(scenario, window?.Surface ?? memory, window);
            }
        }

        return true;
    }

    private static void Measure(BenchScenario scenario, IFrameSurface surface, GameWindow? window)
    {
        var host = scenario.Start();
        var (frames, updates) = (new double[TimedFrames], new double[TimedFrames]);
        long allocated = 0;
        for (var frame = -WarmUpFrames; frame < TimedFrames; frame += scenario.IsTimed ? 1 : 0)
        {
            window?.PumpEvents();
            scenario.Prepare(host);
            var (bytes, start) = (GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp());
            scenario.Update(host);
            var update = Stopwatch.GetElapsedTime(start);
            if (scenario.Draw(surface.BeginFrame()))
            {
                surface.Present(scenario.Changed);
            }

            if (frame >= 0 && scenario.IsTimed)
            {
                (frames[frame], updates[frame]) = (Stopwatch.GetElapsedTime(start).TotalMilliseconds, update.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }

        Report.Result(new
        {
            Scenario = scenario.Name,
            MedianMs = Percentile(frames, 50),
            P99Ms = Percentile(frames, 99),
            UpdateP99Ms = Percentile(updates, 99),
            BytesPerFrame = allocated / TimedFrames,
        });
    }

    private static double Percentile(double[] samples, int percent) =>
        Math.Round(samples.Order().ElementAt(samples.Length * percent / 100), 3);

    private sealed class MemorySurface : IFrameSurface
    {
        private readonly SKSurface _surface =
            SKSurface.Create(new SKImageInfo(WindowSize.Standard.Width, WindowSize.Standard.Height));

        public SKCanvas BeginFrame() => _surface.Canvas;

        public void Present(IReadOnlyList<SKRectI>? changed = null) => _surface.Flush();

        public void Dispose() => _surface.Dispose();
    }
}
