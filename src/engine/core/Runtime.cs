namespace Kelbrine.Engine;

/// <summary>The frame loop. A host starts it, steps it once a frame and stops it; one runs in a process at a time.</summary>
public static class Runtime
{
    private static readonly TimeSpan PatienceAtExit = TimeSpan.FromSeconds(1.5);
    private static float _fixedStepDebt;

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

    /// <summary>Runs one frame, up to but not including drawing.</summary>
    public static void Step(float seconds)
    {
        Time.Advance(seconds);
        Input.Process();
        MainThread.RunPosted();
        Hooks.RunStarts();
        for (_fixedStepDebt += Time.Delta; _fixedStepDebt >= Time.FixedDelta; _fixedStepDebt -= Time.FixedDelta)
        {
            Hooks.FixedUpdates.Run();
        }

        Wait.PollFrameWaits();
        Hooks.RunStarts();
        Hooks.Updates.Run();
        Tweens.Advance();
        Ticks.Tick();
        Hooks.RunStarts();
        Hooks.LateUpdates.Run();
        Ticks.LateTick();
        Wait.PollEndOfFrameWaits();
        Hooks.RunDestructions();
    }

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
        Broker.Reset();
        Io.Reset();
        Preferences.Reset();
        Settings.Reset();
        Application.Reset();
        Log.Reset();
        MainThread.Detach();
        IsRunning = false;
    }
}
