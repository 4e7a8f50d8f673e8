namespace Kelbrine.Engine;

/// <summary>The frame's clocks, in seconds.</summary>
public static class Time
{
    /// <summary>The step of <see cref="SceneObject.OnFixedUpdate"/>.</summary>
    public const float FixedDelta = 0.02f;

    /// <summary>After a stall the game slows down rather than jumping ahead.</summary>
    public const float MaxDelta = 1 / 3f;

    public static int Frame { get; private set; }

    /// <summary>How fast game time runs; 0 freezes it.</summary>
    public static float Scale { get; set; } = 1;

    public static float Delta { get; private set; }

    public static float UnscaledDelta { get; private set; }

    /// <summary>Game time at the start of this frame.</summary>
    public static double Now { get; private set; }

    public static double Unscaled { get; private set; }

    /// <summary>Time since the program started. It runs on while the game is paused.</summary>
    public static double Real => Host.Clock.Elapsed.TotalSeconds;

    internal static void Advance(float seconds)
    {
        Frame++;
        UnscaledDelta = Math.Min(seconds, MaxDelta);
        Delta = UnscaledDelta * Scale;
        Unscaled += UnscaledDelta;
        Now += Delta;
    }

    internal static void Reset() => (Frame, Scale, Delta, UnscaledDelta, Now, Unscaled) = (0, 1, 0, 0, 0, 0);
}
