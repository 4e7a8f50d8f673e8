/*
 * Ties the daily challenges to the home screen through an icon and a step that runs after a level.
 * Activate places the icon and subscribes it to the challenge messages, and each Run starts the
 * manager's event check and redraws the icon. RefreshState is the common redraw: it derives the
 * icon's visibility, countdown and pip from the manager, so its callers pass it nothing. After a
 * level, DailyChallengesRewardStep announces the progress, and the icon's handler plays it before
 * asking the manager to apply it. Settle applies a summary that has not been consumed by then.
 */
using System.Globalization;
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// The daily challenges' icon on the home screen: shown while today has a quest to finish or a reward to claim, with the
/// countdown to the end of the day and a pip that counts the rewards waiting. After a level it plays what the level
/// earned and then lets the manager apply it; a tap opens the popup, after claiming a finished day's leftovers.
/// </summary>
public sealed class DailyChallengesEntryPoint(
    MainSceneController menu,
    DailyChallengesManager manager,
    PopupManager popups,
    LevelExchangeManager exchange) : IMenuFeature, ISceneVisibleStep, IDailyChallengesEntry
{
    /// <summary>
    /// Shared by the pip's animation and the wait that follows it, so a change here keeps the two
    /// in step.
    /// </summary>
    private const float BounceSeconds = 0.3f;

    private readonly DisposableBag _disposableBag = new();
    /// <summary>
    /// Set once and not cleared; redraws, taps, the tutorial check and the progress handler all
    /// test it before they touch the icon.
    /// </summary>
    private bool _destroyed;
    private bool _initialized;

    public EventHomeIcon Icon { get; } = new EventHomeIcon("challenges/icon").Named("DailyChallengesIcon");

    /// <summary>The red pip with the number of rewards waiting for a claim.</summary>
    public Badge Pip { get; } = new Badge().Named("DailyChallengesPip");

    public KBRButton Button => Icon;

    public SceneVisibleStage Stage => SceneVisibleStage.EventChecks;

    /// <summary>The progress of the last level is being played on the icon.</summary>
    public bool IsPlayingProgress { get; private set; }

    /// <summary>
    /// The part that is hidden when there is nothing to show; the icon itself stays in the HUD.
    /// </summary>
    private Node Panel => Icon.RootPanel;

    public Task Activate(CancellationToken token)
    {
        Icon.RankBadge.Active = false;
        HomeIcons.PlaceBadge(Icon, Pip);
        Icon.SetFinishedLabel("timer.finished");
        menu.MainHudController.Icons.Add(Icon, HomeIconSide.Left, order: 5);
        Icon.DestroyToken.Register(OnDestroyed);
        Initialize();
        return Task.CompletedTask;
    }

    public Task Run(MenuVisit visit, CancellationToken token)
    {
        manager.StartAutoEventCheck();
        RefreshState();
        return Task.CompletedTask;
    }

    public bool ShouldShowTutorial() => manager.ShouldShowTutorial() && Panel.Active && !_destroyed;

    public void SceneWillBeDeactivated() => OnDestroyed();

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        // A day with every quest done still shows the icon while a reward is unclaimed, and a day
        // with open quests shows it even when the pip is hidden at zero.
        if (manager.IsReady() && manager.IsUnlocked
            && (manager.GetClaimableItemsNumber() > 0 || manager.GetIncompleteQuestCount() > 0))
        {
            Icon.EndDateCountDown.SetCountDown(manager.DailyEndTime);
            Icon.EndDateCountDown.SetDisplayActive(true);
            Panel.Active = true;
            UpdatePipState();
        }
        else
        {
            Icon.EndDateCountDown.SetDisplayActive(false);
            Panel.Active = false;
        }
    }

    public void UpdatePipState()
    {
        var count = manager.GetClaimableItemsNumber();
        Pip.Active = count > 0;
        Pip.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnIconClicked()
    {
        // Taps are ignored while a level's progress still waits to be applied, because the popup
        // would open on quest counts that are about to change.
        if (_destroyed || !manager.IsReady() || manager.HasPendingProgress)
        {
            return;
        }

        OpenAfterClaims().Forget();
    }

    /// <summary>Plays a level's progress on the icon, then applies it; the level's summary is let go in every case.</summary>
    public async Task OnDailyChallengeProgressApplied(DailyChallengesProgressApplied message)
    {
        var token = message.CancellationToken;
        try
        {
            if (_destroyed)
            {
                return;
            }

            IsPlayingProgress = true;
            Icon.Interactable = false;
            var unlocked = message.NumberOfUnlockedRewards;
            await PlayRewardAnimation(unlocked, token);
            if (unlocked >= 1)
            {
                // A visible pip only pulses and keeps its old number until a refresh recounts it.
                // A hidden one takes the announced number, because the manager has not applied the
                // progress yet. Finishing the day's third quest can announce 2, one for the quest
                // and one for the week's reward, so the pip appears with 2.
                if (Pip.Active)
                {
                    PlayPip(appear: false);
                }
                else
                {
                    Pip.Text = unlocked.ToString(CultureInfo.InvariantCulture);
                    Pip.Active = true;
                    PlayPip(appear: true);
                }

                // Lets the pip finish moving before the progress is applied, since a refresh may
                // then rewrite its text or hide it.
                await Wait.Seconds(BounceSeconds, token);
            }

            manager.ConsumePendingProgress();
        }
        finally
        {
            // Runs after the early return and after a cancelled wait as well, so the summary does
            // not linger and the icon does not stay blocked.
            exchange.LevelResultData?.ConsumeProgress<DailyChallengesProgressData>();
            IsPlayingProgress = false;
            if (!_destroyed)
            {
                Icon.Interactable = true;
            }
        }
    }

    /// <summary>
    /// The rewards are claimed before the popup is queued, so the popup only shows what was
    /// granted. The task ends when the player confirms, at once if nothing was claimed, and as
    /// cancelled if the icon is destroyed first.
    /// </summary>
    public async Task ShowClaimAllRewardsPopup()
    {
        var tokens = manager.ClaimAllUnclaimedRewards(EventIdConstants.ClaimDailyChallengesEntryPointAutoClaimReward);
        if (tokens.Count == 0)
        {
            return;
        }

        // Confirming and destroying the icon can both try to finish this; the Try methods let the
        // first one win without an exception from the second.
        var confirmed = new TaskCompletionSource();
        await using var cancel = Icon.DestroyToken.Register(() => confirmed.TrySetCanceled());
        popups.Queue(
            new RewardClaimPopupData(
                Localizer.Localize("battlePass.unclaimedRewards.title"),
                Localizer.Localize("battlePass.unclaimedRewards.chestButton"),
                Localizer.Localize("battlePass.unclaimedRewards.button"),
                tokens,
                onConfirm: () => confirmed.TrySetResult()),
            screenAnchor: ScreenAnchor.MainMenuHome);
        await confirmed.Task;
    }

    public Task OpenPopup() => popups.Open(new DailyChallengesPopupData(), PopupShowActions.HideAll, Icon.DestroyToken);

    private async Task OpenAfterClaims()
    {
        // The day's leftovers are claimed only once its reset has passed and the manager has no
        // animation left to show. If the icon is destroyed during the claim popup, the await
        // throws and the challenges popup is not opened.
        if (manager.HasDayFinished() && !manager.RequiresAnimation())
        {
            await ShowClaimAllRewardsPopup();
        }

        await OpenPopup();
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        // Hidden until RefreshState finds a quest to finish or a reward to claim.
        Panel.Active = false;
        if (!manager.IsReady())
        {
            return;
        }

        Icon.Clicked += OnIconClicked;
        RefreshState();
        _disposableBag.Add(Broker.Subscribe<DailyChallengesQuestProgressUpdated>(_ => RefreshState()));
        _disposableBag.Add(Broker.Subscribe<DailyChallengesRewardClaimed>(_ => RefreshState()));
        _disposableBag.Add(Broker.Subscribe<DailyChallengesPendingProgressUpdated>(_ => RefreshState()));
        _disposableBag.Add(Broker.Subscribe<DailyChallengesEventUpdated>(_ => RefreshState()));
        _disposableBag.Add(Broker.Subscribe<DailyChallengesProgressApplied>(message => OnDailyChallengeProgressApplied(message).Forget()));
    }

    /// <summary>
    /// The tweens run unawaited beside a fixed wait of one second, which outlasts the picture's 0.3
    /// + 0.45 = 0.75 seconds. With nothing unlocked the picture still pulses, but the amount stays
    /// hidden rather than reading +0.
    /// </summary>
    private async Task PlayRewardAnimation(int unlocked, CancellationToken token)
    {
        var amount = Icon.PlayRewardAmount;
        amount.Text = $"+{unlocked.ToString(CultureInfo.InvariantCulture)}";
        amount.Active = unlocked > 0;
        AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsStart);
        new Sequence()
            .Append(Icon.Picture.Scaled(1).ScaleTo(1.18f, 0.3f).Eased(Ease.OutQuad))
            .Append(Icon.Picture.ScaleTo(1, 0.45f).Eased(Ease.OutBack))
            .For(Icon);
        amount.Scaled(0.4f).ScaleTo(1, 0.3f).Eased(Ease.OutBack);
        try
        {
            await Wait.Seconds(1, token);
        }
        finally
        {
            AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsEnd);
            // The wait may have ended because the scene is going away, so the amount is touched
            // only while the icon exists.
            if (!Icon.IsDestroyed)
            {
                amount.Active = false;
            }
        }
    }

    private void PlayPip(bool appear)
    {
        if (appear)
        {
            Pip.Scaled(0).ScaleTo(1, BounceSeconds).Eased(Ease.OutBack);
            return;
        }

        new Sequence()
            .Append(Pip.Scaled(1).ScaleTo(1.3f, BounceSeconds / 2).Eased(Ease.OutQuad))
            .Append(Pip.ScaleTo(1, BounceSeconds / 2).Eased(Ease.OutBack))
            .For(Pip);
    }

    /// <summary>
    /// Reached both from the icon's destroy token and from the scene's deactivation, so it can run
    /// more than once.
    /// </summary>
    private void OnDestroyed()
    {
        _destroyed = true;
        _disposableBag.Dispose();
    }
}

/// <summary>Tells the icon of what the level did for today's quests, after the events before it.</summary>
public sealed class DailyChallengesRewardStep(DailyChallengesManager manager) : ILevelRewardStep
{
    public int Priority => 110;

    /// <summary>
    /// A lost level can still have advanced a quest, so a loss plays this step whenever the summary
    /// is not empty.
    /// </summary>
    public bool PlaysAfterLoss(LevelResultData result) => HasProgressToShow(result);

    public Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (manager.IsReady() && run.Result.GetProgress<DailyChallengesProgressData>() is { IsEmpty: false } progress)
        {
            run.AnnounceProgress(new DailyChallengesProgressApplied(progress.NumberOfUnlockedRewards, token));
        }

        return Task.CompletedTask;
    }

    /// <summary>Progress that the icon did not play is applied all the same.</summary>
    public void Settle(LevelResultData result)
    {
        // Unlike Play, this accepts an empty summary too. Consuming the summary along with
        // applying it is what marks the progress as dealt with.
        if (result.GetProgress<DailyChallengesProgressData>() is not null && manager.IsReady())
        {
            result.ConsumeProgress<DailyChallengesProgressData>();
            manager.ConsumePendingProgress();
        }
    }

    private static bool HasProgressToShow(LevelResultData result) =>
        result.GetProgress<DailyChallengesProgressData>() is { IsEmpty: false };
}
