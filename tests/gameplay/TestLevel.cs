using Autofac;
using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

/// <summary>A level from a few rows of text, with its real session and views on a headless host of its own.</summary>
public sealed class TestLevel : LevelDriver, IDisposable
{
    private TestLevel(HeadlessHost host, PlayScene scene) : base(host, scene)
    {
    }

    public int Moves => Session.MoveCount;

    /// <summary>
    /// A level file with the given rows, top first and split at "/". Nothing spawns, there are 20 moves, <c>?</c> is one of
    /// four colours, and the only goal is out of reach. Change the rest with <c>with</c>.
    /// </summary>
    /// <param name="legend">Entries such as <c>"c=crate health=2"</c>.</param>
    public static LevelFile File(string rows, params string[] legend) => new()
    {
        Number = 2,
        Moves = 20,
        Goals = new() { ["Orange"] = 999 },
        Groups = new() { ["any"] = new() { ["red"] = 1, ["blue"] = 1, ["green"] = 1, ["yellow"] = 1 } },
        Legend = legend.ToDictionary(entry => entry[0], entry => entry[2..]),
        Rows = [.. rows.Split('/')],
        Spawners = new() { ["*"] = "" },
    };

    /// <inheritdoc cref="File"/>
    public static TestLevel Start(string rows, params string[] legend) => Start(File(rows, legend));

    /// <summary>
    /// Starts a level and returns after its first frame of play, in which falls and shuffles have only just begun.
    /// </summary>
    /// <param name="shuffles">Whether a board without a group is shuffled, or ends the level, as it does in the game.</param>
    /// <param name="input">Changes what the level starts with, such as its boosters.</param>
    /// <param name="register">Adds services.</param>
    public static TestLevel Start(
        LevelFile file,
        int seed = 1,
        bool shuffles = false,
        Func<LevelInputData, LevelInputData>? input = null,
        Action<ContainerBuilder>? register = null)
    {
        var host = new HeadlessHost(seed);
        try
        {
            var scene = Load(host, file.ToLevel("test level", checkGoals: false), register, scene =>
            {
                var exchange = scene.ZezurUIContainer.Resolver.Resolve<ILevelExchangeManager>();
                exchange.SetInputData(input?.Invoke(exchange.LevelInputData!) ?? exchange.LevelInputData!);
                var systems = scene.DefaultSystems.GameSystems
                    .Select(system => system is ShuffleSystem && !shuffles ? new NoShuffle() : system);
                scene.DefaultSystems = scene.DefaultSystems with { GameSystems = [.. systems] };
            });
            host.RunUntil(() => scene.Session!.State != GameState.Initializing);
            return new TestLevel(host, scene);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public T System<T>() where T : class => Session.RequireSystem<T>();

    public IBoardItem? ItemAt(int x, int y) => Board[x, y].PriorItem;

    public int GoalsLeft(GoalType goal) => System<IGoalSystem>().GetLevelGoals().Single(entry => entry.Id == goal).GoalsLeft;

    /// <summary>A list that gathers every message of a type from now on.</summary>
    public List<T> Record<T>()
    {
        var messages = new List<T>();
        Broker.Subscribe<T>(messages.Add).AddTo(Scene);
        return messages;
    }

    /// <summary>Lets everything run its course, and fails if that never ends or leaves anything held.</summary>
    public void Settle()
    {
        Assert.True(TrySettle(), $"The board never came to rest: {string.Join("; ", FindLeaks())}");
        Assert.True(FindLeaks() is [], $"Left on the board: {string.Join("; ", FindLeaks())}");
    }

    /// <summary>Taps a cell and settles.</summary>
    public void Play(int x, int y)
    {
        Tap(x, y);
        Settle();
    }

    /// <summary>Compares the board with rows split at "/"; see <see cref="LevelDriver.Rows"/>.</summary>
    public void AssertBoard(string rows) => Assert.Equal(rows, string.Join('/', Rows));

    /// <summary>Ends the level as leaving it would, and fails if that goes wrong.</summary>
    public void Dispose()
    {
        using (Host)
        {
            Stage.Unload(Scene);
            Host.Step();
        }
    }

    private sealed class NoShuffle : SystemBase<IShuffleSystem>, IShuffleSystem
    {
        public void Shuffle()
        {
        }
    }
}
