using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Uses the player's stay in the menu to warm the next level up and to fetch the switches that may have changed.</summary>
public sealed class MenuRefresh(LevelExchangeManager levels, IConfigurationManager configuration) : IMenuFeature
{
    public void SceneVisible(CancellationToken token)
    {
        levels.WarmLevelData(token).Forget();
        configuration.TryFetchMany([Scope.SystemSafety, Scope.FeatureFlags], token).Forget();
    }
}
