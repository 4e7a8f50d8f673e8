using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>Turns the tokens that a won level collected into the race's progress, while the player races.</summary>
internal sealed class OneHourLevels(OneHourManager oneHour) : LevelFeature(priority: 30, oneHour)
{
    public override void OnLevelWon(LevelWin win)
    {
        var points = win.Message.BoardResult.OneHourEventResult?.GetFinalAmount() ?? 0;
        if (!oneHour.IsInJoinState() || points <= 0)
        {
            return;
        }

        var progress = new OneHourProgressData(points);
        win.Result.SetProgress(progress);
        oneHour.AddProgress(progress);
    }
}
