using Kelbrine.Gameplay;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What happens each time the menu comes into view, in order.</summary>
public enum SceneVisibleStage
{
    EventChecks,
    NewStoryReward,
    LevelRewards,
    PreRegistrationReward,
    StoreReview,
    Tutorials,
    EventPopups,
    StoryPopup,
}

/// <summary>One step of the <see cref="SceneVisibleSequence"/>. The next starts when its task has ended.</summary>
public interface ISceneVisibleStep
{
    SceneVisibleStage Stage { get; }

    /// <summary>
    /// Asked once, before any step runs. True keeps the buttons locked during the level's rewards, so that the player cannot
    /// leave before this step has had its turn.
    /// </summary>
    bool WillInterrupt(MenuVisit visit) => false;

    Task Run(MenuVisit visit, CancellationToken token);
}

/// <summary>What the steps of one visit share.</summary>
/// <param name="LevelResult">Of the level that the player comes from; none after a start.</param>
/// <param name="WillShowEventPopup">The answer of the event popups' dry run.</param>
/// <param name="PopupState">The popup manager's state before the first step.</param>
public sealed record MenuVisit(LevelResultData? LevelResult, bool WillShowEventPopup, int PopupState)
{
    public bool IsAfterWin => LevelResult is { IsLevelWin: true };

    /// <summary>Whether any step has said that it will interrupt.</summary>
    public bool IsRewardSequenceMandatory { get; internal set; }

    /// <summary>Completed once the rewards and tutorials are over, and gifts from support may open their popups.</summary>
    internal TaskCompletionSource SignalToConsumeSupportMessages { get; } = new();
}
