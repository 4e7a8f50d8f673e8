using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Gameplay;

/// <summary>Knows which playable cells can still change by falling, so that the rest can count as settled meanwhile.</summary>
public sealed class FallGraph
{
    private readonly CellDictionary<FallNode> _nodeOfCell;
    private readonly IGameBoard _board;
    private readonly Queue<FallNode> _processQueue = new();
    private bool _isJudged;

    /// <summary>From the bottom row up, so that every node comes after those that its edges lead to.</summary>
    private readonly List<FallNode> _nodes = [];

    public FallGraph(IGameBoard board)
    {
        _board = board;
        _nodeOfCell = new(board.Width, board.Height);
        foreach (var cell in board.Where(cell => cell.IsGameArea))
        {
            var at = cell.Coordinate;
            var node = new FallNode(
                (Cell)cell, (Cell?)board.GetCell(at.Down), (Cell?)board.GetCell(at.Left), (Cell?)board.GetCell(at.Right))
            {
                DownNode = FindNodeBelow(at),
                DownLeftNode = NodeAt(at.DownLeft),
                DownRightNode = NodeAt(at.DownRight),
            };
            _nodes.Add(node);
            _nodeOfCell.Add(cell, node);
        }

        // Each node goes in as a seed and once from each of the three above it at most, so the queue never has to grow.
        _processQueue.EnsureCapacity(4 * _nodes.Count);
    }

    public bool TryGetNode(BoardCoordinate coordinate, [NotNullWhen(true)] out FallNode? node) =>
        (node = NodeAt(coordinate)) is not null;

    public bool IsUnstable(ICell cell) => _nodeOfCell[cell] is { IsUnstable: true };

    /// <summary>
    /// Reads every cell, and judges the nodes again only when one of them reads differently from the last time: what the
    /// nodes are judged from is all read here, so the same readings give the same judgement.
    /// </summary>
    public void Refresh()
    {
        var isChanged = !_isJudged;
        foreach (var node in _nodes)
        {
            isChanged |= node.ReadCell();
        }

        if (!isChanged)
        {
            return;
        }

        _isJudged = true;
        foreach (var node in _nodes)
        {
            node.ClearFlow();
            if (node.IsSeed)
            {
                _processQueue.Enqueue(node);
            }
        }

        while (_processQueue.TryDequeue(out var node))
        {
            node.Spread(_processQueue);
        }

        foreach (var node in _nodes)
        {
            node.JudgeItem();
        }
    }

    private FallNode? NodeAt(BoardCoordinate at) => _board.GetCell(at) is { } cell ? _nodeOfCell[cell] : null;

    /// <summary>A straight fall crosses voids, but not walls.</summary>
    private FallNode? FindNodeBelow(BoardCoordinate at) =>
        _board.GetCell(at.Down) is { Type: not CellType.Blocked } ? NodeAt(at.Down) ?? FindNodeBelow(at.Down) : null;

    /// <summary>One playable cell, and the cells that an item could fall to from it.</summary>
    /// <remarks>
    /// It reads the board through its own sealed types rather than their interfaces: every frame in which anything falls
    /// reads every cell.
    /// </remarks>
    public sealed class FallNode(Cell cell, Cell? downCell, Cell? leftCell, Cell? rightCell)
    {
        private BoardItem? _item;
        private Gravity? _gravity;
        private bool _isCaged;
        private bool _isFalling;
        private bool _isDestroying;
        private bool _isGravityAllowed;
        private bool _hasContainer;
        private bool _canSpawn;

        // The cell's first item, which the nodes beside and above read to see whether it lets items slide past.
        private BoardItem? _priorItem;
        private bool _isPriorDestroying;
        private bool _isVisited;
        private bool _isInFlow;

        public ICell Cell => cell;
        public FallNode? DownNode { get; init; }
        public FallNode? DownLeftNode { get; init; }
        public FallNode? DownRightNode { get; init; }

        /// <summary>Whether the item is being destroyed, or may lose what it stands on.</summary>
        public bool IsItemUnstable { get; private set; }

        public bool IsUnstable => _isInFlow || IsItemUnstable;

        public bool CanGoDown =>
            DownNode is { _isCaged: false } below && (below.IsEmpty || below._isDestroying) && MayTake(Gravity.Down);

        public bool CanGoDownLeft =>
            DownLeftNode is { IsEmpty: true } && MayTake(Gravity.DownLeft) && NodeAllowDiagonal(leftCell);
        public bool CanGoDownRight =>
            DownRightNode is { IsEmpty: true } && MayTake(Gravity.DownRight) && NodeAllowDiagonal(rightCell);

        internal bool IsSeed => _isGravityAllowed || (_canSpawn && !_hasContainer && !_isCaged);

        private bool IsEmpty => !_isCaged && (_item is null || _isFalling);

        /// <summary>Reads what the node is judged from, and says whether any of it differs from the last reading.</summary>
        internal bool ReadCell()
        {
            var container = (Container?)cell.Container;
            var item = (BoardItem?)container?.Item;
            var isCaged = cell.IsUnderCage;
            var gravity = isCaged ? null : item?.Gravity;
            var isFalling = item is not null && container!.MoveType.IsFall();
            var isDestroying = item is { IsGettingDestroyed: true };
            var isGravityAllowed = gravity is { IsGravityAllowed: true };
            var prior = (BoardItem?)cell.PriorItem;
            var isPriorDestroying = prior is { IsGettingDestroyed: true };
            var canSpawn = cell.CanSpawn;
            if (item == _item && gravity == _gravity && isCaged == _isCaged && isFalling == _isFalling
                && isDestroying == _isDestroying && isGravityAllowed == _isGravityAllowed
                && (container is not null) == _hasContainer && canSpawn == _canSpawn && prior == _priorItem
                && isPriorDestroying == _isPriorDestroying)
            {
                return false;
            }

            (_item, _gravity, _isCaged, _isFalling, _isDestroying) = (item, gravity, isCaged, isFalling, isDestroying);
            (_isGravityAllowed, _hasContainer, _canSpawn) = (isGravityAllowed, container is not null, canSpawn);
            (_priorItem, _isPriorDestroying) = (prior, isPriorDestroying);
            return true;
        }

        internal void ClearFlow() => _isVisited = _isInFlow = false;

        /// <summary>Marks the node if something can pass through it, and hands on the nodes that it could pass to.</summary>
        internal void Spread(Queue<FallNode> queue)
        {
            if (_isVisited)
            {
                return;
            }

            _isVisited = true;
            _isInFlow = _item is null || _isDestroying;
            if (_item is null || (!_isDestroying && _isGravityAllowed))
            {
                _isInFlow |= _isFalling;
                Follow(CanGoDown, DownNode, queue);
                Follow(CanGoDownLeft, DownLeftNode, queue);
                Follow(CanGoDownRight, DownRightNode, queue);
            }
        }

        /// <summary>Needs the nodes below to have been judged already.</summary>
        internal void JudgeItem() => IsItemUnstable = _isDestroying
            || (_gravity is not null
                && ((DownNode is { IsUnstable: true } && MayTake(Gravity.Down))
                    || (DownLeftNode is { IsUnstable: true } && MayTake(Gravity.DownLeft))
                    || (DownRightNode is { IsUnstable: true } && MayTake(Gravity.DownRight))));

        private static BoardItem? SolidItemIn(Cell? flank) =>
            flank is { IsGameArea: true, PriorItem: BoardItem { IsAllowingDiagonalMovement: false } item } ? item : null;

        private void Follow(bool isOpen, FallNode? next, Queue<FallNode> queue)
        {
            if (isOpen)
            {
                queue.Enqueue(next!);
                _isInFlow = true;
            }
        }

        private bool MayTake(Vector2Int direction) => _item is null || _gravity?.AllowedDirections.Contains(direction) == true;

        /// <summary>Nothing squeezes between two solid items, or between a solid item and a wall.</summary>
        private bool NodeAllowDiagonal(Cell? side) => SolidItemIn(side) is not { } beside
            || (downCell is { IsGameArea: true }
                && (beside.IsGettingDestroyed || SolidItemIn(downCell) is not { IsGettingDestroyed: false }));
    }
}
