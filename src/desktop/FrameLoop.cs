using System.Diagnostics;
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Steps and draws the game until the window is closed, then stops it. It rests while minimised.</summary>
internal sealed class FrameLoop(GameWindow window) : IFrameDriver
{
    private const int PausedPollMilliseconds = 50;

    // Frame times jitter around the period. Taking that jitter at face value would make steady motion tremble.
    private const double JitterShare = 0.15;

    // How often the log tells the frame rate: often enough to see a slow stretch, rarely enough to stay short.
    private const double FrameRateStretchSeconds = 10;

    // How often the free pages inside the C library's heap go back to the system at the latest, besides after each full
    // collection: the bitmaps and copies that the drawing lets go leave holes of whole pages there, tens of megabytes of them
    // after a few screens, which the process would otherwise hold until the next full collection.
    private const double GiveBackSeconds = 5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameRateMeter _frameRate = new(FrameRateStretchSeconds);
    private volatile bool _isSignalled;
    private double _lastFrame;
    private double _nextFrame;
    private double _period;
    private double _start;
    private double _stepped;
    private int _fullCollections;
    private double _lastGiveBack;
    private bool _isOpen = true;

    private double Now => _clock.Elapsed.TotalSeconds;

    public void Run()
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, EndInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, EndInOrder);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, EndInOrder);
        while (_isOpen && !_isSignalled && !Application.IsQuitRequested)
        {
            if (Application.IsPaused)
            {
                _isOpen = window.PumpEvents();
                Rest();
            }
            else
            {
                _period = 1.0 / Math.Max(1, Application.TargetFrameRate);
                Runtime.RunFrame(this);
            }
        }

        // Still inside the signal handlers' scope: signals often come in pairs, and the second must not cut the save short.
        Runtime.Stop();
    }

    // The wait for the frame's moment is the first step of the frame, so that the time in which the processor rests is
    // part of it. The window's events are taken in after it, as late as they can be.
    float IFrameDriver.AwaitFrame()
    {
        SDL_DelayNS((ulong)(Math.Max(0, _nextFrame - Now) * 1e9));
        _isOpen = window.PumpEvents();
        _start = Now;
        var passed = _start - _lastFrame;
        _lastFrame = _start;
        return (float)(Math.Abs(passed - _period) < _period * JitterShare ? _period : passed);
    }

    void IFrameDriver.Render()
    {
        _stepped = Now;

        // A frame that looks like the last is not shown again, and one that changed little shows only that, so that a screen at
        // rest costs the processor next to nothing.
        // A window that closed while the frame waited is not drawn on again.
        if (_isOpen && Renderer.Draw(window.Surface.BeginFrame(), window.Surface.KeepsPicture))
        {
            window.Surface.Present(Renderer.Changed);
        }

        // The game collects in full where nobody plays, as between screens: the bitmaps that it let go are freed by then, and
        // their pages can go back to the system before the next screen fills the heap again.
        if ((GC.CollectionCount(2) is var collections && collections != _fullCollections) || Now - _lastGiveBack >= GiveBackSeconds)
        {
            (_fullCollections, _lastGiveBack) = (collections, Now);
            NativeHeap.GiveBackFreePages();
        }

        if (_frameRate.Add(_start, _stepped - _start, Now - _stepped) is { } stretch)
        {
            Log.Info(stretch.ToString());
        }

        // A late frame is not made up for with a burst of early ones.
        _nextFrame = Math.Max(_nextFrame + _period, Now);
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
