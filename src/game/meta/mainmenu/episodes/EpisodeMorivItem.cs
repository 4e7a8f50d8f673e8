/*
 * Binds the data of one episode, or of the champions league, to a card that the scrolling list
 * lends out. OnVisible writes the content and the tap handler to the card, and OnClick later
 * decides between the callback, a refusal and nothing. State and CanPreview are worked out from
 * the managers at each read, so a tap is judged by the progress of that moment and not by what was
 * drawn.
 */
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Events;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>One entry of the episode list. Its order counts from 1 at the bottom; the champions league's card is on top.</summary>
public sealed record EpisodeMorivData(EpisodeData EpisodeData, int Order, Action<EpisodeMorivItem> ShowCallBack)
{
    public bool IsChampionsLeague { get; init; }
}

/// <summary>Makes the entries of the episode list.</summary>
public sealed class EpisodeMorivItemFactory(EpisodeManager episodes, TextTweenManager textTweens, IChampionsLeagueManager? league = null)
{
    public EpisodeMorivItem Create(EpisodeMorivData data) => new(episodes, textTweens, data, league);
}

/// <summary>Fills whichever card the list lends it with one episode, and answers the taps on it.</summary>
public sealed class EpisodeMorivItem(
    EpisodeManager episodes, TextTweenManager textTweens, EpisodeMorivData data, IChampionsLeagueManager? league = null)
    : DynamicScrollItem
{
    public EpisodeMorivData Data => data;

    /// <summary>
    /// Valid only while the list has lent this item a view.
    /// </summary>
    private EpisodeMorivItemView Card => (EpisodeMorivItemView)View!;

    private EpisodeData Episode => data.EpisodeData;

    /// <summary>
    /// Without a league manager the league counts as closed.
    /// </summary>
    private bool IsLeagueOpen => league is { IsOpenToPlayer: true };

    /// <summary>
    /// Completion is checked before the active episode, so an episode that is both shows as
    /// completed. What is neither completed nor active is locked.
    /// </summary>
    private EpisodeCardState State =>
        data.IsChampionsLeague ? IsLeagueOpen ? EpisodeCardState.Current : EpisodeCardState.Locked
        : episodes.IsEpisodeCompleted(Episode) ? EpisodeCardState.Completed
        : episodes.GetActiveEpisode()?.Id == Episode.Id ? EpisodeCardState.Current
        : EpisodeCardState.Locked;

    /// <summary>
    /// The current episode can be previewed too, once all its tasks are done. The league's card
    /// never can, which sends its taps down a branch of their own.
    /// </summary>
    private bool CanPreview => !data.IsChampionsLeague && State != EpisodeCardState.Locked && episodes.IsEpisodeTasksComplete(Episode);

    public override void OnVisible()
    {
        if (data.IsChampionsLeague)
        {
            (Card.Name, Card.OnClick) = ("ChampionsLeagueCard", OnClick);
            Card.NumberText.Text = $"{data.Order}";
            Card.DescriptionText.SetWithLocalization(Episode.Title);
            // The league's card shows its arena, painted as the other episodes' scenes are.
            Card.PhotoIcon.Key = Episode.ThumbnailCompletePhoto.Length > 0 ? Episode.ThumbnailCompletePhoto : "events/league-card";
            Card.SetChampionsLeague(IsLeagueOpen);
            return;
        }

        (Card.Name, Card.OnClick) = ($"Episode{data.Order}", OnClick);
        Card.NumberText.Text = $"{data.Order}";
        Card.DescriptionText.SetWithLocalization("popup.episodeMoriv.item.title", Localizer.Localize(Episode.Title).Text);
        Card.PhotoIcon.Key = CanPreview ? Episode.ThumbnailCompletePhoto : Episode.ThumbnailPhoto;
        // The count is not tied to this card's episode, so each story card receives the same one.
        // It does no harm to the others, as SetState shows the bar only on the current card.
        Card.Progress.SetValue(episodes.GetCompletedEpisodeTaskCount(), Episode.Tasks.Count);
        Card.SetState(State, CanPreview);
    }

    /// <summary>
    /// A closed league fails the first two tests and ends as locked, with the rattle and the text.
    /// A current episode with open tasks matches no branch, so a tap on it does nothing.
    /// </summary>
    private void OnClick()
    {
        if (data.IsChampionsLeague && IsLeagueOpen)
        {
            data.ShowCallBack(this);
        }
        else if (CanPreview)
        {
            data.ShowCallBack(this);
        }
        else if (State == EpisodeCardState.Locked)
        {
            Card.PlayDisabledAnimation();
            textTweens.ShowText(Localizer.Localize("popup.episodeMoriv.item.disabled.click"), Card).Forget();
        }
    }
}
