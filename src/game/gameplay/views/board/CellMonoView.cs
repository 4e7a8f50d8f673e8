/*
 * Gives a cell's container and layered items a shared local origin at the centre of the cell.
 */
namespace Kelbrine.Gameplay;

/// <summary>The place of one cell, under which its container and its layered items hang.</summary>
public sealed class CellMonoView : Node, ICellView
{
    public void Initialize(ICell cell)
    {
        var (x, y) = (cell.Coordinate.X, cell.Coordinate.Y);
        (Name, Position) = ($"Cell_{x}_{y}", new Vector2(x + 0.5f, y + 0.5f));
    }

    public void Attach(IContainerView containerView, bool reset)
    {
        containerView.Node.SetParent(this, keepWorld: true);
        // Without a reset the container stays where it stands on screen, so that a move can start
        // from there.
        if (reset)
        {
            containerView.ResetView();
        }
    }

    public void Detach(IContainerView containerView) => LetGo(containerView.Node);

    public void AttachLayered(IBoardItemView itemView) => Add(itemView.Node.At(0, 0));

    public void DetachLayered(IBoardItemView itemView) => LetGo(itemView.Node);

    public void Dispose() => Destroy();

    private void LetGo(Node view)
    {
        // A view that has already moved to another parent stays there, so a late detach cannot
        // undo a newer attach.
        if (view.Parent == this)
        {
            Stage.Add(view);
        }
    }
}
