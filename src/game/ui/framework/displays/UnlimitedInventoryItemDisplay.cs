/*
 * Shows a timed resource's area and countdown only while the manager reports it as active.
 * SetState asks the manager and keeps the answer in a flag, which the event handler reads to tell
 * whether the resource was already running before the change.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>A timed resource: shown, with the time that it has left, while it is active.</summary>
public sealed class UnlimitedInventoryItemDisplay : BasicInventoryItemDisplay
{
    private bool _hasUnlimitedResource;

    public required Node UnlimitedArea { get; init; }

    public CountDownDisplay? CountDownDisplay { get; init; }

    /// <summary>Plays when the resource may just have become active.</summary>
    public Action? AvailableAnimation { get; init; }

    private IUnlimitedResourceManager Unlimited => field ??= Node.Service<IUnlimitedResourceManager>();

    public override void SetState()
    {
        base.SetState();
        UnlimitedArea.Active = _hasUnlimitedResource = Unlimited.HasUnlimitedResource(Type);
        if (_hasUnlimitedResource)
        {
            CountDownDisplay?.SetCountDown(Unlimited.GetUnlimitedResourceDurationInSeconds(Type));
        }

        CountDownDisplay?.SetDisplayActive(_hasUnlimitedResource);
    }

    protected override void OnCreate()
    {
        UnlimitedArea.Active = false;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        Subscribe<UnlimitedResourceChangeEvent>(_ => true, _ =>
        {
            (_hasUnlimitedResource ? null : AvailableAnimation)?.Invoke();
            // Must follow the animation check, which needs the flag from before this change.
            // Refreshed first, a resource that has just started would count as already running and
            // its animation would be skipped.
            SetState();
        });
        base.OnStart();
    }

    protected override IEnumerable<IManager> GetManagers() => [.. base.GetManagers(), Unlimited];
}
