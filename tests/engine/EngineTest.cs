namespace Kelbrine.Engine.Tests;

/// <summary>A diary for noting the order of things, and the checks that the engine's tests share.</summary>
public abstract class EngineTest
{
    protected List<string> Diary { get; } = [];

    protected static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected} but found {actual}.");

    /// <summary>How many bytes the work allocates on this thread.</summary>
    protected static long Allocated(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    protected Action Note(string line) => () => Diary.Add(line);
}
