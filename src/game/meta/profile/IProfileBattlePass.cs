namespace Kelbrine.Meta.Profile;

/// <summary>What the profile needs of the battle pass: whether it runs at all, for the premium pass's line.</summary>
public interface IProfileBattlePass
{
    bool IsDisabled();
}
