using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.MainMenu;

/// <summary>While the player is in the menu, warms the next level up and fetches the switches that may have changed.</summary>
public sealed class MenuRefresh(LevelExchangeManager levels, IConfigurationManager configuration) : IMenuFeature
{
    public void SceneVisible(CancellationToken token)
    {
        levels.WarmLevelData(token).Forget();
        configuration.TryFetchMany([Scope.SystemSafety, Scope.FeatureFlags], token).Forget();
    }
}
