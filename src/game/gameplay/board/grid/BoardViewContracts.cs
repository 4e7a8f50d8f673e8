namespace Kelbrine.Gameplay;

/// <summary>A view that the board's rules drive. Every such view is a node.</summary>
public interface IBoardNodeView : IDisposable
{
    /// <summary>The node to move or to hang under another.</summary>
    Node Node => (Node)this;
}

/// <summary>The view of the whole board: its camera fit, its entrance and its shake.</summary>
public interface IGameBoardView : IBoardNodeView
{
    /// <summary>The width of one cell in screen pixels.</summary>
    float OneUnitSizeScreenPoint { get; }

    /// <summary>The width of one cell in canvas units.</summary>
    float OneUnitSizeCanvasPoint { get; }

    bool DidAppear { get; }

    void Initialize(GameSession session, IGameBoard board);

    void Shake(Action? onFinished, float duration, float strength, int vibrato, float randomness);

    void PlayAppearAnim();
}

/// <summary>The view of one cell, under which its container and its layered items hang.</summary>
public interface ICellView : IBoardNodeView
{
    void Initialize(ICell cell);

    void Attach(IContainerView containerView, bool reset);

    void Detach(IContainerView containerView);

    /// <summary>Takes an item that lies above or below the container.</summary>
    void AttachLayered(IBoardItemView itemView);

    void DetachLayered(IBoardItemView itemView);
}

/// <summary>The view of one container, which carries the view of its item.</summary>
public interface IContainerView : IBoardNodeView
{
    int Id { get; }
    BoardCoordinate Coordinate { get; }
    MoveType MoveType { get; }
    bool IsMovementPaused { get; }
    IBoardItemView? Item { get; }

    void Initialize(IContainer container);

    void ResetView();

    void Attach(IBoardItemView itemView);

    void Detach(IBoardItemView itemView);

    void AnimateFall();

    void AnimateLand();
}

/// <summary>Animates the steps of the fall, one cell at a time.</summary>
public interface IFallView : IBoardNodeView
{
    /// <summary>Plays one step; reports once when the item crosses into the target and once when it arrives.</summary>
    void Fall(IContainerView view, BoardCoordinate target, MoveType moveType, Action onLogicalTrigger, Action onComplete);

    /// <summary>Ends a step. The item lands unless it gets its next step before the next frame.</summary>
    void StopFall(IContainerView view);

    void PauseFall(IContainerView view);

    void ResumeFall(IContainerView view);

    /// <summary>Drops a step without a landing.</summary>
    void CancelFall(IContainerView view);

    /// <summary>Makes room for this many steps at once, so that a board that falls whole allocates nothing.</summary>
    void Reserve(int steps);
}

/// <summary>Slides shuffled cubes to their new cells.</summary>
public interface IShuffleView : IBoardNodeView
{
    /// <summary>Calls each of the three callbacks once, in order.</summary>
    Task Shuffle(
        IReadOnlyDictionary<IContainer, BoardCoordinate> targets, Action onStarted, Action onConvertItem, Action onFinished);
}
