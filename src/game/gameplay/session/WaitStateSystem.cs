using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Counts named waits. While one is open, the level decides nothing.</summary>
public interface IWaitStateSystem : IGameSystem
{
    int OngoingWaitCount { get; }
    bool HasOngoingWaits { get; }

    void AddNewWait(string id);

    void RemoveWait(string id);
}

/// <summary>Keeps the open waits, and announces each one that closes.</summary>
public sealed class WaitStateSystem : SystemBase<IWaitStateSystem>, IWaitStateSystem, IHoldReporter
{
    private readonly LockBin _lockBin = new();

    public int OngoingWaitCount => _lockBin.ToInt();
    public bool HasOngoingWaits => _lockBin;

    public void AddNewWait(string id) => _lockBin.Increase(id);

    public void RemoveWait(string id)
    {
        _lockBin.Decrease(id);
        Broker.Publish(new WaitStateFinishedEvent());
    }

    public void ReportHolds(List<string> holds) => holds.AddRange(_lockBin.GetLocks().Select(id => $"wait {id}"));

    public override void Dispose()
    {
        base.Dispose();
        _lockBin.ForceUnlock();
    }
}
