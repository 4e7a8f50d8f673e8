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

    public string Usage => "[--window [--software]] [--only SCENARIO[,SCENARIO...]] [--rounds N] [--against SCENARIO]";

    public bool Run(CommandLine arguments)
    {
        var (inWindow, isSoftware) = (arguments.Flag("--window"), arguments.Flag("--software"));
        var kinds = Discovery.All<BenchScenario>().OrderBy(scenario => scenario.Order).ToList();
        var servers = Discovery.All<ServerBenchScenario>().OrderBy(scenario => scenario.Name, StringComparer.Ordinal).ToList();
        var choice = BenchChoice.Read(arguments, [.. kinds.Select(scenario => scenario.Name), .. servers.Select(scenario => scenario.Name)]);
        arguments.End();
        kinds.RemoveAll(scenario => !choice.Scenarios.Contains(scenario.Name));
        servers.RemoveAll(scenario => !choice.Scenarios.Contains(scenario.Name));

        // Without --software it times OpenGL, whatever draws it, even where the game would draw in software instead.
        using var window = inWindow
            ? GameWindow.Open(WindowSize.Standard, isSoftware, waitsForDisplay: false, takesAnyOpenGl: true)
            : null;
        using var memory = new MemorySurface();

        // Round by round every scenario runs once, each on a new instance and host, so that what slows the machine for a
        // while falls on all of them alike.
        var rounds = kinds.ToDictionary(scenario => scenario.Name, _ => new List<BenchRound>());
        var isSame = true;
        for (var round = 0; round < choice.Rounds; round++)
        {
            foreach (var kind in kinds)
            {
                using var scenario = round == 0 ? kind : (BenchScenario)Activator.CreateInstance(kind.GetType(), nonPublic: true)!;
                rounds[scenario.Name].Add(Measure(scenario, window?.Surface ?? memory, window));
                isSame &= ShowsWhatIsDrawnWhole(scenario, window?.Surface ?? memory);
                if (round == choice.Rounds - 1)
                {
                    Report.Result(BenchLine.Of(scenario.Name, rounds[scenario.Name]));
                }
            }
        }

        // The server's scenarios come after the frames, round by round too; they draw nothing, so no window is needed.
        var serverRounds = servers.ToDictionary(scenario => scenario.Name, _ => new List<ServerRound>());
        for (var round = 0; round < choice.Rounds; round++)
        {
            foreach (var scenario in servers)
            {
                serverRounds[scenario.Name].Add(scenario.Measure());
                if (round == choice.Rounds - 1)
                {
                    Report.Result(ServerLine.Of(scenario.Name, serverRounds[scenario.Name]));
                }
            }
        }

        if (choice.Against is { } against && rounds.ContainsKey(against))
        {
            Report.Result(BenchRatios.Of(against, rounds));
        }

        return isSame;
    }

    /// <summary>
    /// Whether the picture that the surface was left with by frames that drew only what changed is, pixel for pixel, the one
    /// that a frame drawn whole shows. The screen first comes to rest without stepping, so that both show the same moment.
    /// </summary>
    private static bool ShowsWhatIsDrawnWhole(BenchScenario scenario, IFrameSurface surface)
    {
        const int MostSettlingFrames = 60;
        for (var frame = 0; frame < MostSettlingFrames && scenario.Draw(surface.BeginFrame(), surface.KeepsPicture); frame++)
        {
            surface.Present(scenario.Changed);
        }

        using var kept = surface.Snapshot();
        Renderer.Invalidate();
        scenario.Draw(surface.BeginFrame(), surface.KeepsPicture);
        surface.Present(scenario.Changed);
        using var whole = surface.Snapshot();
        using var keptPixels = kept.PeekPixels();
        using var wholePixels = whole.PeekPixels();
        var left = keptPixels.GetPixelSpan<uint>();
        var right = wholePixels.GetPixelSpan<uint>();
        var (differing, first) = (0, -1);
        for (var i = 0; i < left.Length; i++)
        {
            if (left[i] != right[i])
            {
                (differing, first) = (differing + 1, first < 0 ? i : first);
            }
        }

        if (differing > 0)
        {
            Console.Error.WriteLine(
                $"{scenario.Name}: the frames drawn in parts left {differing} pixels otherwise than a frame drawn whole, "
                + $"the first at ({first % kept.Width}, {first / kept.Width})");
        }

        return differing == 0;
    }

    private static BenchRound Measure(BenchScenario scenario, IFrameSurface surface, GameWindow? window)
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
            if (scenario.Draw(surface.BeginFrame(), surface.KeepsPicture))
            {
                surface.Present(scenario.Changed);
            }

            if (frame >= 0 && scenario.IsTimed)
            {
                (frames[frame], updates[frame]) = (Stopwatch.GetElapsedTime(start).TotalMilliseconds, update.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }

        return new BenchRound(frames, updates, allocated / TimedFrames);
    }

    private sealed class MemorySurface : IFrameSurface
    {
        private readonly SKSurface _surface =
            SKSurface.Create(new SKImageInfo(WindowSize.Standard.Width, WindowSize.Standard.Height));

        public bool KeepsPicture => true;

        public SKCanvas BeginFrame() => _surface.Canvas;

        public void Present(IReadOnlyList<SKRectI>? changed = null) => _surface.Flush();

        // A copy of the pixels: a snapshot would move the surface to new pixels while the blitter still draws into the old.
        public SKImage Snapshot()
        {
            using var pixels = _surface.PeekPixels();
            return SKImage.FromPixelCopy(pixels);
        }

        public void Dispose() => _surface.Dispose();
    }
}
