/*
 * Models an obstacle whose first hit breaks a cover and whose later hits give one goal each.
 * OnDamaged remembers the source of the cover hit, and CanBeDamaged then refuses that source, so
 * one action cannot both open the doors and take a can. GetDamageCount plays the same rules
 * forward over a list of damages without changing _coverSource.
 */
namespace Kelbrine.Gameplay;

/// <summary>The cabinet: one action breaks its doors, and after that every cell that is hit gives a can.</summary>
public sealed class TwoByTwoControllerObstacle : MultiCellControllerObstacle
{
    private static readonly HashSet<ulong> CountedRockets = [];

    private ITwoByTwoObstacleView _view = null!;
    private ulong? _coverSource;

    protected override HitRule Rule => HitRule.EveryHit;

    public override void Initialize()
    {
        base.Initialize();
        _view = (ITwoByTwoObstacleView)Item.View;
    }

    /// <summary>
    /// The field is null until the cover breaks, and no source equals null, so the second test
    /// passes until then.
    /// </summary>
    public override bool CanBeDamaged(Damage damage) => base.CanBeDamaged(damage) && SourceOf(damage) != _coverSource;

    public override void OnDamaged(Damage damage)
    {
        // Health is expected to be lowered already: with a total of 5, the first hit arrives here
        // at 4.
        if (CurrentHealth + 1 == TotalHealth)
        {
            _coverSource = SourceOf(damage);
        }
        else
        {
            CollectOneGoal();
        }

        _view.SetHealth(CurrentHealth);
    }

    public override void OnDestroying(Damage damage)
    {
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages)
    {
        CountedRockets.Clear();
        var cover = _coverSource;
        var count = 0;
        for (var i = 0; i < damages.Count && count < CurrentHealth; i++)
        {
            var damage = damages[i];
            var source = SourceOf(damage);
            if (!CanBeDamaged(damage) || source == cover)
            {
                continue;
            }

            // A combo rocket counts once, however many of the damages it causes, and not at all if
            // LBRocketDamagedBy already holds it.
            if (damage.DamageType != DamageType.LineBombCombo
                || (!LBRocketDamagedBy.Contains(source) && CountedRockets.Add(source)))
            {
                // The first counted hit becomes the cover hit of the prediction: at a full health
                // of 5, ordinary hits from sources 7, 7 and 8 count 2, which makes one goal.
                cover ??= source;
                count++;
            }
        }

        return count;
    }

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) =>
        Math.Max(0, GetDamageCount(damages) - (CurrentHealth == TotalHealth ? 1 : 0));

    private static ulong SourceOf(Damage damage) =>
        damage.DamageType == DamageType.LineBombCombo ? damage.LBRocketSourceId : damage.SourceId;
}

/// <summary>A further cell of the cabinet.</summary>
public sealed class TwoByTwoDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the cabinet.</summary>
public interface ITwoByTwoObstacleView : IMultiCellItemView
{
    void SetHealth(int health);
}
