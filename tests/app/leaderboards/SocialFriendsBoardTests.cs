/*
 * Opens the leaderboards offline and refreshes the friends' board directly through its screen. The
 * refresh reports how many rows were loaded while the board keeps its own cells, so the two
 * numbers can differ.
 */
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>The older board of the player's friends on the social network.</summary>
public sealed class SocialFriendsBoardTests
{
    [Fact]
    public void A_board_that_comes_back_empty_shows_the_player_alone_and_does_not_count_as_loaded()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 30, SkipsTutorials = true, IsOffline = true }).Boot();
        driver.Play("tap LeaderboardsButton\nwait 3");
        var screen = Stage.Root.Find<MainSceneUIController>()!.FeatureScreens.OfType<LeaderboardsMenuScreen>().Single().Screen!;

        var rows = driver.Host.Run(screen.RefreshFriendsLeaderboardList(default));

        // Zero rows came back, yet the board has one cell: the player's own, ranked first.
        Assert.Equal(0, rows);
        var board = screen.View.RequireFriendsLeaderBoard()!;
        Assert.Equal(1, board.GetNumberOfCells(board.myScroller));
        Assert.True(board.MyData is { IsMe: true, Rank: 1 });
    }
}
