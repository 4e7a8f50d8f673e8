using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;

namespace Kelbrine.Playtest;

/// <summary>
/// Each timed event that runs: its kind, the session that it advertises and the one joined, its status, score and rank,
/// whether a claim is due, and the seconds left to the end of the joined session, or else of the advertised one. The
/// score is in points; the team battle's is plain already.
/// </summary>
internal sealed class EventsDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields) =>
        fields["events"] = driver.Get<IEnumerable<IManager>>().OfType<EventManager>().Where(manager => manager.IsReady())
            .Select(manager =>
            {
                var (type, session, score, rank) = manager.Describe();
                return new Dictionary<string, object?>
                {
                    ["type"] = type.ToString(),
                    ["session"] = manager.MyEventInfo?.SessionId ?? 0,
                    ["joinedSession"] = session,
                    ["status"] = manager.GetStatus().ToString(),
                    ["score"] = !manager.IsInEvent() ? 0 : type == EventType.TeamBattle ? score : SingleScoreAndDateMergedScore.ExtractRawScore(score),
                    ["rank"] = rank,
                    ["claimDue"] = manager.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true),
                    ["secondsLeft"] = (int)manager.SecondsLeft(),
                };
            })
            .ToList();
}
