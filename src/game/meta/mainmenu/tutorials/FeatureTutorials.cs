/*
 * Leads the player to the teams tab, the battle pass and the daily challenges, and declares the
 * narrow interfaces through which each feature is asked whether its tutorial is due. A static
 * check comes before construction; RunSteps then locks input, waits a short delay and points at
 * one button. The battle pass and the daily challenges share that sequence through a base class
 * and supply only a name, a text key and a panel position. The teams tutorial has its own
 * sequence, because it also waits for its screen.
 */
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What the tutorial of teams asks of their manager. Until one is registered, the tutorial never starts.</summary>
public interface ITeamsUnlock
{
    bool IsReady();

    bool IsUnlocked();

    int GetUnlockLevel();
}

/// <summary>What the tutorial of the battle pass asks of that feature's part of the menu.</summary>
public interface IBattlePassEntry
{
    KBRButton Button { get; }

    bool ShouldShowTutorial();
}

/// <summary>What the tutorial of the daily challenges asks of that feature's part of the menu.</summary>
public interface IDailyChallengesEntry
{
    KBRButton Button { get; }

    bool ShouldShowTutorial();
}

/// <summary>Leads the player to the tab of teams at the level that unlocks them.</summary>
public sealed class TeamsTutorial(MenuTutorialContext context, MainSceneUIController ui, float delay)
    : BaseMenuTutorial(TutorialId, context, context.Stage.DownArrow)
{
    public const string TutorialId = "tutorial.teams.1";

    /// <summary>
    /// Completion is not asked here, unlike in the two other checks; TriggerTeamsTutorial tests it
    /// on top. The level must match exactly: with an unlock level of 20, level 21 gives false
    /// although teams are unlocked.
    /// </summary>
    public static bool CheckIfTutorialShouldBeShown(LevelSceneManager levels, ITeamsUnlock? teams) =>
        teams is not null && teams.IsReady() && teams.IsUnlocked() && teams.GetUnlockLevel() == levels.GetActiveLevel();

    protected override async Task RunSteps(CancellationToken token)
    {
        LockButtons();
        LockBackButton();
        await Wait.Seconds(delay, token);
        var button = ui.BottomHudController.TeamsButton;
        await PointAtButton(button, "tutorials.main-menu.teams-tutorial", SceneUtils.PickCenterBetween(button), token);
        HideTutorialHand();
        EndSpotlight();
        // The press alone is not enough: the steps last until the teams screen is the current one,
        // with hand and spotlight already gone.
        await Wait.Until(() => ui.MetaScreenGroup.CurrentUIScreen == ui.MetaScreenGroup.Screens[MetaScreens.Teams], token);
    }
}

/// <summary>Points at a feature's button until it is pressed.</summary>
public abstract class FeatureButtonTutorial(string tutorialId, MenuTutorialContext context, KBRButton button, float delay)
    : BaseMenuTutorial(tutorialId, context, context.Stage.DownArrow)
{
    protected abstract string FeatureName { get; }

    protected abstract string LocalizationKey { get; }

    /// <summary>
    /// Receives the button pointed at and returns the panel's place in world coordinates.
    /// </summary>
    protected abstract Vector2 PlacePanel(Node target);

    protected override async Task RunSteps(CancellationToken token)
    {
        Note("Starting");
        LockButtons();
        LockBackButton();
        await Wait.Seconds(delay, token);
        // PlacePanel is called after the delay, so it sees the button where it stands by then.
        await PointAtButton(button, LocalizationKey, PlacePanel(button), token);
        Note("Ending");
    }

    protected override void OnCompleted() => Note("Ended");

    /// <summary>
    /// GetType yields the concrete class, so each subclass logs under its own name.
    /// </summary>
    private void Note(string phase) => KelbrineLogger.GetLogger(GetType().Name).Debug($"{phase} {FeatureName} tutorial");
}

/// <summary>Introduces the battle pass.</summary>
public sealed class BattlePassTutorial(MenuTutorialContext context, KBRButton button, float delay)
    : FeatureButtonTutorial(TutorialId, context, button, delay)
{
    public const string TutorialId = "tutorial.battlepass.1";

    protected override string FeatureName => "battle pass";

    protected override string LocalizationKey => "tutorials.main-menu.battlepass-tutorial";

    /// <summary>
    /// Without an entry the comparison is null == true, which is false. Completion is tested first,
    /// so a finished tutorial no longer asks the feature.
    /// </summary>
    public static bool CheckIfTutorialShouldBeShown(IBattlePassEntry? battlePass, TutorialManager tutorials) =>
        !tutorials.IsTutorialCompleted(TutorialId) && battlePass?.ShouldShowTutorial() == true;

    protected override Vector2 PlacePanel(Node target) => SceneUtils.PickScreenCenter();
}

/// <summary>Introduces the daily challenges.</summary>
public sealed class DailyChallengesTutorial(MenuTutorialContext context, KBRButton button, float delay)
    : FeatureButtonTutorial(TutorialId, context, button, delay)
{
    public const string TutorialId = "tutorial.dailychallenges.1";

    private const float PanelDrop = 1.5f;

    protected override string FeatureName => "daily challenges";

    protected override string LocalizationKey => "tutorials.main-menu.dailychallenges-tutorial";

    public static bool CheckIfTutorialShouldBeShown(IDailyChallengesEntry? challenges, TutorialManager tutorials) =>
        !tutorials.IsTutorialCompleted(TutorialId) && challenges?.ShouldShowTutorial() == true;

    /// <summary>
    /// Keeps the screen's horizontal centre and drops 1.5 below the button's centre: a button at Y
    /// 4 puts the panel at 2.5.
    /// </summary>
    protected override Vector2 PlacePanel(Node target) =>
        SceneUtils.PickScreenCenter() with { Y = target.WorldCenter.Y - PanelDrop };
}
