using Autofac;
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Tutorials;
using Quorvane.Localization;

namespace Kelbrine.Playtest;

/// <summary>Plays the level that is open in a scene, through real pointer input, and reads its board.</summary>
public class LevelDriver(HeadlessHost host, SessionScene scene)
{
    /// <summary>A swipe that is refused holds input while it is shown, but does not keep the board busy.</summary>
    private static readonly string RefusedSwipeLock = typeof(ISpecialComboInteractionSystem).ToString();

    public HeadlessHost Host => host;
    public SessionScene Scene => scene;
    public GameSession Session => scene.Session ?? throw new StepFailedException("no level has been loaded.");
    public IGameBoard Board => Session.Board;

    /// <summary>Whether nothing is going on or being shown any more.</summary>
    /// <remarks>The bots ask this every frame that they wait, so the board is read once, without a delegate.</remarks>
    public bool IsAtRest =>
        Session.State != GameState.Initializing
        && !Session.AreThereAnyActions()
        && !Session.RequireSystem<IDestroyerSystem>().HasVisuallyDestroyingItems
        && SpecialItemAndComboManager.Instance is { SpecialItemVisualInProgress: false, ComboVisualInProgress: false }
        && !Session.InputDisabled.Contains(RefusedSwipeLock)
        && !IsAnyItemArriving(); // the only test that looks at every cell, so it comes last

    /// <summary>Whether a tap would reach the board now.</summary>
    public bool AcceptsInput => Session.State == GameState.Playing && !Session.InputDisabled;

    /// <summary>The top item of each cell in the symbols of level files, top row first. Obstacles are all <c>x</c>.</summary>
    public string[] Rows =>
        [.. Board.Chunk(Board.Width).Reverse().Select(row => string.Concat(row.Select(SymbolOf)))];

    /// <summary>
    /// What a play scene is made of, which is the same for every level: it is put together once, and each level gets a
    /// scope of its own under it, with its level, its own overlay manager and whatever it adds or replaces. The scene's
    /// module registers no single instance, so every scene is made anew and no level meets what the one before it left;
    /// one that it registered would be shared by all the levels of a process here.
    /// </summary>
    private static readonly Lazy<ILifetimeScope> Scenes = new(() =>
    {
        var builder = new ContainerBuilder();
        builder.RegisterModule<GameplayModule>();
        return builder.Build();
    });

    /// <summary>Loads a play scene with one level and no player profile. The board has yet to appear.</summary>
    /// <param name="register">Adds services, or replaces them.</param>
    /// <param name="prepare">Adjusts the scene before its level starts.</param>
    public static PlayScene Load(
        HeadlessHost host, LevelData level, Action<ContainerBuilder>? register = null, Action<PlayScene>? prepare = null)
    {
        host.Run(Localization.LoadLanguageStringsAsync());
        var scope = Scenes.Value.BeginLifetimeScope(builder =>
        {
            builder.RegisterModule<MaskingModule>();
            builder.RegisterInstance(new StandaloneLevels(level)).AsSelf().AsImplementedInterfaces();
            register?.Invoke(builder);
        });

        scope.Resolve<MaskingManager>().StartAsync().Forget();
        var scene = Stage.Load(scope.Resolve<PlayScene>());
        scope.AddTo(Stage.Root);
        prepare?.Invoke(scene);
        host.Run(scene.Activate(CancellationToken.None));
        return scene;
    }

    public static Vector2 ScreenPointOf(int x, int y) =>
        Camera.WorldToScreen(BoardCoordinateExtensions.GetCellWorldPosition(x, y));

    /// <summary>Takes two frames; the tap lands in the second.</summary>
    public void Tap(int x, int y) => host.Tap(ScreenPointOf(x, y));

    public BoosterButton ButtonOf(BoosterType type) => scene.ZezurUIContainer.HudController.GetBoosterButton((int)type - 1);

    public void TapBooster(BoosterType type) => host.Tap(ButtonOf(type));

    /// <summary>Taps a button of the shuffle's confirmation. False when that is not open.</summary>
    public bool AnswerShuffle(bool confirm)
    {
        if (scene.ZezurUIContainer.SafeAreaRoot.Find<ShuffleBoosterPopup>() is not { IsLive: true } popup)
        {
            return false;
        }

        host.Tap(popup.Find(confirm ? "ShuffleButton" : "CancelButton")!);
        return true;
    }

    /// <summary>Selects a booster and uses it on a cell, or confirms it.</summary>
    public void UseBooster(BoosterType type, int x = 0, int y = 0)
    {
        TapBooster(type);
        if (!AnswerShuffle(confirm: true))
        {
            Tap(x, y);
        }
    }

    public void Swipe(int x, int y, Vector2Int direction) =>
        host.Drag(ScreenPointOf(x, y), ScreenPointOf(x + direction.X, y + direction.Y), frames: 2);

    /// <summary>
    /// Steps until the board has been at rest for two frames, since the first may start a shuffle or a placement.
    /// </summary>
    /// <returns>False when that did not happen within the limit of game time.</returns>
    public bool TrySettle(double limitSeconds = GameDriver.PatienceSeconds)
    {
        var end = Time.Real + limitSeconds;
        for (var calmFrames = 0; calmFrames < 2; calmFrames = IsAtRest ? calmFrames + 1 : 0)
        {
            if (Time.Real > end)
            {
                return false;
            }

            host.Step();
        }

        return true;
    }

    /// <summary>What is still held or out of place. On a board at rest, each entry is a fault.</summary>
    public List<string> FindLeaks()
    {
        var leaks = Session.GetHolds();
        if (Session.State == GameState.Playing)
        {
            leaks.AddRange(Session.InputDisabled.GetLocks().Select(key => $"input lock {key}"));
        }

        foreach (var cell in Board)
        {
            if (cell.Container is { } container && FindFault(container) is { } fault)
            {
                leaks.Add($"{fault} on {cell.Coordinate}");
            }
        }

        return leaks;
    }

    /// <summary>Whether an item is still being spawned or formed on the board.</summary>
    private bool IsAnyItemArriving()
    {
        foreach (var cell in Board)
        {
            if (cell.Container?.Item?.MoveType is MoveType.SpawnGenerator or MoveType.SICreation)
            {
                return true;
            }
        }

        return false;
    }

    private static string? FindFault(Gameplay.IContainer container) => container switch
    {
        { Item: null } => "empty container",
        { MoveType: not MoveType.Stable } => $"container in {container.MoveType}",
        { Item.MoveType: not MoveType.Stable } => $"item in {container.Item.MoveType}",
        _ when Vector2.Distance(container.View.Node.WorldPosition, container.Coordinate.GetCellWorldPosition()) > 0.01f =>
            "misplaced view",
        _ => null,
    };

    private static char SymbolOf(ICell cell) => cell.PriorItem?.ObjectID switch
    {
        null => cell.Type switch
        {
            CellType.GameArea => '.',
            CellType.Blocked => '#',
            _ => '-',
        },
        <= ObjectIDs.SpecialColorBomb and var id => " rbgypoJVHBC"[(int)id],
        _ => 'x',
    };
}
