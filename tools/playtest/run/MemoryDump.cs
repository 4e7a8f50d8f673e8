namespace Kelbrine.Playtest;

/// <summary>
/// The managed heap after a full collection, in megabytes, so that a script can see whether memory grows from level to
/// level, and the resident memory of the whole process beside it, which also counts what the drawing library holds.
/// </summary>
internal sealed class MemoryDump : IDumpSection
{
    private const double BytesPerMegabyte = 1024 * 1024;

    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        fields["heapMB"] = Math.Round(GC.GetTotalMemory(forceFullCollection: true) / BytesPerMegabyte, 1);
        fields["rssMB"] = Math.Round(Environment.WorkingSet / BytesPerMegabyte, 1);
    }
}
