using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>Runs named timers on the game's clock.</summary>
public interface IScheduleManager : IManager
{
    /// <summary>Starts or restarts a timer.</summary>
    void Schedule(ISchedulerSubscriber subscriber, ScheduleToken token, float duration, bool isRepeat);

    /// <summary>Listens to a timer that is already running. False when there is none.</summary>
    bool AttachSchedule(ISchedulerSubscriber subscriber, ScheduleToken token);
}

/// <summary>Is told when its timer fires.</summary>
public interface ISchedulerSubscriber
{
    /// <param name="triggerCount">How many periods have ended since the last call.</param>
    void ScheduleTriggered(ScheduleToken token, int triggerCount);
}
