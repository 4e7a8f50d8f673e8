using Kelbrine.Meta.Leaderboards;

namespace Kelbrine.Playtest;

/// <summary>
/// The players' world board scrolling up and down over the same rows, once with twenty rows and once with a thousand:
/// the list keeps views only for the rows in the window, so both should cost the same.
/// </summary>
internal abstract class BoardScrollScenario(int rows) : BenchScenario
{
    private const float StepPerFrame = 24;

    // Both boards scroll over the first twenty rows, the whole of the small one, with the player's own row in the same
    // place among them, so that both draw the same rows and only the length differs. An own row out of the window
    // would cost one row more, its copy pinned over a full window, whatever the length.
    private const int SpanRows = 20;
    private const int OwnRow = SpanRows / 2;

    private RecyclingList? _list;
    private float _direction = 1;

    /// <summary>Whether the board scrolls; at rest, after its first show, it is the board's own cost.</summary>
    protected virtual bool Scrolls => true;

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true }));
        driver.Boot().SkipWelcomes();
        new Player(driver).GoHome();
        driver.Tap("LeaderboardsButton");
        driver.Host.Advance(3);
        driver.Tap("TabButton2");
        driver.Host.Advance(3);
        var board = Stage.Root.Find<LeaderboardsScreenView>()!.RequireEnhancedPlayerLeaderBoard(true)!;
        var shown = board.Rows.ToList();
        var mine = board.MyData;
        var builder = driver.Get<LeaderboardPlayerDataBuilderProvider>().CreateBuilder();
        board.Clear();
        for (var i = 0; i < rows; i++)
        {
            var row = i == OwnRow && mine is not null ? mine : Copy(shown[i % shown.Count], builder, i + 1);
            row.Rank = i + 1;
            board.Add(row);
        }

        board.DoReload();
        driver.Host.Advance(1);
        driver.WriteSaveNow();
        _list = Scrolls ? board.myScroller : null;
        return driver.Host;
    }

    public override void Prepare(HeadlessHost host)
    {
        if (_list is null)
        {
            return;
        }

        var next = _list.ScrollPosition + (_direction * StepPerFrame);
        if (next <= 0 || next >= MathF.Min(_list.ScrollSize, _list.GetCellTop(SpanRows) + _list.PaddingBottom - _list.VisibleSize))
        {
            _direction = -_direction;
        }

        _list.ScrollPosition = next;
    }

    private static LeaderboardPlayerData Copy(LeaderboardPlayerData source, LeaderboardPlayerDataBuilder builder, int rank) =>
        source.IsMe
            ? builder.BasedOnEntry(new() { Id = $"bench-{rank}", Nick = source.Username, Rank = rank }).Build()
            : new LeaderboardPlayerData
            {
                UserId = source.UserId,
                Username = source.Username,
                Level = source.Level,
                Trophies = source.Trophies,
                PlayerMetadata = source.PlayerMetadata,
                Flags = source.Flags,
                DateTimeProvider = source.DateTimeProvider,
            };
}

/// <summary>A board of twenty players scrolling.</summary>
internal sealed class SmallBoardScenario() : BoardScrollScenario(20)
{
    public override int Order => 6;

    public override string Name => "board-20";
}

/// <summary>A board of a thousand players scrolling over the same span.</summary>
internal sealed class LargeBoardScenario() : BoardScrollScenario(1000)
{
    public override int Order => 7;

    public override string Name => "board-1000";
}
