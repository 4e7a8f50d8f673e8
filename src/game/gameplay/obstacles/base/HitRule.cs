namespace Kelbrine.Gameplay;

/// <summary>How often one family of damage may hurt an obstacle.</summary>
public enum HitLimit
{
    Never,
    Always,
    OncePerSource,

    /// <summary>Once for the row and once for the column of a line-and-bomb combo.</summary>
    OncePerDirection,
}

/// <summary>What hurts an obstacle: special damage, the line-and-bomb combo, and a blast beside it.</summary>
public readonly record struct HitRule(HitLimit Special, HitLimit LineBomb, HitLimit Blast)
{
    public static readonly HitRule Untouchable = new(HitLimit.Never, HitLimit.Never, HitLimit.Never);

    /// <summary>Every special hit counts, and a blast counts once however many of its cubes touch.</summary>
    public static readonly HitRule EverySpecialHit = new(HitLimit.Always, HitLimit.OncePerDirection, HitLimit.OncePerSource);

    /// <summary>One action is one hit, whichever cells it reaches.</summary>
    public static readonly HitRule OncePerAction = new(HitLimit.OncePerSource, HitLimit.OncePerDirection, HitLimit.OncePerSource);

    public static readonly HitRule EveryHit = new(HitLimit.Always, HitLimit.Always, HitLimit.Always);

    public HitRule WithoutBlasts => this with { Blast = HitLimit.Never };

    /// <summary>The limit for this damage; a blast only counts for the item that lay on top when it went off.</summary>
    public HitLimit LimitFor(Damage damage, IBoardItem mainItem)
    {
        if (damage.DamageType == DamageType.LineBombCombo)
        {
            return LineBomb;
        }

        if (damage.DamageType.IsAnySpecialDamage())
        {
            return Special;
        }

        return damage.IsNeighbourDamageForPriorItem(mainItem) ? Blast : HitLimit.Never;
    }
}
