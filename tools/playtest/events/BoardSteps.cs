using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;

namespace Kelbrine.Playtest;

/// <summary>
/// `board TYPE` reads a timed event's board from the server, as its rank popup does, and prints its rows: the rank, the
/// id, the name and the points of each. Two reads some game time apart show the rivals moving.
/// </summary>
internal sealed class BoardSteps : IStepSource
{
    public IEnumerable<ScriptStep> Steps => [new("board", Board)];

    private static void Board(GameDriver driver, string typeName)
    {
        if (!Enum.TryParse<EventType>(typeName, ignoreCase: true, out var type))
        {
            throw new StepFailedException($"\"{typeName}\" is not an event type: {string.Join(", ", Enum.GetNames<EventType>())}.");
        }

        var manager = driver.Get<IEnumerable<IManager>>().OfType<EventManager>().FirstOrDefault(each => each.EventType == type)
            ?? throw new StepFailedException($"no event manager runs {type}.");
        if (!manager.IsInEvent())
        {
            throw new StepFailedException($"the player takes no part in {type}, so it has no board.");
        }

        var rows = Read(driver, manager);
        Report.Result(new Dictionary<string, object?>
        {
            ["board"] = type.ToString(),
            ["rows"] = rows.Select(row => new Dictionary<string, object?>
            {
                ["rank"] = row.Rank,
                ["id"] = row.Id,
                ["nick"] = row.Nick,
                ["score"] = row.Points,
            }).ToList(),
        });
    }

    /// <summary>The rows of the event's board as the server has them now, best first, with their points.</summary>
    public static List<(int Rank, string Id, string Nick, long Points)> Read(GameDriver driver, EventManager manager)
    {
        var type = manager.EventType;
        var teams = driver.Get<TeamsManager>();
        var read = type == EventType.TeamBattle
            ? manager.FetchTeamLeaderboard(FetchMode.Online, teams.IsInTeam ? teams.ActiveTeam.Id : null, 0, allowRankPublish: false)
            : manager.FetchLeaderboard(FetchMode.Online, 0, allowRankPublish: false);
        driver.Until(() => read.IsCompleted, $"the board of {type}");
        if (read.IsFaulted)
        {
            throw new StepFailedException($"the board of {type} could not be read: {read.Exception!.GetBaseException().Message}");
        }

        return [.. read.Result.Select(row => (row.Rank, row.Id, row.Nick,
            type == EventType.TeamBattle ? row.Score : SingleScoreAndDateMergedScore.ExtractRawScore(row.Score)))];
    }
}
