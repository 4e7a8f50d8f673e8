using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Makes every item of the level.</summary>
public interface IBoardItemSystem : IGameSystem
{
    /// <summary>Makes an item from a copy of the template. The caller places it.</summary>
    /// <param name="afterCopy">Adjusts the copy before the view and the item are made from it.</param>
    IBoardItem Create(GamePlayCube template, Action<GamePlayCube>? afterCopy = null);
}

/// <summary>Takes item views from their pools.</summary>
public interface IBoardItemViewSystem : IGameSystem
{
    IBoardItemView Create(GamePlayCube template);
}

/// <summary>Numbers the items of a level from 0.</summary>
public sealed class BoardItemSystem : SystemBase<IBoardItemSystem>, IBoardItemSystem
{
    private IBoardItemViewSystem _boardItemViewSystem = null!;
    private int _idCounter;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _boardItemViewSystem = Session.RequireSystem<IBoardItemViewSystem>();
        _idCounter = 0;
    }

    public IBoardItem Create(GamePlayCube template, Action<GamePlayCube>? afterCopy = null)
    {
        var copy = template.Copy();
        afterCopy?.Invoke(copy);
        return new BoardItem(_idCounter++, Session, copy, _boardItemViewSystem.Create(copy));
    }
}

/// <summary>Hands out item views, and calls all of them back to their pools when the level ends.</summary>
public sealed class BoardItemViewSystem : SystemBase<IBoardItemViewSystem>, IBoardItemViewSystem
{
    public IBoardItemView Create(GamePlayCube template)
    {
        var isSuper = template.ObjectID == ObjectIDs.SpecialColorBomb && Session.LevelInputData.SuperColorTwist;
        return (IBoardItemView)PoolManager.Instance.GetGameObject(isSuper ? PoolKey.SI_SuperColorBomb : template.PoolKey);
    }

    public override void Dispose()
    {
        base.Dispose();
        Broker.Publish(new BoardItemViewSystemDisposedEvent());
    }
}
