/*
 * Shows an episode's progress, its first reward and a list of task rows, with a button priced at
 * the sum of the tasks given for it. SetInProgressContent has to run first, because it fills the
 * rows, keyed by task id, that the position lookups, hit animations and click blocking read. The
 * view buys nothing itself: each row hands its task to the callback it was given. The star item of
 * the HUD is switched through Broker messages, enabled on Initialize and again on Dispose.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The episode's progress and prize, a row for each open task, and the button that buys them all.</summary>
public sealed class StoryPopupView : PopupView
{
    private const float ListHeight = 640;

    /// <summary>How the flights bend after their start and before their end, in world units.</summary>
    private static readonly (Vector2 Out, Vector2 In) TaskControlPoints = (new(-1.2f, -1.2f), new(-1.4f, 1.2f));
    private static readonly (Vector2 Out, Vector2 In) SpendAllControlPoints = (new(-1.8f, -2), new(-2, 2.4f));

    /// <summary>
    /// Nothing removes a row, and a task without one makes the lookups below fall back to a zero
    /// position or to no animation.
    /// </summary>
    private readonly Dictionary<int, StoryTaskItemView> _rows = [];
    private readonly ProgressBar _progress = new(480);
    private readonly Sprite _prize = Sprite.Icon(null, 136);
    private readonly ScrollList _taskScrollView = new(ListHeight);
    private readonly PopupFrame _frame;

    public StoryPopupView()
    {
        _frame = new PopupFrame(closeButton: CloseButton) { Spacing = 24 };
        EventReward = Buttons.Around(_prize).Named(nameof(EventReward)).With(TooltipPositioning.Anchored(Anchor.Bottom));
    }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton EventReward { get; }

    public StarButton SpendAllButton { get; } =
        new StarButton("popup.story.spend-all", 520, Buttons.Height).Named(nameof(SpendAllButton));

    public Node TooltipPositioning { get; } = new();

    public void SetInProgressContent(
        EpisodeData episode, int completedCount, IEnumerable<TaskDataItem> items, IEnumerable<TaskData> spendAllTasks,
            Action<TaskData> complete)
    {
        _frame.Title.SetWithLocalization(episode.Title);
        _progress.SetValue(completedCount, episode.Tasks.Count);
        // Only the first reward is pictured. An empty reward list leaves the icon key null.
        _prize.Key = episode.CompleteRewards is [var prize, ..] ? prize.Type.IconKey() : null;
        // The price comes from its own sequence, not from the rows: tasks costing 2 and 3 show 5,
        // and an empty sequence shows 0. Hiding the button is a separate call.
        SpendAllButton.SetPrice(spendAllTasks.Sum(task => task.CompletionResource.Value));
        foreach (var item in items)
        {
            // Task ids must be unique here. A repeated id would replace the dictionary entry while
            // the list still gains a second row, which the methods below could no longer reach.
            _rows[item.TaskData.Id] = _taskScrollView.Rows.Add(new StoryTaskItemView(episode, item, complete));
        }

        // Runs after the loop because the height depends on the rows already added.
        _taskScrollView.ShrinkToRows();
    }

    public void HideSpendAllButton() => SpendAllButton.Active = false;

    /// <summary>Only the tasks that can be bought still answer.</summary>
    public void PreventAllInteractionsExceptTutorialTask()
    {
        EventReward.IgnoresInput = true;
        // One false goes to all three, with different effects: the close button is deactivated,
        // while the spend-all button stays in place and only stops being interactable.
        CloseButton.Active = SpendAllButton.Interactable = _taskScrollView.ScrollView.ScrollsVertically = false;
        _rows.Values.ToList().ForEach(row => row.DisableClickIfNotCompletable());
    }

    public void CloseStarEnability() => SetStarButtonEnabled(false);

    /// <summary>Lifts the HUD's star counter above the popup, or puts it back.</summary>
    public void SetStarDisplayVisibility(string actionSource, bool isVisible) => Broker.Publish(
        isVisible ? HudItemVisibilityChanged.GetSpecificResourceVisible(ResourceType.Star, actionSource)
            : HudItemVisibilityChanged.GetReset());

    /// <summary>
    /// The buttons keep their look and stay interactable; the rows drop the click themselves. Rows
    /// that cannot be completed still show their note, since that handler does not check the flag.
    /// </summary>
    public void IgnoreClickOfTaskCompleteButtons()
    {
        _rows.Values.ToList().ForEach(row => row.IgnoreClick());
        CloseStarEnability();
    }

    /// <summary>
    /// A caller cannot tell the zero returned for a missing row from a real position at the origin.
    /// </summary>
    public Vector2 GetTaskItemRequirementPosition(TaskData task) =>
        _rows.GetValueOrDefault(task.Id)?.CompleteTaskButton.WorldCenter ?? Vector2.Zero;

    public Vector2 GetSpendAllRequirementStartPosition() => SpendAllButton.Star.WorldCenter;

    public void PlaySpendAllHitAnimation() => SpendAllButton.PlayHit();

    public void PlayButtonHitAnimation(TaskData task) => _rows.GetValueOrDefault(task.Id)?.CompleteTaskButton.PlayHit();

    /// <summary>Flies a star between two world positions.</summary>
    public async Task DOMoveStar(
        bool isSpendAll, Vector2 from, Vector2 to, Action onComplete, float seconds, CancellationToken token)
    {
        VibrationManager.Vibrate(VibrationType.MainMenu);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIStarBarStart);
        var bend = isSpendAll ? SpendAllControlPoints : TaskControlPoints;
        var star = Add(Pictures.Resource(ResourceType.Star).Sorted(DrawLayer.UI, UiOrder.Flying));
        star.WorldPosition = from;
        // Out is added to the start and In to the end. A task flight from (0, 0) to (3, 4) bends
        // through (-1.2, -1.2) and (1.6, 5.2) before it lands. The scale takes half the time up
        // and half back, so the star is at its normal size on arrival. The callback runs only
        // after this wait has returned.
        await new Sequence().For(star)
            .Append(star.FollowPath([from + bend.Out, to + bend.In, to], seconds).Eased(Ease.InOutSine))
            .Join(star.RotateTo(360, seconds))
            .Join(star.ScaleTo(1.4f, seconds / 2).Looped(2, yoyo: true))
            .WaitAsync(token);
        VibrationManager.Vibrate(VibrationType.MainMenu);
        onComplete();
        star.Destroy();
    }

    public override void Dispose()
    {
        // Undoes the disabling done by IgnoreClickOfTaskCompleteButtons, which would otherwise
        // outlast the popup.
        SetStarButtonEnabled(true);
        base.Dispose();
    }

    protected override Node Build() => _frame.At(0, -40).With(
        new Row(16)
        {
            new Column(4) { Texts.Styled(TextStyles.Heading with { Size = 38 }, "popup.story.progress", 480, 48), _progress },
            EventReward,
        },
        _taskScrollView,
        SpendAllButton);

    protected override void Initialize() => SetStarButtonEnabled(true);

    private static void SetStarButtonEnabled(bool isEnabled) =>
        Broker.Publish(new HudItemEnabilityChanged(ResourceType.Star, isEnabled));
}
