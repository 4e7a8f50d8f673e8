using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Does what a tutorial shows on the screen, and knows nothing else about it.</summary>
public static class TutorialGuide
{
    /// <summary>Anything fainter is still coming in, and may not take input yet.</summary>
    private const float SettledAlpha = 0.99f;

    /// <summary>Whether a hand, an arrow on a button or a continue button is waiting for the player.</summary>
    public static bool IsWaiting => FindPrompt() is not null;

    /// <summary>Copies the hand, or presses what the arrow or the panel offers. False when nothing is shown.</summary>
    public static bool TryFollow(HeadlessHost host)
    {
        switch (FindPrompt())
        {
            case null:
                return false;
            case TutorialHand { Swipe: { } way } hand when way != Vector2Int.Zero:
                host.Drag(Camera.WorldToScreen(hand.WorldPosition), Camera.WorldToScreen(hand.WorldPosition + way), frames: 2);
                return true;
            case var prompt:
                host.Tap(Camera.WorldToScreen(prompt.WorldCenter));
                return true;
        }
    }

    /// <summary>Makes the next move of a step of the level, or waits a frame for it. False when no step is running.</summary>
    public static bool TryFollow(LevelDriver level)
    {
        if (level.Session.GetSystem<ITutorialSystem>() is not { TutorialInProgress: true } tutorials)
        {
            return false;
        }

        if (tutorials.View is not { Active: true } || level.Session.InputDisabled || !TryFollow(level.Host))
        {
            level.Host.Step();
        }

        return true;
    }

    private static Node? FindPrompt() =>
        KBRButton.IsInputLocked ? null : Sight.First(PromptOf);

    private static Node? PromptOf(Node node) => node switch
    {
        { Alpha: < SettledAlpha } => null,
        TutorialHand { Swipe: not null } => node,
        TutorialArrow { Parent: ProxyParent target } => target,
        TutorialPanelController { ContinueButton: { Active: true } button } => button,
        _ => null,
    };
}

/// <summary>Follows every tutorial but the one that only suggests playing, which is the menu habit's decision.</summary>
internal sealed class TutorialHabit : IHabit
{
    public int Order => IHabit.Tutorials;

    public bool TryAct(GameDriver driver)
    {
        if (LevelSteps.Find(driver) is { } level)
        {
            return !driver.Get<PopupManager>().IsAnyPopUpOpened && level.AcceptsInput && TutorialGuide.TryFollow(level);
        }

        var tutorials = driver.Get<TutorialManager>();
        if (!tutorials.IsAnyTutorialActive() || tutorials.IsTutorialActive(PlayLevelMenuTutorial.TutorialId))
        {
            return false;
        }

        TutorialGuide.TryFollow(driver.Host);
        driver.Host.Advance(0.1);
        return true;
    }
}

/// <summary>A player who has come to a level has made the gestures that the levels before it teach.</summary>
internal sealed class TutorialSeed : IProfileSeed
{
    private const int TapLevel = 2;
    private const int SwipeLevel = 7;

    public void Write(IDataManager data, int level)
    {
        var storage = data.Load<LevelStorage>();
        var metrics = storage.Metrics;
        metrics.IsSpecialItemTapped = level > TapLevel;
        metrics.IsSpecialItemSwiped = metrics.IsComboSwiped = level > SwipeLevel;
        data.Save(storage);
    }
}
