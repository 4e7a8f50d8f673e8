/*
 * Works out when the next milestone event is to be announced and with which text. GetTarget finds
 * the start time and remembers the event's target object, from which TextKey builds its key, so
 * GetTarget has to run before TextKey is read. Events that start, complete or time out cause the
 * notification to be set again.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>Announces the next weekly milestone event, in the words of what it collects, to a player who may play it.</summary>
public sealed class MilestoneEventNotificationSetter(
    LocalizationManager localization,
    IConfigurationManager configuration,
    LevelSceneManager levels,
    NotificationManager notifications,
    MilestoneEventManager milestones,
    IDateTimeProvider clock)
    : NotificationSetter(
        NotificationConstants.Type.MilestoneEventStarted,
        TextKeyPrefix,
        localization,
        notifications,
        configuration,
        levels,
        milestones)
{
    public const string TextKeyPrefix = "notifications.milestoneEventStarted";

    private TargetObject _target;

    protected override string TextKey => $"{TextKeyPrefix}.{_target}";

    protected override DateTime? GetTarget()
    {
        var now = clock.UtcNow;
        var requirement = configuration.Get<ClientConfig>(Scope.ClientConfig).MilestoneEventLevelRequirement;
        // The level is tested separately because GetNextEvent, unlike GetCurrentEventForGivenTime,
        // does not look at the requirement.
        if (milestones.GetNextEvent() is not { } next || levels.GetActiveLevel() < requirement)
        {
            return null;
        }

        _target = next.TargetObjectId;
        return AnnounceIn((float)(next.WeekTimeRange.GetNextRange(now).Start - now).TotalSeconds);
    }

    protected override void AddTriggers()
    {
        SetAgainOn<EventStarted>();
        SetAgainOn<EventCompleted>();
        SetAgainOn<EventTimedOut>();
        base.AddTriggers();
    }
}
