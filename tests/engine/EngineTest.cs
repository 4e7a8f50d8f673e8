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
        var before = AllocatedSoFar();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The bytes allocated on this thread so far, read with the thread's allocation area empty. The runtime may take back
    /// the unused rest of that area while the thread is in native code, as in a call into the drawing library, and count
    /// the rest as allocated; a reading taken with a filled area would then show a frame that allocates nothing as one
    /// that allocated a few kilobytes, at random. A collection empties the area first, so only true allocations count.
    /// </summary>
    protected static long AllocatedSoFar()
    {
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    protected Action Note(string line) => () => Diary.Add(line);

    /// <summary>A node that notes each of its hooks, and a press on it.</summary>
    protected sealed class Probe(List<string> diary) : Node, IPointerHandler
    {
        public void OnPointerDown(Touch touch) => diary.Add("input");

        protected override void OnCreate() => diary.Add("create");

        protected override void OnEnable() => diary.Add("enable");

        protected override void OnStart() => diary.Add("start");

        protected override void OnUpdate() => diary.Add("update");

        protected override void OnLateUpdate() => diary.Add("late update");

        protected override void OnDisable() => diary.Add("disable");

        protected override void OnDestroy() => diary.Add("destroy");
    }
}
