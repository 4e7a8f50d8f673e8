/*
 * Cuts the connection of a game at level 30, opens the win streak's welcome and lets the player
 * head home, which must close the welcome without a join.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>A welcome whose join the game keeps refusing, as a lost connection makes it do.</summary>
public sealed class RefusedJoinTests : IDisposable
{
    private readonly GameDriver _driver = new(new() { Level = 30, SkipsTutorials = true });

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_player_who_cannot_join_from_a_welcome_closes_it_after_a_while_and_the_race_stays_unjoined()
    {
        var player = new Player(_driver.Boot());
        _driver.Host.IsOffline = true;
        // Waits for the game itself to notice the loss; opened sooner, the welcome might still
        // join.
        _driver.Host.RunUntil(() => !_driver.Get<ConnectionManager>().IsConnected(), 60);

        var popups = _driver.Get<PopupManager>();
        popups.Open(new WinStreakWelcomePopupData(), PopupShowActions.CloseAll).Forget();
        _driver.Host.Advance(2);
        // Proves that the welcome did open, without which the empty list after GoHome would mean
        // nothing.
        Assert.Contains("WinStreakWelcomePopup", Dump.Popups(_driver));

        player.GoHome();
        Assert.Empty(Dump.Popups(_driver));
        Assert.NotEqual(EventStatus.Joined, _driver.Get<WinStreakManager>().GetStatus());
    }
}
