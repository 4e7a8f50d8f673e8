using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>One entry of the episode list. Its order counts from 1 at the bottom.</summary>
public sealed record EpisodeMorivData(EpisodeData EpisodeData, int Order, Action<EpisodeMorivItem> ShowCallBack);

/// <summary>Makes the entries of the episode list.</summary>
public sealed class EpisodeMorivItemFactory(EpisodeManager episodes, TextTweenManager textTweens)
{
    public EpisodeMorivItem Create(EpisodeMorivData data) => new(episodes, textTweens, data);
}

/// <summary>Fills whichever card the list lends it with one episode, and answers the taps on it.</summary>
public sealed class EpisodeMorivItem(EpisodeManager episodes, TextTweenManager textTweens, EpisodeMorivData data)
    : DynamicScrollItem
{
    public EpisodeMorivData Data => data;

    private EpisodeMorivItemView Card => (EpisodeMorivItemView)View!;

    private EpisodeData Episode => data.EpisodeData;

    private EpisodeCardState State =>
        episodes.IsEpisodeCompleted(Episode) ? EpisodeCardState.Completed
        : episodes.GetActiveEpisode()?.Id == Episode.Id ? EpisodeCardState.Current
        : EpisodeCardState.Locked;

    private bool CanPreview => State != EpisodeCardState.Locked && episodes.IsEpisodeTasksComplete(Episode);

    public override void OnVisible()
    {
        (Card.Name, Card.OnClick) = ($"Episode{data.Order}", OnClick);
        Card.NumberText.Text = $"{data.Order}";
        Card.DescriptionText.SetWithLocalization("popup.episodeMoriv.item.title", Localizer.Localize(Episode.Title).Text);
        Card.PhotoIcon.Key = CanPreview ? Episode.ThumbnailCompletePhoto : Episode.ThumbnailPhoto;
        Card.Progress.SetValue(episodes.GetCompletedEpisodeTaskCount(), Episode.Tasks.Count);
        Card.SetState(State, CanPreview);
    }

    private void OnClick()
    {
        if (CanPreview)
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
