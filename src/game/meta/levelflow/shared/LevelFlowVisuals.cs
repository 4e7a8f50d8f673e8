/*
 * Registers a prefab factory for each picture under a fixed address, so that a popup can name its
 * picture by a string, as a VisualSlot does when it loads one. The addresses must stay the same as
 * those that callers pass.
 */
using Kelbrine.Config;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The pictures of boosters and lives that popups ask for by address.</summary>
public sealed class LevelFlowVisuals : IAssetSource
{
    public const string LineBreaker = "SILineBreakerVisual";
    public const string Bomb = "SIBombVisual";
    public const string ColorBomb = "SIColorBombVisual";
    public const string Life = "LifeVisual";
    public const string UnlimitedLife = "UnlimitedLifeVisual";

    private const float Side = 232;

    private static readonly (string Address, ResourceType Shown)[] Visuals =
    [
        (LineBreaker, ResourceType.PreLevelLineBreaker),
        (Bomb, ResourceType.PreLevelBomb),
        (ColorBomb, ResourceType.PreLevelColorBomb),
        ("BoosterHammerPopupVisual", ResourceType.BoosterHammer),
        ("BoosterHorizontalPopupVisual", ResourceType.BoosterHorizontal),
        ("BoosterVerticalPopupVisual", ResourceType.BoosterVertical),
        ("BoosterShufflePopupVisual", ResourceType.BoosterShuffle),
        (UnlimitedLife, ResourceType.UnlimitedLife),
    ];

    public void Register(AssetRegistry assets)
    {
        foreach (var (address, shown) in Visuals)
        {
            // Each pass of the loop has its own variables, so every factory keeps the resource
            // type of its own row.
            assets.AddPrefab(address, () => Pictures.Hero(shown.IconKey(), Side));
        }

        // Stands outside the table because its icon is named directly instead of coming from a
        // resource type.
        assets.AddPrefab(Life, () => Pictures.Hero("resources/heart-broken", Side));
    }
}
