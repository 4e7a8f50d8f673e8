using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Economy;

/// <summary>Tells how the game's previous process ended.</summary>
public sealed class AppQuitManager(AnalyticsManager analytics, IConfigurationManager configuration, IProcessExitHistory history)
    : Manager
{
    private readonly IAppQuitPlatform _platform = new AppQuitPlatformAndroid(history);

    public override bool IsCore => false;

    public AppQuitInfo QuitInfo => _platform.QuitInfo;

    /// <summary>From now on the previous run counts as ended by the player.</summary>
    public void ResetInfo() => _platform.Reset();

    protected override IReadOnlyList<IManager> GetDependencies() => [analytics, configuration];

    protected override Task Initialize(CancellationToken cancellation)
    {
        _platform.Init();
        SetReady();
        return Task.CompletedTask;
    }
}
