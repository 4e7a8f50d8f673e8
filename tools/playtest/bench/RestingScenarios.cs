namespace Kelbrine.Playtest;

/// <summary>The board of twenty players left alone after its first show.</summary>
internal sealed class SmallBoardRestScenario() : BoardScrollScenario(20)
{
    public override int Order => 6;

    public override string Name => "board-20-rest";

    protected override bool Scrolls => false;
}

/// <summary>The board of a thousand players left alone after its first show: it should cost what the small one does.</summary>
internal sealed class LargeBoardRestScenario() : BoardScrollScenario(1000)
{
    public override int Order => 7;

    public override string Name => "board-1000-rest";

    protected override bool Scrolls => false;
}

/// <summary>The battle pass screen on its track, left alone.</summary>
internal sealed class BattlePassRestScenario : BattlePassTrackScenario
{
    public override string Name => "battle-pass-rest";

    protected override bool Scrolls => false;
}

/// <summary>The leaderboards screen on the friends' tab that it opens on, with its own rows of friends and requests, left alone.</summary>
internal sealed class FriendsRestScenario : BenchScenario
{
    public override int Order => 8;

    public override string Name => "friends-rest";

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true }));
        driver.Boot().SkipWelcomes();
        new Player(driver).GoHome();
        driver.Tap("LeaderboardsButton");
        driver.Host.Advance(3);
        driver.WriteSaveNow();
        return driver.Host;
    }
}
