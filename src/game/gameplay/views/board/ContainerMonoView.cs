using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The node of one container. Moving it moves the view of its item.</summary>
public sealed class ContainerMonoView : Node, IContainerView
{
    // Every level numbers its containers from 0 again, so each name is written once.
    private static readonly List<string> Names = [];

    private IContainer? _container;

    public int Id { get; private set; }
    public IBoardItemView? Item { get; private set; }

    /// <summary>What gave the view out, to keep it when its pool is full; without one it goes back to the pool.</summary>
    public ContainerViewSystem? Keeper { get; set; }
    public BoardCoordinate Coordinate => _container?.Coordinate ?? default;
    public MoveType MoveType => _container?.MoveType ?? MoveType.Stable;
    public bool IsMovementPaused => _container is { IsMovementPaused: true };

    public void Initialize(IContainer container)
    {
        _container = container;
        Id = container.Id;
        Name = NameOf(Id);
    }

    public void ResetView() => (Position, Rotation) = (Vector2.Zero, 0);

    public void Attach(IBoardItemView itemView)
    {
        Item = itemView;
        Add(itemView.Node).Position = Vector2.Zero;
    }

    public void Detach(IBoardItemView itemView)
    {
        Item = null;
        Stage.Add(itemView.Node);
    }

    public void AnimateFall() => Item?.AnimateFall();

    public void AnimateLand() => Item?.AnimateLand();

    public void Dispose()
    {
        if (_container is not null)
        {
            (_container, Item, Scale) = (null, null, Vector2.One);
            var keeper = Keeper;
            Keeper = null;
            if (keeper?.TryKeep(this) != true)
            {
                PoolManager.SafeReleaseObject(PoolKey.Container, this);
            }
        }
    }

    private static string NameOf(int id)
    {
        while (Names.Count <= id)
        {
            Names.Add($"Container_{Names.Count}");
        }

        return Names[id];
    }
}
