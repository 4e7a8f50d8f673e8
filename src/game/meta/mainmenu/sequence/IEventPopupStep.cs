using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The order in which the home screen's popups join the queue.</summary>
public enum EventPopupStage
{
    /// <summary>Takes no part in the dry run.</summary>
    Offer,
    ChampionsClaim,
    TournamentClaim,
    BeatXClaim,
    OneHourClaim,
    WinStreakClaim,
    TeamBattleClaim,
    TournamentAutoJoin,
    MilestoneWelcome,
    SuperColorTwistWelcome,
    TournamentWelcome,
    BeatXWelcome,
    OneHourWelcome,
    WinStreakWelcome,
    TeamBattleAutoJoin,
    BattlePass,
    InviteLadder,
    InviteOnboard,
}

/// <summary>Queues the popup of one feature on the home screen, when it is due.</summary>
public interface IEventPopupStep
{
    EventPopupStage Stage { get; }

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
