namespace Kelbrine.Gameplay;

/// <summary>Turns a tap or a swipe on a special item into its effect. A Try method is true when it took the input.</summary>
public interface ISpecialComboInteractionSystem : IGameSystem
{
    bool TryHandleClick(ICell cell, out InputsResultingAction result);

    bool TryHandleDragCombo(ICell cell, Vector2Int direction, out InputsResultingAction result);

    InputsResultingAction CanSwipeSpecialItem(ICell cell, Vector2Int direction);

    bool TryHandleDragSpecialItem(ICell cell, Vector2Int direction, out InputsResultingAction result);
}
