/*
 * Starts at most one menu tutorial per check and lets the scene's visible step wait until it is
 * over. CheckTutorials tries the triggers in a fixed order; each passes a condition and a factory
 * to Trigger, which refuses, gives way to a running tutorial or hands a new one to Run. Run keeps
 * it in _currentTutorial, which WaitForTutorials polls, and feeds it the touches of the shared
 * stage. The pre-level popup and the HUD's message can start tutorials outside that pass. After
 * Dispose, Trigger starts nothing more.
 */
using System.Runtime.CompilerServices;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Decides which tutorial a visit of the menu starts, runs it, and makes the rest of the visit wait for it.</summary>
public sealed class MainMenuTutorialController(
    MainSceneController menu,
    TutorialManager tutorialManager,
    MaskingManager maskingManager,
    EpisodeManager episodeManager,
    LevelSceneManager levelSceneManager,
    PopupManager popupManager,
    InventoryManager inventoryManager,
    IConfigurationManager configuration,
    ITeamsUnlock? teams = null,
    IBattlePassEntry? battlePass = null,
    IDailyChallengesEntry? dailyChallenges = null) : ISceneVisibleStep, IMenuFeature, IPreLevelFeature, IDisposable
{
    private const float ExtraDelayBeforeShowingTutorial = 0.2f;
    private const float ExtraDelayBeforeShowingPrelevelBoosterTutorial = 0.8f;
    private const float ExtraDelayForEnablingInputsAfterShowingPrelevelBoosterTutorial = 0.2f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<MainMenuTutorialController>();

    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private BaseMenuTutorial? _currentTutorial;
    /// <summary>
    /// Created by the first CheckTutorials and then kept, so that repeated checks do not subscribe
    /// twice.
    /// </summary>
    private IDisposable? _messageSubscription;

    SceneVisibleStage ISceneVisibleStep.Stage => SceneVisibleStage.Tutorials;

    /// <summary>
    /// Built on first use, because building it adds a stage to the menu's container. Later
    /// tutorials get the same stage, so Run unsubscribes from the one it subscribed to.
    /// </summary>
    private MenuTutorialContext Context =>
        field ??= new(tutorialManager, maskingManager, menu.Container.Add(new MenuTutorialStage(menu.Container)));

    private bool IsStoryDue => StoryAndTasksMenuTutorial.CheckIfTutorialShouldBeShown(levelSceneManager, episodeManager);

    private bool IsPlayLevelDue =>
        PlayLevelMenuTutorial.CheckIfTutorialShouldBeShown(levelSceneManager, episodeManager, inventoryManager);

    private bool AreTeamsNew => TeamsTutorial.CheckIfTutorialShouldBeShown(levelSceneManager, teams);

    private bool IsBattlePassDue => BattlePassTutorial.CheckIfTutorialShouldBeShown(battlePass, tutorialManager);

    private bool AreDailyChallengesDue => DailyChallengesTutorial.CheckIfTutorialShouldBeShown(dailyChallenges, tutorialManager);

    /// <summary>A forecast from the conditions alone.</summary>
    public bool WillBeTutorialShown() => IsStoryDue || IsPlayLevelDue || AreTeamsNew || IsBattlePassDue || AreDailyChallengesDue;

    /// <summary>Starts the first tutorial whose condition holds; false when there is none.</summary>
    public bool CheckTutorials()
    {
        // The story's tutorial ends inside its popup; the next one follows when the HUD is back.
        _messageSubscription ??= Broker.Subscribe<HudIsVisible>(_ => TriggerPlayLevelTutorial());
        // The operators short-circuit, so this order is the priority: once one trigger returns
        // true, the conditions after it are not evaluated.
        return TriggerStoryAndTasksTutorial() || TriggerPlayLevelTutorial() || TriggerTeamsTutorial()
            || TriggerBattlePassTutorial() || TriggerDailyChallengesTutorial();
    }

    /// <summary>
    /// The pattern also accepts null, so no tutorial counts as finished, as does a completed one
    /// that Run has not yet cleared.
    /// </summary>
    public Task WaitForTutorials(CancellationToken token) =>
        Wait.Until(() => _currentTutorial is not { IsTutorialCompleted: false }, token);

    /// <summary>It is not recorded as seen: it shows whenever the popup does at that level.</summary>
    public void TriggerPreLevelBoosterTutorial(PreLevelPopup popup)
    {
        if (_currentTutorial is not { IsTutorialCompleted: false })
        {
            // The condition is passed as true because OnAppeared has already tested it; another
            // caller has to decide that for itself.
            Trigger(isDue: true, () => new PreLevelBoostersMenuTutorial(
                Context, popup, ExtraDelayBeforeShowingPrelevelBoosterTutorial,
                ExtraDelayForEnablingInputsAfterShowingPrelevelBoosterTutorial));
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that a message or popup arriving later is refused by Trigger.
        // The running tutorial was given the same token.
        _cancellationTokenSource.Cancel();
        _messageSubscription?.Dispose();
        _currentTutorial?.CancelTutorial();
    }

    bool ISceneVisibleStep.WillInterrupt(MenuVisit visit) => WillBeTutorialShown();

    Task ISceneVisibleStep.Run(MenuVisit visit, CancellationToken token) =>
        CheckTutorials() ? WaitForTutorials(token) : Task.CompletedTask;

    Task IMenuFeature.Activate(CancellationToken token) => Task.CompletedTask;

    /// <summary>
    /// The token source is not renewed, so the controller starts no tutorial after the scene's
    /// deactivation.
    /// </summary>
    void IMenuFeature.SceneWillBeDeactivated() => Dispose();

    void IPreLevelFeature.OnAppeared(PreLevelPopup popup)
    {
        if (PreLevelBoostersMenuTutorial.CheckIfTutorialShouldBeShown(
            levelSceneManager, configuration, popup.Data.GetResourcePath()))
        {
            TriggerPreLevelBoosterTutorial(popup);
        }
    }

    private bool TriggerStoryAndTasksTutorial() => Trigger(
        IsStoryDue,
        () => new StoryAndTasksMenuTutorial(Context, menu, popupManager, inventoryManager, ExtraDelayBeforeShowingTutorial));

    /// <summary>
    /// Reached from CheckTutorials and from each HudIsVisible message, so the condition is read
    /// afresh: it is false while no task is completed, and can turn true once the story's tutorial
    /// has led to the first.
    /// </summary>
    private bool TriggerPlayLevelTutorial() =>
        Trigger(IsPlayLevelDue, () => new PlayLevelMenuTutorial(Context, menu.MainHudController.PlayButton, popupManager));

    private bool TriggerTeamsTutorial() => Trigger(
        AreTeamsNew && !tutorialManager.IsTutorialCompleted(TeamsTutorial.TutorialId),
        () => new TeamsTutorial(Context, menu.MainSceneUIController, ExtraDelayBeforeShowingTutorial));

    /// <summary>
    /// The factory runs only when the condition holds, and that needs a battlePass that is not
    /// null, hence the null-forgiving operator.
    /// </summary>
    private bool TriggerBattlePassTutorial() =>
        Trigger(IsBattlePassDue, () => new BattlePassTutorial(Context, battlePass!.Button, ExtraDelayBeforeShowingTutorial));

    private bool TriggerDailyChallengesTutorial() =>
        Trigger(AreDailyChallengesDue, () =>
            new DailyChallengesTutorial(Context, dailyChallenges!.Button, ExtraDelayBeforeShowingTutorial));

    /// <summary>A tutorial that is due counts as started even when it has to give way to a running one.</summary>
    private bool Trigger(bool isDue, Func<BaseMenuTutorial> create, [CallerMemberName] string caller = "")
    {
        // The factory is not called on this path, so neither a tutorial nor the stage is built.
        if (!isDue || !TutorialManager.AreTutorialsEnabled || _cancellationTokenSource.IsCancellationRequested)
        {
            return false;
        }

        if (tutorialManager.IsAnyTutorialActive())
        {
            Logger.Debug("There is already one tutorial running!", caller);
        }
        else
        {
            // Run executes synchronously up to its first pending await, so _currentTutorial is set
            // before CheckTutorials returns and WaitForTutorials already sees it.
            Run(create()).Forget();
        }

        return true;
    }

    private async Task Run(BaseMenuTutorial tutorial)
    {
        _currentTutorial = tutorial;
        Context.Stage.Touched += tutorial.UserInteracted;
        try
        {
            await tutorial.RunTutorial(_cancellationTokenSource.Token);
        }
        finally
        {
            // Needed after cancellation and failure too: the stage outlives the tutorial and would
            // go on sending it touches.
            Context.Stage.Touched -= tutorial.UserInteracted;
            // Clears the field only while it still holds this tutorial. If a booster tutorial
            // started after this one completed but before it returned, that newer one stays and is
            // still waited for.
            _currentTutorial = _currentTutorial == tutorial ? null : _currentTutorial;
        }
    }
}
