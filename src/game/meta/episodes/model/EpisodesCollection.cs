namespace Kelbrine.Meta.Episodes;

/// <summary>The whole story, and the two scenes that stand outside of it.</summary>
public sealed class EpisodesCollection
{
    public required List<EpisodeData> EpisodeDataList { get; init; }

    public required EpisodeData ChampionsLeagueEpisodeData { get; init; }

    public required EpisodeData TransitionEpisodeData { get; init; }

    public void Initialize() => EpisodeDataList.Sort((a, b) => a.Order.CompareTo(b.Order));

    public EpisodeData? GetEpisodeByOrder(int order) => EpisodeDataList.Find(episode => episode.Order == order);

    /// <summary>Null at the end of the story, and at the cap.</summary>
    public EpisodeData? GetNextEpisode(EpisodeData? current, int maximumEpisodeNumber)
    {
        if (current is null)
        {
            return GetFirstEpisode();
        }

        var position = EpisodeDataList.IndexOf(current) + 1;
        return position < maximumEpisodeNumber ? EpisodeDataList.ElementAtOrDefault(position) : null;
    }

    public EpisodeData GetFirstEpisode() => EpisodeDataList[0];

    public EpisodeData GetLastEpisode() => EpisodeDataList[^1];

    public EpisodeData GetChampionsLeagueEpisode() => ChampionsLeagueEpisodeData;
}
