namespace Kelbrine.Engine;

/// <summary>
/// One system of the frame loop: a tag that others find it by, what it runs, and the systems inside it, which run after
/// it in their order.
/// </summary>
public struct PlayerLoopSystem
{
    public Type? Type;
    public Action? Update;
    public PlayerLoopSystem[]? SubSystems;

    public PlayerLoopSystem(Type type, Action? update = null, PlayerLoopSystem[]? subSystems = null) =>
        (Type, Update, SubSystems) = (type, update, subSystems);

    public override readonly string ToString() => Type?.Name ?? "(untagged)";
}

/// <summary>The tags of the frame's phases, in the order in which they run, and of the engine's own steps in them.</summary>
public static class FramePhase
{
    /// <summary>Waits until the last frame has been shown, then moves the clocks on.</summary>
    public sealed class TimeUpdate;

    /// <summary>Takes in the input and the work that other threads posted.</summary>
    public sealed class Initialization;

    /// <summary>Starts what was added since the last frame.</summary>
    public sealed class EarlyUpdate;

    public sealed class FixedUpdate;

    /// <summary>Frame waits, updates, tweens and ticks.</summary>
    public sealed class Update;

    /// <summary>Late updates and ticks, end-of-frame waits and destruction.</summary>
    public sealed class PreLateUpdate;

    /// <summary>The host draws the frame and shows it.</summary>
    public sealed class PostLateUpdate;

    /// <summary>The step of <see cref="PostLateUpdate"/> in which the frame is drawn.</summary>
    public sealed class FinishFrameRendering;

    internal sealed class WaitForPresentation;

    internal sealed class AdvanceClocks;

    internal sealed class ProcessInput;

    internal sealed class RunPosted;

    internal sealed class RunStarts;

    internal sealed class FixedUpdates;

    internal sealed class FrameWaits;

    internal sealed class Updates;

    internal sealed class Tweens;

    internal sealed class Ticks;

    internal sealed class LateUpdates;

    internal sealed class LateTicks;

    internal sealed class EndOfFrameWaits;

    internal sealed class Destructions;
}

/// <summary>What a host does in the frame loop: it paces the frames and draws them.</summary>
public interface IFrameDriver
{
    /// <summary>Waits until the next frame is due, and gives the seconds that it stands for.</summary>
    float AwaitFrame();

    /// <summary>Draws the frame that has just been stepped, and shows it.</summary>
    void Render();
}

/// <summary>
/// The frame as a tree of systems. The engine's own steps are its leaves; a library reads the tree, places systems of
/// its own around them, and sets it back. Running the tree allocates nothing.
/// </summary>
public static class PlayerLoop
{
    private static PlayerLoopSystem _current = Default();

    /// <summary>A copy of the tree, which the caller may change freely.</summary>
    public static PlayerLoopSystem GetCurrentPlayerLoop() => Copy(_current);

    /// <summary>The tree as the engine builds it, without anybody's systems.</summary>
    public static PlayerLoopSystem GetDefaultPlayerLoop() => Default();

    public static void SetPlayerLoop(PlayerLoopSystem loop) => _current = Copy(loop);

    internal static void Run() => Run(_current);

    internal static void Reset() => _current = Default();

    private static void Run(in PlayerLoopSystem system)
    {
        system.Update?.Invoke();
        if (system.SubSystems is { } children)
        {
            for (var i = 0; i < children.Length; i++)
            {
                Run(children[i]);
            }
        }
    }

    private static PlayerLoopSystem Copy(in PlayerLoopSystem system) =>
        system with { SubSystems = system.SubSystems is { } children ? Array.ConvertAll(children, child => Copy(child)) : null };

    private static PlayerLoopSystem Default() => new(typeof(PlayerLoop), subSystems:
    [
        Phase<FramePhase.TimeUpdate>(
            Step<FramePhase.WaitForPresentation>(Runtime.AwaitFrame),
            Step<FramePhase.AdvanceClocks>(Runtime.AdvanceClocks)),
        Phase<FramePhase.Initialization>(
            Step<FramePhase.ProcessInput>(Input.Process),
            Step<FramePhase.RunPosted>(MainThread.RunPosted)),
        Phase<FramePhase.EarlyUpdate>(Step<FramePhase.RunStarts>(Hooks.RunStarts)),
        Phase<FramePhase.FixedUpdate>(Step<FramePhase.FixedUpdates>(Runtime.RunFixedUpdates)),
        Phase<FramePhase.Update>(
            Step<FramePhase.FrameWaits>(Wait.PollFrameWaits),
            Step<FramePhase.RunStarts>(Hooks.RunStarts),
            Step<FramePhase.Updates>(Hooks.Updates.Run),
            Step<FramePhase.Tweens>(Engine.Tweens.Advance),
            Step<FramePhase.Ticks>(Engine.Ticks.Tick)),
        Phase<FramePhase.PreLateUpdate>(
            Step<FramePhase.RunStarts>(Hooks.RunStarts),
            Step<FramePhase.LateUpdates>(Hooks.LateUpdates.Run),
            Step<FramePhase.LateTicks>(Engine.Ticks.LateTick),
            Step<FramePhase.EndOfFrameWaits>(Wait.PollEndOfFrameWaits),
            Step<FramePhase.Destructions>(Hooks.RunDestructions)),
        Phase<FramePhase.PostLateUpdate>(Step<FramePhase.FinishFrameRendering>(Runtime.Render)),
    ]);

    private static PlayerLoopSystem Phase<T>(params PlayerLoopSystem[] steps) => new(typeof(T), subSystems: steps);

    private static PlayerLoopSystem Step<T>(Action update) => new(typeof(T), update);
}
