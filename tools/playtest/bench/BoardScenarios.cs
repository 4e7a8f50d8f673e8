/*
 * Builds a level in memory and has its board's frames timed, either still or cleared again and
 * again. Start loads the level and lets it settle. The combo scenario then alternates in Prepare
 * between a tap and a reload, moving on only once the board is at rest.
 */
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>A full board of 9 by 12 with its HUD, at rest.</summary>
internal class IdleBoardScenario : BenchScenario
{
    public override string Name => "idle-board";

    protected LevelDriver Level { get; private set; } = null!;

    protected virtual string MiddleRow => "?????????";

    public override HeadlessHost Start()
    {
        var host = Own(new HeadlessHost());
        var rows = Enumerable.Repeat("?????????", BoardSortingOrders.MaxBoardHeight).ToList();
        rows[5] = MiddleRow;
        var file = new LevelFile
        {
            Number = 2,
            Moves = 99,
            Goals = new() { ["red"] = 999, ["blue"] = 999 },
            Groups = new() { ["cubes"] = new() { ["red"] = 1, ["blue"] = 1, ["green"] = 1, ["yellow"] = 1, ["purple"] = 1 } },
            Rows = rows,
        };
        Level = new LevelDriver(host, LevelDriver.Load(host, file.ToLevel(Name)));
        Level.TrySettle();
        return host;
    }
}

/// <summary>Two colour bombs clear that board, over and over.</summary>
internal sealed class HeaviestComboScenario : IdleBoardScenario
{
    private bool _isFiring;

    public override int Order => 2;

    /// <summary>
    /// While this is false the bench's frame count stands still, so reloading uses up no warm-up or
    /// timed frames.
    /// </summary>
    public override bool IsTimed => _isFiring;

    public override string Name => "heaviest-combo";

    protected override string MiddleRow => "????CC???";

    public override void Prepare(HeadlessHost host)
    {
        if (!Level.IsAtRest)
        {
            return;
        }

        _isFiring = !_isFiring;
        if (_isFiring)
        {
            // Row 5 of the twelve listed is 6 from the bottom (11 - 5), and column 4 holds the
            // first C.
            Level.Tap(4, 6);
        }
        else
        {
            host.Run(Level.Scene.LoadLevel(CancellationToken.None, isRestart: true));
        }
    }
}
