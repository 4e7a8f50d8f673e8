/*
 * Shows the invite ladder on the home menu as an icon with a countdown and a badge, and decides
 * when the ladder and onboarding popups are queued there. Activate places the icon, then
 * Initialize subscribes to the ladder's broker events and draws the first state. The handlers keep
 * no copy of the ladder's progress: they read InviteLadderManager again, so it must have updated
 * its record before it publishes. The two popup steps work apart from the icon and ask their
 * managers directly.
 */
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>The invite ladder's icon on the home screen: the countdown to its end and a badge of the steps to claim.</summary>
public sealed class InviteLadderMainMenuController(
    MainSceneController menu, PopupManager popupManager, TextTweenManager textTweenManager, InviteLadderManager inviteLadderManager)
    : IMenuFeature, IDisposable
{
    private readonly EventHomeIcon _icon = new EventHomeIcon("ladders/invite-icon").Named("InviteLadderButton");
    private readonly Badge _badge = new(KitColor.Red);
    private readonly CancellationTokenSource _cancellation = new();
    private readonly List<IDisposable> _subscriptions = [];
    private bool _initialized;

    private Node ButtonRoot => _icon;

    private KBRButton OpenButton => _icon;

    private CountDownDisplay CountDown => _icon.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        _icon.RankBadge.Active = false;
        HomeIcons.PlaceBadge(_icon, _badge);
        menu.MainHudController.Icons.Add(_icon, HomeIconSide.Left, order: 3);
        Initialize();
        return Task.CompletedTask;
    }

    /// <summary>Runs once: a ladder that is not ready when the menu opens stays hidden until the menu opens again.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!inviteLadderManager.IsReady())
        {
            ButtonRoot.Active = false;
            return;
        }

        // ClaimReward records the claim before it publishes, so the handler already sees the lower
        // count; claiming the last of five steps makes ShouldPresent false and hides the icon. The
        // &= on InviteLadderEnded can hide the icon but never bring back a hidden one.
        _subscriptions.AddRange(
        [
            Broker.Subscribe<InviteLadderStarted>(_ =>
            {
                ButtonRoot.Active = true;
                SetData();
            }),
            Broker.Subscribe<InviteLadderProgressChanged>(_ => SetData()),
            Broker.Subscribe<InviteLadderRewardClaimed>(_ =>
            {
                ButtonRoot.Active = inviteLadderManager.ShouldPresent;
                SetBadge();
            }),
            Broker.Subscribe<InviteLadderEnded>(_ => ButtonRoot.Active &= inviteLadderManager.ClaimableRewards > 0),
            Broker.Subscribe<InviteLadderEndDateChanged>(_ => StartCountDown()),
        ]);
        // Events published before the subscriptions are not replayed, so the current state is
        // drawn once by hand.
        SetData();
    }

    public void Dispose()
    {
        // Cancel has to come before Dispose, as a disposed source throws when cancelled.
        _cancellation.Cancel();
        _cancellation.Dispose();
        _subscriptions.ForEach(subscription => subscription.Dispose());
        _subscriptions.Clear();
    }

    private void SetData()
    {
        if (!inviteLadderManager.ShouldPresent)
        {
            ButtonRoot.Active = false;
            return;
        }

        ButtonRoot.Active = true;
        // SetData runs again on every progress change; removing the handler first keeps a single
        // one, or three changes would make one click open the popup three times.
        OpenButton.Clicked -= Open;
        OpenButton.Clicked += Open;
        StartCountDown();
        SetBadge();
    }

    private void StartCountDown()
    {
        // Also runs alone when the end moves, as when the last claim brings EventEnd forward to
        // the current time.
        CountDown.PrintFinishedWhenTimeIsZero = true;
        CountDown.SetCountDown(inviteLadderManager.EventEnd);
        CountDown.SetDisplayActive(true);
    }

    private void SetBadge() => _badge.SetCount(inviteLadderManager.ClaimableRewards);

    private void Open()
    {
        // Asked again at the click, because the clock can end the event after the icon was last
        // refreshed.
        if (inviteLadderManager.ShouldPresent)
        {
            popupManager.Open(new InviteLadderPopupData(), PopupShowActions.CloseAll, _cancellation.Token).Forget();
        }
        else
        {
            textTweenManager.ShowText(
                    Localizer.Localize("inviteLadder.message.completed"), _icon.RightMessagePoint, Vector2.Zero, true, 999, 380)
                .Forget();
        }
    }
}

/// <summary>Queues the invite ladder on the home screen when it has news for the player.</summary>
public sealed class InviteLadderPopupStep(InviteLadderManager ladder, PopupManager popups) : IEventPopupStep
{
    public int Priority => 160;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        // ShouldEnqueue alone does not look at whether steps are left, so ShouldPresent is needed
        // too. An event that is over with one reward unclaimed is due even if it was presented
        // before.
        var due = ladder.ShouldEnqueue && ladder.ShouldPresent;
        if (due && !dryRun)
        {
            // The condition goes along as a function rather than as the value of due, so it can be
            // evaluated afresh later.
            popups.QueueOnHome(new InviteLadderPopupData(), token, () => ladder.ShouldEnqueue && ladder.ShouldPresent);
        }

        return Task.FromResult(due);
    }
}

/// <summary>Queues the first invitation to invite friends, once.</summary>
public sealed class InviteOnboardPopupStep(InviteOnboardManager onboarding, PopupManager popups) : IEventPopupStep
{
    public int Priority => 170;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var due = onboarding.ShouldEnqueue;
        // A dry run gets the same answer but leaves the queue untouched.
        if (due && !dryRun)
        {
            popups.QueueOnHome(new InviteOnboardPopupData(), token, () => onboarding.ShouldEnqueue);
        }

        return Task.FromResult(due);
    }
}
