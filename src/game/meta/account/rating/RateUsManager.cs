/*
 * Decides when the player may be asked for a review and carries out the answer. CanShow combines
 * the stored state with two configured limits, the days since the last prompt and the level
 * reached. Rating marks the state as done for good and starts the store's flow; the other two
 * answers only restart the waiting time. RateUsStorage holds that state: it is loaded in
 * Initialize, before the manager becomes ready, and saved after each answer.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Asks the store for a review, once, when the player has come far enough.</summary>
public sealed class RateUsManager(
    PopupManager popupManager,
    IConfigurationManager configuration,
    LevelSceneManager levels,
    IDataManager dataManager,
    IDateTimeProvider clock,
    IStoreReview review,
    ISupportManager? support = null) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<RateUsManager>();

    private RateUsStorage _storage = new();

    public override bool IsCore => true;

    private int DaysNeedToPass => configuration.ClientConfig.GetValue(ClientConfigType.RateUs_DaysNeedToPass, 0);

    /// <summary>
    /// TotalDays counts fractions, so with a limit of 3 an answer given at 18:00 blocks the prompt
    /// until 18:00 three days later; 2.9 days are not enough.
    /// </summary>
    public bool CanShow() =>
        !_storage.AlreadyRated
        && (clock.UtcNow - _storage.LastRateUsDateTime).TotalDays >= DaysNeedToPass
        && levels.GetActiveLevel() >= configuration.ClientConfig.GetValue(ClientConfigType.RateUs_FirstLevelToSee, 0);

    public Task OpenRateUsPopup()
    {
        AnalyticsManager.SendAction(EventIdConstants.TapRateUsButton);
        // Saved before the store is asked, so the player counts as having rated whatever the store
        // answers.
        _storage.AlreadyRated = true;
        Save();
        return RateUs();
    }

    /// <summary>The game's own question, with this manager's answers behind its buttons.</summary>
    public RateUsPopupData CreatePopupData() => new(OnRateLaterClicked, OnSendFeedbackClicked, () => OpenRateUsPopup().Forget());

    public void OnRateLaterClicked() => Postpone(EventIdConstants.TapRateUsLaterButton);

    public void OnSendFeedbackClicked()
    {
        Postpone(EventIdConstants.TapRateUsSendFeedbackButton);
        // The help desk is optional. Without one this line does nothing, but the postponement
        // above has already been saved.
        support?.CreateAndShowTicket(DisposeToken).Forget();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [popupManager, configuration, levels, dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        LoadData();
        // DateTime.MinValue is the default of a DateTime and marks a player for whom no date has
        // been stored.
        if (_storage.LastRateUsDateTime == DateTime.MinValue)
        {
            SetFirstRateUsConditions();
        }

        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<RateUsStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    // Dated back, so that the first prompt waits for the level alone.
    private void SetFirstRateUsConditions() =>
        (_storage.AlreadyRated, _storage.LastRateUsDateTime) = (false, clock.UtcNow.AddDays(-DaysNeedToPass));

    private void Postpone(string action)
    {
        AnalyticsManager.SendAction(action);
        // AlreadyRated stays as it was, so CanShow can become true again after DaysNeedToPass.
        _storage.LastRateUsDateTime = clock.UtcNow;
        Save();
    }

    private async Task RateUs()
    {
        Logger.Debug("[ReviewManager] Send RequestReviewFlow");
        var error = await review.RequestReviewFlow(DisposeToken);
        Logger.Debug($"[ReviewManager] Finished RequestReviewFlow (Success: {error == ReviewErrorCode.NoError} | Done: {true}");
        if (error == ReviewErrorCode.NoError)
        {
            Logger.Debug("[ReviewManager] Started LaunchReviewFlow");
            error = await review.LaunchReviewFlow(DisposeToken);
            Logger.Debug("[ReviewManager] Finished LaunchReviewFlow");
        }

        // Catches a failure of either step, since error holds the result of the last one that ran.
        // The app's link is then opened in place of the review sheet.
        if (error != ReviewErrorCode.NoError)
        {
            Logger.Error(error.ToString());
            OpenUrlHelper.Open(configuration.ClientConfig.GetAppLink());
        }
    }
}
