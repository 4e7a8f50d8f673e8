namespace Kelbrine.Gameplay;

/// <summary>Makes the board fall and refill. Any lock that is held keeps the board from counting as settled.</summary>
public interface IFallSystem : IGameSystem
{
    bool IsBoardStabilized { get; }
    bool IsFallEnabled { get; set; }

    /// <summary>Whether some container's descent ends in the cell.</summary>
    bool IsCellTargeted(ICell cell);

    /// <summary>Whether some container's current straight step leads into the cell.</summary>
    bool IsCellSubTargeted(ICell cell);

    bool IsCellStable(ICell cell);

    /// <summary>Whether something could still fall into, through or out of the cell, as of the last frame.</summary>
    bool CanMove(ICell cell);

    void GetSpawnableColors(HashSet<Color> colors);

    void LockFall(string key, IContainer container);

    void UnlockFall(string key, IContainer container);

    /// <summary>No new fall may aim at the cell; with <paramref name="lockCurrent"/>, none under way may enter it.</summary>
    void LockReceive(string key, ICell cell, bool lockCurrent);

    void UnlockReceive(string key, ICell cell, bool unlockCurrent);

    void LockReceiveDiagonal(string key, ICell cell, bool lockCurrent);

    void UnlockReceiveDiagonal(string key, ICell cell, bool unlockCurrent);

    /// <summary>No new fall may start from the cell; with <paramref name="lockCurrent"/>, none under way may leave it.</summary>
    void LockLeave(string key, ICell cell, bool lockCurrent);

    void UnlockLeave(string key, ICell cell, bool unlockCurrent);
}
