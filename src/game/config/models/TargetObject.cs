namespace Kelbrine.Config;

/// <summary>What the milestone event counts.</summary>
public enum TargetObject
{
    None = 0,
    CubeRed = 1,
    SpecialItemPlusBreaker = 2,
}
