/*
 * Draws the episode button from the state of the episodes, the stars and an optional champions
 * league. Refresh recomputes the whole face and runs whenever the node is enabled, an episode
 * completes or the league changes; a change in stars redoes only the badge. The champions' look
 * arrives through the animator: ShowChampions fires a trigger, the clip calls TurnGolden, and that
 * refreshes the face again. The golden plate's own state feeds back into Refresh, which then
 * leaves out the progress bar.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The face of the HUD's episode button: the episode's progress, and how many tasks the stars would buy.</summary>
public sealed class EpisodeDisplay : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<EpisodeDisplay>();

    private readonly EpisodeManager _episodes;
    private readonly InventoryManager _inventory;
    /// <summary>
    /// Null when there is no league, in which case Refresh never shows the league's label.
    /// </summary>
    private readonly IChampionsLeagueManager? _championsLeague;
    private readonly KBRText _labelText =
        Texts.Styled(TextStyles.Button.OutlinedIn(KitColor.Blue) with { Size = 54 }, width: 280, height: 68);
    private readonly ProgressBar _progressSlider = new ProgressBar(272, KitColor.Yellow).At(0, -26);
    private readonly Badge _pipCount = new Badge().Anchored(Anchor.TopRight, -14, -10).Inactive();
    private readonly Sprite _completeEffect = new Sprite("fx/glow") { Tint = Palette.Yellow.Light }.Stretched(-72).Inactive();
    /// <summary>
    /// Also serves as the record that the button has turned golden. It is switched on in TurnGolden
    /// and not switched off again here.
    /// </summary>
    private readonly Sprite _championsPlate = Plate(KitColor.Yellow).Inactive();
    private readonly Sprite _championsCandidate = Sprite.Icon("resources/trophy", 88).Anchored(Anchor.TopLeft, 12, -8).Inactive();

    public EpisodeDisplay(EpisodeManager episodes, InventoryManager inventory, IChampionsLeagueManager? championsLeague = null)
    {
        (_episodes, _inventory, _championsLeague, _labelText.Wraps) = (episodes, inventory, championsLeague, false);
        var body = new Node("Body").Stretched()
            .With(Plate(KitColor.Blue), _championsPlate, _labelText, _progressSlider, _championsCandidate, _pipCount);
        // The glow stands beside the body, not in it, so the clips that scale the body leave the
        // glow at its size.
        this.Stretched().With(_completeEffect, body);

        const string Idle = AnimationConstants.Idle;
        const string NewStory = AnimationConstants.IsNewStoryState;
        // The beckoning loop is entered only from Idle, so a bounce or a turn plays out first and
        // the bool then takes effect. In the turn, the body is squashed flat at 0.2 seconds, which
        // is when TurnGolden swaps the plate, so the change of colour isn't seen.
        StoryButtonAnimator = AddComponent(new Animator()
            .State(Idle)
            .State("NewStory", new Clip(1.6f).Scale(body, (0, 1), (0.25f, 1.06f), (0.5f, 1)).Loop())
            .State(AnimationConstants.Bounce, Bounce(), then: Idle)
            .State(AnimationConstants.BounceFromChampions, Bounce(), then: Idle)
            .State(AnimationConstants.ToChampionsDirect, new Clip().At(0, TurnGolden), then: Idle)
            .State(
                AnimationConstants.ToChampions,
                new Clip().Squash(body, (0, 1, 1), (0.2f, 1, 0), (0.5f, 1, 1, Ease.OutBack)).At(0.2f, TurnGolden),
                then: Idle)
            .WhenBool(NewStory, true, "NewStory", from: Idle)
            .WhenBool(NewStory, false, Idle, from: "NewStory"));

        Clip Bounce() => new Clip().Scale(body, (0, 1), (0.08f, 1.12f), (0.26f, 1));
    }

    public Animator StoryButtonAnimator { get; }

    /// <summary>
    /// An unfinished episode reads "story"; a finished one with another to come reads "continue",
    /// with the glow and no bar; at the end of the story the league's label takes over if the
    /// league is running and ready, otherwise "continue" stays.
    /// </summary>
    public void Refresh()
    {
        var episode = _episodes.GetActiveEpisode();
        var isComplete = _episodes.IsEpisodeTasksComplete(episode);
        var isStoryOver = _episodes.AreAllEpisodesCompleted();
        _progressSlider.SetValue(_episodes.GetCompletedEpisodeTaskCount(), episode.Tasks.Count);

        // Only a waiting episode makes the button beckon. At the end of the story it keeps its full bar, unless the
        // button has become the league's, which has no use for the story's count.
        var isNextWaiting = isComplete && !isStoryOver;
        // All three must hold: the story is over, there is a league in its event, and its manager
        // is ready.
        var showsLeague = isStoryOver && _championsLeague is { IsInEvent: true } league && league.ManagerState.IsReady();
        var showsBar = !isNextWaiting && !showsLeague && !_championsPlate.Active;
        // The label sits at 38 to leave room for the bar at -26, and moves to 10, near the middle,
        // when the bar is hidden.
        _labelText.At(0, showsBar ? 38 : 10).SetWithLocalization(
            !isComplete ? "story" : showsLeague ? "champions.show.ranks.button" : "continue",
            episode.Order);
        (_progressSlider.Active, _completeEffect.Active) = (showsBar, isNextWaiting);
        // Set on each refresh, false as well as true, because false is what leads the loop back to
        // Idle.
        StoryButtonAnimator.SetBool(AnimationConstants.IsNewStoryState, isNextWaiting);
        RefreshPip();
    }

    /// <summary>
    /// An error in counting is logged and hides the badge, so it does not reach Refresh or the
    /// inventory's message and the rest of the face stays usable.
    /// </summary>
    public void RefreshPip()
    {
        try
        {
            _pipCount.SetCount(GetAchievableTaskAmount());
        }
        catch (Exception error)
        {
            Logger.Error($"Error while refreshing PIP: {error.Message}");
            _pipCount.Active = false;
        }
    }

    /// <summary>As many as spending all stars would complete.</summary>
    public int GetAchievableTaskAmount() => StoryPopup.WhichTasksCanBeCompletedWithBudget(
        TaskDataItem.OpenTasksOf(_episodes), _episodes.GetCompletedEpisodeTasks(), _inventory.GetValue(ResourceType.Star)).Count;

    /// <summary>Takes the champions' look at once.</summary>
    public void InitializeClState(bool showsChampions) => ShowChampions(showsChampions, AnimationConstants.ToChampionsDirect);

    /// <summary>Turns over into the champions' look, unless it has it already.</summary>
    public void UpdateChampionLeagueButtonState(bool showsChampions) =>
        ShowChampions(showsChampions, AnimationConstants.ToChampions);

    /// <summary>
    /// Each subscription is tied to this node by AddTo. The trophy message only bounces the button
    /// and leaves its contents alone.
    /// </summary>
    protected override void OnCreate()
    {
        Broker.Subscribe<EpisodeCompleted>(_ => Refresh()).AddTo(this);
        Broker.Subscribe<ChampionsLeagueStateChangedEvent>(_ => Refresh()).AddTo(this);
        Broker.Subscribe<InventoryChanged>(OnInventoryChanged).AddTo(this);
        Broker.Subscribe<ChampionsLeagueTrophyEvent>(_ => StoryButtonAnimator.SetTrigger(AnimationConstants.BounceFromChampions))
            .AddTo(this);
    }

    // The animator forgets its parameters whenever the HUD is switched off.
    protected override void OnEnable() => Refresh();

    private static Sprite Plate(KitColor color) => new Sprite(color.ArtKey("button")) { SliceScale = 1.3f }.Stretched();

    private void OnInventoryChanged(InventoryChanged message)
    {
        // Only the star balance enters the count, so changes to other resources are ignored.
        if (message.Type == ResourceType.Star)
        {
            RefreshPip();
        }
    }

    private void ShowChampions(bool showsChampions, string trigger)
    {
        // The trophy appears at once, while the plate waits for the clip. Passing false changes
        // nothing: neither the trophy nor the gold is taken away.
        _championsCandidate.Active |= showsChampions;
        if (showsChampions && !_championsPlate.Active)
        {
            StoryButtonAnimator.SetTrigger(trigger);
        }
    }

    /// <summary>
    /// The plate is switched on before Refresh, which reads it to decide that the bar must go.
    /// </summary>
    private void TurnGolden()
    {
        (_championsPlate.Active, _labelText.Style) = (true, _labelText.Style.OutlinedIn(KitColor.Yellow));
        Refresh();
    }
}
