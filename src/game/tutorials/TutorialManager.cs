/*
 * Tracks at most one running tutorial, and within it at most one running step, in fields that are
 * empty when nothing runs. StartTutorial comes first, then BeginTutorialStep and EndTutorialStep
 * for each step, then EndTutorial; the cancel methods leave early. A call out of this order throws
 * InvalidOperationException before any state changes. Seen counts and completions live in a
 * storage object that the data manager loads and saves, while the running tutorial is held in
 * memory only. Analytics events are built from the active fields, so the ending methods report
 * first and clear afterwards.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;
using Attributes = System.Collections.Generic.IReadOnlyDictionary<string, string>;

namespace Kelbrine.Tutorials;

/// <summary>Remembers which tutorials were seen and completed, and reports the one that is running to analytics.</summary>
public sealed class TutorialManager(IDataManager dataManager) : Manager
{
    /// <summary>The preference that switches every tutorial off when it is 0.</summary>
    public const string DebugTutorialKey = "DEBUG_TUTORIAL";

    /// <summary>
    /// LoadData replaces the whole object, so a count raised before loading would be lost.
    /// </summary>
    private TutorialStorage _storage = new();
    /// <summary>
    /// Null or empty means that no tutorial runs, which is what the guards test.
    /// </summary>
    private string? _activeTutorialId;
    private string? _activeTutorialStep;
    private string? _activeTutorialOption;
    /// <summary>
    /// A reading of TimeHelper.ScreenOnTime, from which SecondsSince later takes the duration.
    /// </summary>
    private float _activeTutorialStartTimestamp;
    private float _activeTutorialStepStartTimestamp;

    /// <summary>
    /// An unset preference reads as 1, so tutorials are on by default. StartTutorial does not
    /// consult this; callers have to.
    /// </summary>
    public static bool AreTutorialsEnabled => Preferences.GetInt(DebugTutorialKey, 1) != 0;

    public override bool IsCore => true;

    public bool IsAnyTutorialActive() => !string.IsNullOrEmpty(_activeTutorialId);

    /// <summary>
    /// The first check keeps a null id from matching while nothing runs.
    /// </summary>
    public bool IsTutorialActive(string tutorialId) => IsAnyTutorialActive() && _activeTutorialId == tutorialId;

    /// <summary>
    /// An id with no entry counts as not completed.
    /// </summary>
    public bool IsTutorialCompleted(string tutorialId) => _storage.CompletedTutorials.GetValueOrDefault(tutorialId);

    public bool IsTutorialShown(string tutorialId) => GetTutorialSeenCount(tutorialId) > 0;

    public int GetTutorialSeenCount(string tutorialId) => _storage.TutorialSeenCounts.GetValueOrDefault(tutorialId);

    /// <summary>
    /// Changes memory only. StartTutorial saves right after it; any other caller's increase waits
    /// for the next save.
    /// </summary>
    public void IncreaseTutorialSeenCount(string tutorialId) =>
        _storage.TutorialSeenCounts[tutorialId] = GetTutorialSeenCount(tutorialId) + 1;

    public void StartTutorial(string tutorialId, Attributes? logParameters = null)
    {
        Require(!IsAnyTutorialActive(), $"{tutorialId} is started but {_activeTutorialId} is already running.");
        (_activeTutorialId, _activeTutorialStartTimestamp) = (tutorialId, TimeHelper.ScreenOnTime);
        // Counted before the report, so the very first start is reported with a seen count of 1.
        IncreaseTutorialSeenCount(tutorialId);
        Save();
        ReportTutorial(EventIdConstants.StartTutorial, logParameters);
    }

    /// <summary>Replaces a step that is still running.</summary>
    public void BeginTutorialStep(string tutorialId, string step, string option, Attributes? logParameters = null)
    {
        // With no tutorial running, RequireTutorial throws its own message before the ids are
        // compared.
        Require(
            RequireTutorial() == tutorialId,
            $"{tutorialId}-{step}-{option} is tried to start, but {_activeTutorialId} is already running.");
        (_activeTutorialStep, _activeTutorialOption, _activeTutorialStepStartTimestamp) = (step, option, TimeHelper.ScreenOnTime);
        // The step name joins both parts: tutorial "Intro" with step "Tap" gives "Intro.Tap",
        // while ReportStep adds the plain "Tap".
        ReportStep(EventIdConstants.ShowTutorialStep, logParameters, (TutorialStepName, $"{tutorialId}.{step}"));
    }

    public void EndTutorialStep(Attributes? logParameters = null)
    {
        RequireTutorial();
        RequireStep();
        var duration = SecondsSince(_activeTutorialStepStartTimestamp);
        ReportStep(EventIdConstants.CompleteTutorialStep, logParameters, (TutorialCompleteDuration, duration));
        ClearStep();
    }

    public void EndTutorial(Attributes? logParameters = null)
    {
        var id = RequireTutorial();
        // An open step has to be ended or cancelled first.
        Require(
            string.IsNullOrEmpty(_activeTutorialStep), $"{id}-{_activeTutorialStep}-{_activeTutorialOption} is already running.");
        _storage.CompletedTutorials[id] = true;
        Save();
        var duration = SecondsSince(_activeTutorialStartTimestamp);
        ReportTutorial(EventIdConstants.CompleteTutorial, logParameters, (TutorialStepCompleteDuration, duration));
        ClearTutorial();
    }

    public void CancelActiveTutorialStep(string tutorialId)
    {
        RequireCancellable(tutorialId);
        RequireStep();
        ReportStep(EventIdConstants.CancelTutorialStep, null);
        ClearStep();
    }

    /// <summary>
    /// Also accepts a tutorial whose step is still open: the step is dropped without an event of
    /// its own. The seen count stays raised, and completion is not recorded.
    /// </summary>
    public void CancelTutorial(string tutorialId)
    {
        RequireCancellable(tutorialId);
        ReportTutorial(EventIdConstants.CancelTutorial, null);
        ClearTutorial();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Loaded before SetReady, so that whoever waits for readiness finds the stored record.
        LoadData();
        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<TutorialStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private static string SecondsSince(float timestamp) => (TimeHelper.ScreenOnTime - timestamp).TimeToLogAttribute();

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidOperationException(problem);
        }
    }

    private string RequireTutorial()
    {
        Require(IsAnyTutorialActive(), "There is no active tutorial.");
        return _activeTutorialId!;
    }

    private void RequireStep() => Require(!string.IsNullOrEmpty(_activeTutorialStep), "There is no active tutorial step.");

    private void RequireCancellable(string tutorialId) =>
        Require(RequireTutorial() == tutorialId, $"{tutorialId} is tried to cancel, but {_activeTutorialId} is running.");

    private void ClearStep() => (_activeTutorialStep, _activeTutorialOption, _activeTutorialStepStartTimestamp) = (null, null, 0);

    // The step goes too: left behind by a cancel, it would make the end of the next tutorial throw.
    private void ClearTutorial()
    {
        (_activeTutorialId, _activeTutorialStartTimestamp) = (null, 0);
        ClearStep();
    }

    private void ReportTutorial(string name, Attributes? extra, params (string, string)[] own) =>
        Report(name, extra, [(SeenCountOfTheTutorial, AnalyticsManager.Format(GetTutorialSeenCount(_activeTutorialId!))), .. own]);

    private void ReportStep(string name, Attributes? extra, params (string, string)[] own) => Report(
        name,
        extra,
        [(TutorialStep, _activeTutorialStep!), (EventAttributeConstants.TutorialOption, _activeTutorialOption!), .. own]);

    /// <summary>
    /// Works on a copy, leaving the caller's dictionary untouched. Later writes win: a tutorial id
    /// or step passed in the extra attributes is overwritten by the active one.
    /// </summary>
    private void Report(string name, Attributes? extra, (string Key, string Value)[] own)
    {
        var attributes = extra?.ToDictionary() ?? [];
        attributes[TutorialID] = _activeTutorialId!;
        Array.ForEach(own, attribute => attributes[attribute.Key] = attribute.Value);
        AnalyticsManager.SendAction(name, attributes);
    }
}
