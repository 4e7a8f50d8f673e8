/*
 * Counts level wins up to ten, after which the twist is active and further wins change nothing
 * until a loss puts the count back to zero. SuperColorTwistLevels passes the start and the outcome
 * of a level to the manager and hands the active state to the level's input. The count and a flag
 * for a started level live in the saved storage, and Initialize uses that flag to judge a level
 * that never reported its end. Two pending flags, held in memory, tell the main menu what it still
 * has to show.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Meta.Twist;

/// <summary>Ten wins switch the super colour twist on, and it stays on until a level is lost.</summary>
public sealed class SuperColorTwistManager(
    IConfigurationManager configuration,
    IDataManager dataManager,
    IFeatureFlagsManager featureFlags,
    LevelSceneManager levels,
    AppQuitManager appQuit) : Manager
{
    public const int MaxWins = 10;
    public const int DefaultLevelRequirement = 50;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<SuperColorTwistManager>();

    /// <summary>
    /// An empty record until LoadData replaces it, so the getters answer with zero wins and an
    /// inactive twist rather than failing on null.
    /// </summary>
    private SuperColorTwistStorage _storage = new();

    public override bool IsCore => false;

    public int UnlocksAtLevel { get; private set; }

    /// <summary>A counted win waits for the main menu to show it.</summary>
    public bool IsPendingRewardAnim { get; set; }

    /// <summary>The win that switched the twist on waits for the main menu to celebrate it.</summary>
    public bool IsPendingClaimAnim { get; set; }

    public bool IsUnlocked() => IsReady() && levels.GetActiveLevel() >= UnlocksAtLevel;

    public bool IsActive() => _storage.Wins >= MaxWins;

    public int GetCurrentWins() => _storage.Wins;

    public bool SeenWelcomePopup() => _storage.SeenWelcomePopup;

    public void SetWelcomePopupSeen()
    {
        if (!_storage.SeenWelcomePopup)
        {
            _storage.SeenWelcomePopup = true;
            Save();
        }
    }

    /// <summary>
    /// Writes the count without the analytics of ChangeWins and without touching the pending flags,
    /// so it does not ask the menu for a show.
    /// </summary>
    public void ForceSetWins(int wins)
    {
        _storage.Wins = wins;
        Save();
    }

    public void OnLevelStart() => SetLevelStarted(true);

    /// <summary>The board got stuck, so the level is over and nothing is lost.</summary>
    public void OnNoMoves() => SetLevelStarted(false);

    /// <summary>To be called once the active level has moved on.</summary>
    public void OnLevelWin()
    {
        SetLevelStarted(false);
        // The level has already moved on, hence the strict comparison: with an unlock at 50,
        // winning level 49 makes 50 active and does not count, while winning level 50 makes 51
        // active and does.
        if (IsReady() && levels.GetActiveLevel() > UnlocksAtLevel && !IsActive())
        {
            // The count has to change before IsActive is read for the claim flag: going from 9 to
            // 10 sets it, going from 4 to 5 does not.
            ChangeWins(_storage.Wins + 1, "LevelWin");
            (IsPendingRewardAnim, IsPendingClaimAnim) = (true, IsActive());
            Save();
        }
    }

    public void OnLevelLose()
    {
        // Wins short of ten survive a loss: 7 stays 7, while 10 becomes 0. ChangeWins does not
        // save, so the zero is written by SetLevelStarted at the end of the method.
        if (IsReady() && IsActive())
        {
            ChangeWins(0, "LevelLose");
        }

        IsPendingRewardAnim = IsPendingClaimAnim = false;
        SetLevelStarted(false);
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager, appQuit, featureFlags, configuration];

    protected override Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.SuperColorTwist))
        {
            Logger.Debug("Disabled by remote config");
            SetState(ManagerState.Disabled);
            return Task.CompletedTask;
        }

        LoadData();
        // Needs the loaded storage and runs before SetReady, so it changes the record directly
        // instead of going through SetLevelStarted, which does nothing until the manager is ready.
        ResetProgressIfQuit();
        UnlocksAtLevel = configuration.Get<ClientConfig>(Scope.ClientConfig)
            .GetValue(ClientConfigType.SuperColorTwistLevelRequirement, DefaultLevelRequirement);
        Logger.Debug($"Enabled by remote config, unlocks at level: {UnlocksAtLevel}");
        SetReady();
        Logger.Debug($"Started with wins: {_storage.Wins}");
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<SuperColorTwistStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    /// <summary>Closing the game inside a level is a loss, but only if the player did it.</summary>
    private void ResetProgressIfQuit()
    {
        if (!_storage.LevelStarted)
        {
            return;
        }

        // A save disabled by an exception outranks the recorded quit reason, so such a session
        // keeps its wins even if the player then quit.
        var reason = dataManager.PrevSessionSaveDisabledOnException ? "exception" : appQuit.QuitInfo.Reason;
        if (reason != AppQuitInfo.Reason_User)
        {
            Logger.Debug($"Ignore reset. Reason={reason}");
            AnalyticsManager.SendAction(EventIdConstants.SuperCTProgressPreserve, "reason", reason ?? "");
        }
        else if (IsActive())
        {
            Logger.Debug($"Resetting super ct wins: {_storage.Wins}");
            ChangeWins(0, "LevelQuit");
        }

        appQuit.ResetInfo();
        // Cleared and saved whatever the verdict, so the same abandoned level is not judged again
        // at the next start.
        _storage.LevelStarted = false;
        SaveData();
    }

    private void ChangeWins(int wins, string reason)
    {
        // Must come before the assignment, since it reports the old count next to the new one.
        AnalyticsManager.SendDiff(EventIdConstants.SuperCTDelta, reason, _storage.Wins, wins);
        _storage.Wins = wins;
    }

    private void SetLevelStarted(bool isStarted)
    {
        if (IsReady())
        {
            _storage.LevelStarted = isStarted;
            Save();
        }
    }
}

/// <summary>Gives a level the active twist, and tells the twist how the level ended.</summary>
internal sealed class SuperColorTwistLevels(SuperColorTwistManager twist) : LevelFeature(priority: 10, twist)
{
    public override LevelInputData OnLevelStart(LevelInputData input, int playerLevel)
    {
        twist.OnLevelStart();
        return input with { SuperColorTwist = twist.IsActive() };
    }

    public override void OnLevelWon(LevelWin win) => twist.OnLevelWin();

    public override void OnLevelFailed(LevelFailed message, LevelResultData result) => twist.OnLevelLose();

    public override void OnNoMoves() => twist.OnNoMoves();
}
