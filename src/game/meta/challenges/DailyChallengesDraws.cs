using Kelbrine.Config;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// Draws the day's quests and the reward sets from the settings. The draws take their own stream, so that the quests of a
/// day never change how a level's seed plays.
/// </summary>
internal sealed class DailyChallengesDraws(DailyChallengesSettings settings)
{
    private readonly RandomStream _draws = new(Rng.Effects.Next());

    /// <summary>Uniform among the sets, but never the one drawn last while there are others; with a copy of its rewards.</summary>
    public (int Set, List<ResourceData> Rewards) DrawRewardSet(ResourceData[][] sets, int excluded)
    {
        var set = DrawSet(sets.Length, excluded);
        return (set, [.. sets[set].Select(reward => new ResourceData(reward))]);
    }

    /// <summary>
    /// The day's quests: as many of each difficulty as the day's schedule asks, easiest first, never two of one type, each
    /// with one of its goals.
    /// </summary>
    public List<DailyChallengesQuestData> DrawQuests(int weeklyIndex)
    {
        var schedule = settings.QuestSchedule[weeklyIndex];
        var chosen = new List<DailyChallengesQuestConfig>();
        foreach (var (difficulty, count) in schedule.OrderBy(entry => entry.Key))
        {
            for (var drawn = 0; drawn < count; drawn++)
            {
                var candidates = new List<DailyChallengesQuestConfig>(settings.DrawQuests[difficulty]);
                foreach (var quest in chosen)
                {
                    var sameType = candidates.FindIndex(candidate => candidate.Type == quest.Type);
                    if (sameType >= 0)
                    {
                        candidates.RemoveAt(sameType);
                    }
                }

                chosen.Add(candidates[_draws.Range(0, candidates.Count)]);
            }
        }

        return [.. chosen.Select(quest =>
            new DailyChallengesQuestData((int)quest.Type, 0, quest.Goal[_draws.Range(0, quest.Goal.Length)], (int)quest.Difficulty))];
    }

    private int DrawSet(int count, int excluded)
    {
        if (count == 1 || excluded < 0 || excluded >= count)
        {
            return _draws.Range(0, count);
        }

        var draw = _draws.Range(0, count - 1);
        return draw < excluded ? draw : draw + 1;
    }
}
