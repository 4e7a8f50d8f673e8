using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>What the rules ask of every combo's view.</summary>
public interface IComboView : IDisposable
{
    void Initialize(Combo combo);

    void SetCoordinate(BoardCoordinate coordinate);

    void MergeSpecialItems(ISpecialItemView mainItem, ISpecialItemView secondaryItem, Action? completeCallback);

    /// <summary>Calls back once nothing is left to play; at once when that is already so.</summary>
    void WaitFullyFinished(Action callback);
}

/// <summary>A combo view that reports each cell once as its blast reaches it, then the unlock.</summary>
public interface IExplodingComboView : IComboView
{
    void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback);
}

/// <summary>The view of two line breakers.</summary>
public interface IComboLineLineView : IExplodingComboView;

/// <summary>The view of a line breaker with a bomb.</summary>
public interface IComboLineBombView : IExplodingComboView;

/// <summary>The view of two bombs.</summary>
public interface IBombBombComboView : IExplodingComboView;

/// <summary>The view of a colour bomb that turns cubes into special items.</summary>
public interface IComboColorBombView : IComboView, IBridgingView
{
    void StartBridging(Action allBridgedCallback, Action triggerStartCallback, bool superCt);

    /// <summary>Reports each coordinate once; a true answer means that something went off there.</summary>
    void TriggerItems(List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> triggerCallback, Action unlockCallback);
}

/// <summary>The view of a colour bomb with a line breaker.</summary>
public interface IColorBombLineComboView : IComboColorBombView;

/// <summary>The view of a colour bomb with a plus breaker.</summary>
public interface IColorBombPlusComboView : IComboColorBombView;

/// <summary>The view of a colour bomb with a bomb.</summary>
public interface IColorBombBombComboView : IComboColorBombView
{
    /// <summary>Plays one wave after a delay. Two waves may overlap.</summary>
    void TriggerItems(
        float delay,
        List<BoardCoordinate> coordinates,
        Action commitCallback,
        Func<BoardCoordinate, bool> triggerCallback,
        Action unlockCallback);
}

/// <summary>What the waves of two colour bombs act on, called back without a delegate for each combo.</summary>
public interface IColorBombWaves
{
    /// <summary>Commits the hits of one explosion on every cell.</summary>
    void Commit(int explosion);

    /// <summary>Delivers one explosion's hit on a cell, as its wave reaches it.</summary>
    void Hit(int explosion, ICell cell);

    /// <summary>Comes once, after the last wave, when what it hit has been destroyed.</summary>
    void Unlock();
}

/// <summary>The view of two colour bombs.</summary>
public interface IColorBombColorBombComboView : IComboView
{
    int ExplosionCount { get; }

    /// <summary>For each explosion: one commit, then one hit a cell. The unlock comes once, at the end.</summary>
    void Explode(int totalCellsInBoard, IReadOnlyList<ICell> affectedCells, IColorBombWaves waves);
}

/// <summary>The view of two plus breakers.</summary>
public interface IPlusPlusComboView : IComboView
{
    void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action<ICell> destroyCallback);

    void AttachSubPlusBreaker(IBoardItemView view);
}

/// <summary>The view of a plus breaker that carries another special item.</summary>
public interface IPlusBreakerCourierComboView : IComboView, IJetView
{
    void AttachSpecialItem(IBoardItemView carriedItem, ObjectIDs objectId);

    void DetachSpecialItem(IBoardItemView carriedItem);

    void ExplodeOnTakeoff(
        GameSession session, IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback);
}

/// <summary>The view of a plus breaker that carries a line breaker.</summary>
public interface IPlusLineComboView : IPlusBreakerCourierComboView;

/// <summary>The view of a plus breaker that carries a bomb.</summary>
public interface IPlusBombComboView : IPlusBreakerCourierComboView;
