namespace Kelbrine.Gameplay;

/// <summary>The view that draws a multi-cell obstacle.</summary>
public interface IMultiCellItemView : IBoardItemView;

/// <summary>One cell of a free-form obstacle, which draws its share of the common outline.</summary>
public interface IOutlinedObstacleView : IMultiCellItemView
{
    /// <summary>Each flag says whether the cell in that direction belongs to the same obstacle.</summary>
    void SetBorders(bool upLeft, bool up, bool upRight, bool left, bool right, bool downLeft, bool down, bool downRight);
}
