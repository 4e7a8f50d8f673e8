/*
 * Gives a board item the behaviour of a coloured cube: which damage it accepts, and what happens
 * when it is destroyed or merged into a special item. Visual changes are passed on to the item's
 * view, which Initialize must have fetched first.
 */
namespace Kelbrine.Gameplay;

/// <summary>A plain coloured cube.</summary>
public sealed class Zezur : GameplayObjectComponent, IReusableComponent
{
    private IZezurView _view = null!;

    public required Color MatchColor { get; init; }

    /// <summary>The pass of the symbols' group search that last reached this cube, and the group that it found it in.</summary>
    internal (int Pass, int Group) SymbolGroupMark { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        // The cast throws at once if the item was given a view of another kind.
        _view = (IZezurView)Item.View;
    }

    public void Reuse() => ForgetHits();

    public override bool CanBeDamaged(Damage damage) =>
        damage.DamageType == DamageType.Normal || damage.DamageType.IsAnySpecialDamage();

    public override void OnDestroying(Damage damage)
    {
        // A null result means that no goal took the cube, so its view is not marked.
        if (GoalSystem.CollectGoal(Item.CollectGoal()) is not null)
        {
            _view.MarkCollectedByItem();
        }

        Broker.Publish(new CubeDestroyed(this));
    }

    public void SetZezurType(ZezurType type) => _view.SetZezurType(type);

    public void MarkFormingSpecialItem() => _view.MarkFormingSpecialItem();

    public void FormSI()
    {
        Item.SetMovementState(MoveType.SIForming);
        _view.AnimateFormSI();
    }

    public Damage GetNeighbourDamage(ulong sourceId, ICell neighbour) => new(sourceId, neighbour, this);
}
