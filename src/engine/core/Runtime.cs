namespace Kelbrine.Engine;

/// <summary>The frame loop. A host starts it, steps it once a frame and stops it; one runs in a process at a time.</summary>
public static class Runtime
{
    private static readonly TimeSpan PatienceAtExit = TimeSpan.FromSeconds(1.5);
    private static readonly FixedFrame FixedLength = new();
    private static float _fixedStepDebt;
    private static float _frameSeconds;
    private static IFrameDriver _driver = FixedLength;

    /// <summary>
    /// Raised after a run has ended. Its handlers stay for the next run, so process-wide state resets itself here.
    /// </summary>
    public static event Action? Stopped;

    public static bool IsRunning { get; private set; }

    public static void Start(GameHost host)
    {
        if (IsRunning)
        {
            throw new InvalidOperationException("A game is already running in this process.");
        }

        IsRunning = true;
        _fixedStepDebt = 0;
        Host.Current = host;
        MainThread.Attach();
        Time.Reset();
        Rng.Reset(host.Seed);
        Stage.Reset();
    }

    /// <summary>Runs one frame of the given length, without drawing it.</summary>
    public static void Step(float seconds)
    {
        FixedLength.Seconds = seconds;
        RunFrame(FixedLength);
    }

    /// <summary>
    /// Runs one frame through <see cref="PlayerLoop"/>: the driver waits for it, the game steps it, and the driver draws it.
    /// </summary>
    public static void RunFrame(IFrameDriver driver)
    {
        _driver = driver;
        PlayerLoop.Run();
    }

    internal static void AwaitFrame() => _frameSeconds = _driver.AwaitFrame();

    internal static void AdvanceClocks() => Time.Advance(_frameSeconds);

    internal static void RunFixedUpdates()
    {
        for (_fixedStepDebt += Time.Delta; _fixedStepDebt >= Time.FixedDelta; _fixedStepDebt -= Time.FixedDelta)
        {
            Hooks.FixedUpdates.Run();
        }
    }

    internal static void Render() => _driver.Render();

    /// <summary>Pauses and quits the game, lets its last writes finish, and clears everything for another run.</summary>
    public static void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        Application.NotifyQuitting();
        Io.WaitUntilIdle(PatienceAtExit);
        Stage.Clear();
        Log.Guard(Preferences.Save);
        Log.Guard(Stopped);

        Input.Reset();
        Tweens.Reset();
        Mixer.Reset();
        Hooks.Reset();
        Wait.Reset();
        Ticks.Reset();
        PlayerLoop.Reset();
        Broker.Reset();
        Io.Reset();
        Preferences.Reset();
        Settings.Reset();
        Application.Reset();
        Log.Reset();
        MainThread.Detach();
        IsRunning = false;
    }

    /// <summary>A frame that takes no time to wait for and is not drawn, as tests and headless hosts step them.</summary>
    private sealed class FixedFrame : IFrameDriver
    {
        public float Seconds;

        public float AwaitFrame() => Seconds;

        public void Render()
        {
        }
    }
}
