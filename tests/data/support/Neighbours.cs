using System.Reflection;

namespace Kelbrine.Data.Tests;

/// <summary>
/// Stands where the consent, the timers, the scene loader, the popups and analytics would, and notes what is asked of them.
/// </summary>
public sealed class Neighbours
{
    private Action? _timer;

    public ManagerState ManagerState => ManagerState.Ready;

    public bool IsConsentGiven => true;

    public bool IsRestartDue { get; set; }

    public Exception? RestartFailure { get; set; }

    public List<object> Popups { get; } = [];

    /// <summary>The copies that the save told analytics it kept, in order.</summary>
    public List<string> Reports { get; } = [];

    /// <summary>This object as an interface, of which it needs only the members that get called.</summary>
    public T As<T>()
    {
        var proxy = DispatchProxy.Create<T, ByName>();
        ((ByName)(object)proxy!).Target = this;
        return proxy;
    }

    public void TriggerRestart() => IsRestartDue = RestartFailure is null ? true : throw RestartFailure;

    public void ShowSaveChoice(SaveStorage localData, SaveStorage? cloudData, Action onLocalChoose, Action onCloudChoose) =>
        Popups.Add(nameof(ShowSaveChoice));

    public void ShowMultiLoginBlocker() => Popups.Add(nameof(ShowMultiLoginBlocker));

    public void OverrideCloudDataWithLocal() => Reports.Add(nameof(OverrideCloudDataWithLocal));

    public void OverrideLocalDataWithCloud() => Reports.Add(nameof(OverrideLocalDataWithCloud));

    public bool AttachSchedule() => false;

    public void Schedule(ISchedulerSubscriber subscriber, ScheduleToken token) =>
        _timer = () => subscriber.ScheduleTriggered(token, 1);

    public void FireTimer() => _timer!();

    public class ByName : DispatchProxy
    {
        public Neighbours? Target { get; set; }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            typeof(Neighbours).GetMethod(targetMethod!.Name) is { } method
                ? method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, args![..method.GetParameters().Length], null)
                : throw new NotSupportedException(targetMethod.Name);
    }
}
