/*
 * Passes each question about a feature to the flags document of the configuration manager, which
 * it names as its dependency.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Config;

/// <summary>Says which features are on. Most managers ask once, at their start.</summary>
public interface IFeatureFlagsManager : IManager
{
    bool IsFeatureEnabled(FeatureFlag feature);
}

/// <inheritdoc cref="IFeatureFlagsManager"/>
public sealed class FeatureFlagsManager(IConfigurationManager configManager) : Manager, IFeatureFlagsManager
{
    public override bool IsCore => true;

    /// <summary>
    /// Looked up again on each access, so flags fetched later show in the next answer. Keep the
    /// result rather than ask in a loop.
    /// </summary>
    public FeatureFlagConfigs Configs => configManager.FeatureFlagConfigs;

    public bool IsFeatureEnabled(FeatureFlag feature) => Configs.IsEnabled(feature);

    protected override IReadOnlyList<IManager> GetDependencies() => [configManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }
}
