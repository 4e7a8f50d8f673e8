/*
 * Fills a fresh catalogue with the cube of each colour, the pools for the board's own views and
 * the list of basic systems. BoardCatalogue.Collect calls Register once, before it asks any
 * IBoardContent. That order matters: AddPool keeps the first definition of a key, so later content
 * cannot replace a pool made here, and within a stage these systems precede those added later.
 */
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The cubes, and the pools and systems that every board needs. It is registered before all other content.</summary>
internal static class BoardCoreContent
{
    private const int CellCount = BoardSortingOrders.MaxBoardWidth * BoardSortingOrders.MaxBoardHeight;
    private const int CubesPerColor = 32;

    public static void Register(BoardCatalogue catalogue)
    {
        foreach (var id in ObjectIDHelper.ZezurIds)
        {
            AddCube(catalogue, id);
        }

        // With everyLevel the key also goes into MustToHaveKeys, so the pool is needed whatever
        // the level's file names. CellCount gives one view for each cell of the largest board.
        catalogue.AddPool(PoolKey.Cell, () => new CellMonoView(), CellCount, everyLevel: true);
        catalogue.AddPool(PoolKey.Container, () => new ContainerMonoView(), CellCount, everyLevel: true);
        catalogue.AddPool(PoolKey.BoardBackground, () => new BoardBackgroundMonoView(), CellCount, everyLevel: true);
        catalogue.AddPool(PoolKey.HintComboEffect, () => new ComboHintEffect(), everyLevel: true);
        AddSystems(catalogue);
    }

    private static void AddCube(BoardCatalogue catalogue, ObjectIDs id)
    {
        // The delegate builds new components at each call, so its results share no state. Colour,
        // goal and pool key are all cast from the one id, so these enums must keep equal numbers
        // for every id in ZezurIds.
        var cube = new GamePlayCube(() =>
            [new Zezur { MatchColor = (Color)id }, new Gravity(), new Movement { IsAllowingDiagonalMovement = true }])
        {
            ObjectID = id,
            GoalType = (GoalType)id,
            PoolKey = (PoolKey)id,
            Type = ObjectType.DynamicInteractive,
            MaskFillsWholeGrid = true,
        };
        catalogue.AddTemplate(cube);
        catalogue.AddPool(cube.PoolKey, () => new CubeMonoView((Color)id), CubesPerColor);
        // The word is the id's name in lower case, and it always yields this one shared template.
        // A word that is already registered makes the dictionary throw.
        catalogue.AddItemKind(id.ToString().ToLowerInvariant(), _ => cube);
    }

    private static void AddSystems(BoardCatalogue catalogue)
    {
        // First to start and so last to end: it calls back the views that the other systems have left.
        catalogue.AddSystem<BoardItemViewSystem>(SystemStage.Services);
        catalogue.AddSystem<BoardItemSystem>(SystemStage.Services);
        catalogue.AddSystem<WaitStateSystem>(SystemStage.Services);
        catalogue.AddSystem<InteractionLockSystem>(SystemStage.Services);
        catalogue.AddSystem<GoalSystem>(SystemStage.Services);
        catalogue.AddSystem<CellViewSystem>(SystemStage.Services);
        catalogue.AddSystem<CellSystem>(SystemStage.Services);
        catalogue.AddSystem<ContainerViewSystem>(SystemStage.Services);
        catalogue.AddSystem<ContainerSystem>(SystemStage.Services);
        catalogue.AddSystem<GameBoardViewSystem>(SystemStage.Services);
        catalogue.AddSystem<GameBoardSystem>(SystemStage.Services);
        catalogue.AddSystem<FallViewSystem>(SystemStage.Services);
        catalogue.AddSystem<ZezurGroupingSystem>(SystemStage.Services);
        catalogue.AddSystem<ZezurInteractionSystem>(SystemStage.Services);

        catalogue.AddSystem<GameBoardPainterSystem>(SystemStage.Board);
        catalogue.AddSystem<BoardBackgroundSystem>(SystemStage.Board);
        catalogue.AddSystem<DamagingSystem>(SystemStage.Board);
        catalogue.AddSystem<FallSystem>(SystemStage.Board);
        catalogue.AddSystem<DestroyerSystem>(SystemStage.Board);
        catalogue.AddSystem<ShuffleSystem>(SystemStage.Board);
        catalogue.AddSystem<InputSystem>(SystemStage.Board);

        // SystemTypes sorts stably by stage, so Rules systems that other content adds later still
        // come before these.
        catalogue.AddSystem<ZezurSymbolSystem>(SystemStage.Observers);
        catalogue.AddSystem<HintSystem>(SystemStage.Observers);
        catalogue.AddSystem<AnalyticsSystem>(SystemStage.Observers);
    }
}
