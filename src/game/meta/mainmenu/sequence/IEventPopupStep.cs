using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Queues the popup of one feature on the home screen, when it is due.</summary>
public interface IEventPopupStep
{
    /// <summary>
    /// Its place in the queue, the lowest first. A feature picks a number that no other uses, between those of the
    /// popups that must come before and after it; the list in the architecture page names those in use.
    /// </summary>
    int Priority { get; }

    /// <summary>Its place in the dry run, which asks in an order of its own; the same as <see cref="Priority"/> unless the step says otherwise.</summary>
    int DryRunPriority => Priority;

    /// <summary>Whether it is asked in the dry run before the rewards, which decides if the menu waits for popups.</summary>
    bool JoinsDryRun => true;

    /// <summary>Whether it is asked again each time the connection comes back.</summary>
    bool RunsOnReconnect => false;

    /// <summary>True when the popup was queued, or in a dry run would be. A dry run queues and starts nothing.</summary>
    Task<bool> Queue(bool dryRun, CancellationToken token);
}

/// <summary>How the menu queues a popup.</summary>
public static class HomePopups
{
    /// <summary>Last in line, for the home screen only, and dropped with the scene or when the condition fails.</summary>
    public static void QueueOnHome(
        this PopupManager popups, PopupData data, CancellationToken token, QueueOpenTimeConditionEvaluate? condition = null) =>
        popups.Queue(data, token, condition: condition, screenAnchor: ScreenAnchor.MainMenuHome);
}
