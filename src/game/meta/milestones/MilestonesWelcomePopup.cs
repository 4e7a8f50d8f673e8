/*
 * Introduces the running milestone event with its banner, rule, goal and grand reward, and holds
 * the view base that the progress popup shares. The data's event only picks the prefab; what the
 * view shows comes from the manager's current event when the popup initialises. The shared base
 * sets the title and the derived view adds its own parts on top. Once the view is filled, the
 * popup records in the manager that the introduction has been seen, then reports what led to it.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>An event to introduce, and what led to the introduction.</summary>
public sealed class MilestonesWelcomePopupData(EventData currentEvent, string actionSource)
    : PopupData(GetPrefabPath(currentEvent))
{
    /// <summary>
    /// Goes out with the opening's analytics event; the progress popup's info button, for one,
    /// passes "InfoButtonClicked".
    /// </summary>
    public string ActionSource { get; } = actionSource;

    public static string GetPrefabPath(EventData currentEvent) =>
        EventData.ByTarget(currentEvent, "MilestonesWelcomeCubeRedPopup", "MilestonesWelcomePlusBreakerPopup");
}

/// <summary>What both milestone popups have: a frame named after the event, the goal bar and a way to play.</summary>
public abstract class MilestonesPopupView : PopupView
{
    /// <summary>
    /// Property initialisers run before a constructor's body, so CloseButton already exists when
    /// the frame takes it.
    /// </summary>
    protected MilestonesPopupView() => Frame = new PopupFrame(closeButton: CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton PlayButton { get; } = Buttons.Primary("play").Named("MilestonesPlayButton");

    public GoalBar GoalBar { get; } = new();

    protected PopupFrame Frame { get; }

    public virtual void SetEvent(EventData data) =>
        Frame.Title.SetWithLocalization(EventData.ByTarget(data, "milestones.cube.title", "milestones.jet.title"));
}

/// <summary>The event's banner, its rule and its grand reward.</summary>
public sealed class MilestonesWelcomePopupView : MilestonesPopupView
{
    /// <summary>
    /// Has no picture until SetEvent gives it the key for the event's target.
    /// </summary>
    private readonly Sprite _banner = new(null, 640, 360);
    private readonly KBRText _rule = Texts.Body(height: 88);

    public ResourceItemView GrandReward { get; } = new(144);

    /// <summary>
    /// Calls the base first, which sets the title; without that call the frame would stay untitled.
    /// The event needs at least one grand reward, since only the first is read and an empty list
    /// would fail.
    /// </summary>
    public override void SetEvent(EventData data)
    {
        base.SetEvent(data);
        _banner.Key = EventData.ByTarget(data, "events/milestone-cube", "events/milestone-jet");
        _rule.SetWithLocalization(EventData.ByTarget(data, "milestones.cube.rule", "milestones.jet.rule"));
        GrandReward.SetData(data.GrandRewards[0], isPrefixActive: false);
        // A chest is shown without a number, other rewards with their amount.
        GrandReward.Amount.Visible = !data.GrandRewards[0].Type.IsChestType();
    }

    protected override Node Build() => Frame.With(
        _banner,
        _rule,
        GoalBar,
        Panels.Inset().With(new Row(16) { Texts.Heading("milestones.grandReward", 360), GrandReward.Rocking() }),
        PlayButton);
}

/// <summary>Introduces the running milestone event.</summary>
public sealed class MilestonesWelcomePopup(MilestoneEventManager milestones)
    : Popup<MilestonesWelcomePopupView, MilestonesWelcomePopupData>
{
    public override async Task Initialize(MilestonesWelcomePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
        view.PlayButton.Clicked += OnPlayClicked;
        view.SetEvent(milestones.CurrentEvent!);
        view.GoalBar.Initialize(milestones);
        // Set only after the view has been filled, so an exception or cancellation earlier leaves
        // the flag as it was. Save follows at once to store it. Opening through the info button
        // sets it too.
        milestones.HasWelcomePopupEverBeenSeen = true;
        milestones.Save();
        AnalyticsManager.SendAction(EventIdConstants.OpenMilestonesWelcomePopup, "actionSource", Data.ActionSource);
    }

    protected override void OnTapOutside() => Close();

    protected override Task OnDisappear(bool isImmediate)
    {
        // The goal bar's tooltip is removed before the base starts to take the popup away.
        View.GoalBar.DisposeTooltip();
        return base.OnDisappear(isImmediate);
    }

    private void OnPlayClicked()
    {
        // Queued before closing, so the pre-level popup is already waiting when this one goes. The
        // progress popup instead opens it directly and closes all others.
        PopupManager.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToEndAlways);
        Close();
    }
}
