using System.Diagnostics;
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Steps and draws the game until the window is closed, then stops it. It rests while minimised.</summary>
internal sealed class FrameLoop(GameWindow window)
{
    private const int PausedPollMilliseconds = 50;

    // Frame times jitter around the period. Taking that jitter at face value would make steady motion tremble.
    private const double JitterShare = 0.15;

    // How often the log tells the frame rate: often enough to see a slow stretch, rarely enough to stay short.
    private const double FrameRateStretchSeconds = 10;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameRateMeter _frameRate = new(FrameRateStretchSeconds);
    private volatile bool _isSignalled;
    private double _lastFrame;
    private double _nextFrame;

    private double Now => _clock.Elapsed.TotalSeconds;

    public void Run()
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, EndInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, EndInOrder);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, EndInOrder);
        while (window.PumpEvents() && !_isSignalled && !Application.IsQuitRequested)
        {
            if (Application.IsPaused)
            {
                Rest();
            }
            else
            {
                RunFrame(1.0 / Math.Max(1, Application.TargetFrameRate));
            }
        }

        // Still inside the signal handlers' scope: signals often come in pairs, and the second must not cut the save short.
        Runtime.Stop();
    }

    private void RunFrame(double period)
    {
        var start = Now;
        var passed = start - _lastFrame;
        _lastFrame = start;
        Runtime.Step((float)(Math.Abs(passed - period) < period * JitterShare ? period : passed));
        var stepped = Now;

        // A frame that looks like the last is not shown again, and one that changed little shows only that, so that a screen at
        // rest costs the processor next to nothing.
        if (Renderer.Draw(window.Surface.BeginFrame()))
        {
            window.Surface.Present(Renderer.Changed);
        }

        if (_frameRate.Add(start, stepped - start, Now - stepped) is { } stretch)
        {
            Log.Info(stretch.ToString());
        }

        // A late frame is not made up for with a burst of early ones.
        var end = Now;
        _nextFrame = Math.Max(_nextFrame + period, end);
        SDL_DelayNS((ulong)((_nextFrame - end) * 1e9));
    }

    private void Rest()
    {
        // Saves that the pause began still have to finish.
        MainThread.RunPosted();
        Thread.Sleep(PausedPollMilliseconds);
        _lastFrame = Now;
        _frameRate.Restart(_lastFrame);
    }

    private void EndInOrder(PosixSignalContext signal) => signal.Cancel = _isSignalled = true;
}
