using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>Opens the tournament's rank popup on a board that the player has just joined and scored on.</summary>
internal static class TournamentRankBoard
{
    public static TournamentRankPopupView Open(GameDriver driver)
    {
        new Player(driver.Boot()).GoHome();
        var tournaments = driver.Get<TournamentsManager>();
        driver.Host.Run(tournaments.JoinToGroup());
        driver.Host.Run(tournaments.AddScore(3, wait: true));
        driver.Get<PopupManager>().Open(new TournamentRankPopupData(forClaim: false), PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(3);
        return driver.Get<PopupManager>().DisplayedPopups.OfType<TournamentRankPopup>().Single().View;
    }
}
