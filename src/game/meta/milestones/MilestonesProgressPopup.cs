/*
 * Shows the running event's whole milestone ladder as a scrolling list, opened near the player's
 * current milestone. On initialising, the popup reads the event and milestone from the manager,
 * fills the view with them, and keeps index and count for the scroll that follows on appearing.
 * The rows must exist before that scroll, because its position is worked out from their total
 * height. Requests to show rewards arrive as broker messages, and the tooltip held for them is
 * disposed of when the popup disappears.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>An event whose ladder is to be shown.</summary>
public sealed class MilestonesProgressPopupData(EventData currentEvent) : PopupData(GetPrefabPath(currentEvent))
{
    /// <summary>
    /// Static because the base constructor's argument calls it, before there is an instance to call
    /// it on.
    /// </summary>
    public static string GetPrefabPath(EventData currentEvent) =>
        EventData.ByTarget(currentEvent, "MilestonesProgressCubeRedPopup", "MilestonesProgressPlusBreakerPopup");
}

/// <summary>The goal bar over the ladder, whose first milestone is at the bottom.</summary>
public sealed class MilestonesProgressPopupView : MilestonesPopupView
{
    private const float ListHeight = 800;
    private const float ScrollBuffer = 60;

    private readonly ScrollList _list = new(ListHeight);

    public KBRButton ShowWelcomeButton { get; } = Buttons.Info();

    public void CreateRewardItems(EventData data, int currentIndex, ChestManager chests)
    {
        // ScrollToSelected counts in multiples of the row height alone, so a gap between rows
        // would shift its result.
        _list.Rows.Spacing = 0;
        // Enumerable.Reverse only reads the event's milestones in reverse; a List's own Reverse
        // would reorder the shared data in place.
        foreach (var milestone in Enumerable.Reverse(data.Milestones))
        {
            // Indexes count from zero: of ten milestones, index 9 is the last, added first and so
            // shown on top.
            _list.Rows.Add(new MilestoneProgressScrollItem(
                milestone,
                currentIndex,
                isLast: milestone.Index == data.Milestones.Count - 1,
                chests.FetchChestRewardsFromSingleChestOrNull(milestone.Rewards)));
        }
    }

    /// <summary>
    /// Shows the current milestone with the one before it at the list's foot, and a little of the one before that; near the
    /// end, the list's top.
    /// </summary>
    public void ScrollToSelected(int index, int count)
    {
        // How far down the rows the foot of the list's window falls: all the way for the first two milestones.
        var height = _list.Rows.PreferredSize.Y;
        // The end is tested first, so in a ladder of three, index 1 goes to the top. In the
        // middle, index - 1 rows fall below the window, less the buffer: with ten rows of 200,
        // index 5 gives 60 + 2000 - 800 = 1260.
        var foot = index >= count - 2 ? 0
            : index < 2 ? height
            : ScrollBuffer + height - (MilestoneProgressScrollItem.RowHeight * (index - 1));
        var (window, hidden) = (_list.ScrollView.Size.Y, height - _list.ScrollView.Size.Y);
        // Position 1 is the top and 0 the bottom. If the window is 800 high, those 2000 leave 1200
        // hidden, and a foot at 1260 gives 1 - 460 / 1200, about 0.62. The clamp sends a foot of 0
        // to the top, and a list that fits skips the division.
        _list.ScrollView.VerticalPosition = hidden <= 0 ? 1 : 1 - Math.Clamp((foot - window) / hidden, 0, 1);
    }

    protected override Node Build()
    {
        _list.ScrollView.DecelerationRate = GameConfiguration.DECELERATION;
        _list.ScrollView.Sensitivity = GameConfiguration.SENSITIVITY;
        Frame.Decorate(ShowWelcomeButton.Anchored(Anchor.TopLeft, 24, -24));
        return Frame.With(GoalBar, _list, PlayButton);
    }
}

/// <summary>Shows every milestone of the running event with its reward.</summary>
public sealed class MilestonesProgressPopup(MilestoneEventManager milestones, ChestManager chests, TooltipManager tooltips)
    : Popup<MilestonesProgressPopupView, MilestonesProgressPopupData>
{
    private TooltipView? _tooltip;
    private (int Index, int Count) _place;

    public override async Task Initialize(MilestonesProgressPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The event and its current milestone must both exist when the popup opens; a null one
        // throws here.
        var data = milestones.CurrentEvent!;
        _place = (milestones.CurrentMilestone!.Index, data.Milestones.Count);
        view.CloseButton.Clicked += Close;
        view.PlayButton.Clicked += OnPlayClicked;
        view.ShowWelcomeButton.Clicked += ShowWelcome;
        view.SetEvent(data);
        view.GoalBar.Initialize(milestones);
        view.CreateRewardItems(data, _place.Index, chests);
        Broker.Subscribe<MilestoneProgressShowTooltip>(OnShowTooltip).AddTo(view);
        AnalyticsManager.SendAction(EventIdConstants.OpenMilestonesProgressPopup);
    }

    protected override void OnTapOutside() => Close();

    protected override async Task OnAppear(bool isImmediate)
    {
        // The base starts appearing first, and the scroll is set before that is awaited, so it
        // doesn't wait for the appearance to finish.
        var appearing = base.OnAppear(isImmediate);
        View.ScrollToSelected(_place.Index, _place.Count);
        await appearing;
    }

    protected override Task OnDisappear(bool isImmediate)
    {
        View.GoalBar.DisposeTooltip();
        _tooltip?.Dispose();
        _tooltip = null;
        return base.OnDisappear(isImmediate);
    }

    private void OnPlayClicked() => PopupManager.Open(new PreLevelPopupData(), PopupShowActions.CloseAll).Forget();

    private void ShowWelcome()
    {
        // The event can end while the popup is open; the button then does nothing.
        if (milestones is { IsEventActive: true, CurrentEvent: { } data })
        {
            PopupManager.Open(new MilestonesWelcomePopupData(data, "InfoButtonClicked"), PopupShowActions.HideAll, DisposeToken)
                .Forget();
        }
    }

    private void OnShowTooltip(MilestoneProgressShowTooltip message)
    {
        // A message whose rewards are null or empty leaves the tooltip as it was.
        if (message.Rewards is { Count: > 0 } rewards)
        {
            _tooltip = tooltips.CreateTooltip(View, message.WorldPosition);
            _tooltip.SetRewards(rewards);
        }
    }
}
