using Kelbrine.Data;

namespace Kelbrine.Playtest;

/// <summary>A player who starts past the last level has finished the whole story, as one who has won every level would.</summary>
internal sealed class StorySeed : IProfileSeed
{
    /// <summary>The number of story levels that the game ships.</summary>
    public const int LastLevel = 150;

    public void Write(IDataManager data, int level)
    {
        if (level <= LastLevel)
        {
            return;
        }

        // Past every episode: the story's own check of the save completes the last one and all before it.
        var episodes = data.Load<EpisodeStorage>();
        episodes.ActiveEpisodeOrder = int.MaxValue;
        data.Save(episodes);
    }
}
