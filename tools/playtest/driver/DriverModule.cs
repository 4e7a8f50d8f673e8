using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Tutorials;

namespace Kelbrine.Playtest;

/// <summary>Fills a new save as if the player had come to a level. Every class here that implements it is found by itself.</summary>
public interface IProfileSeed
{
    /// <summary>Runs before any other manager has read the save.</summary>
    void Write(IDataManager data, int level);
}

/// <summary>What the driver's options change in the root scope.</summary>
internal sealed class DriverModule(DriverOptions options) : Module
{
    private static readonly List<IProfileSeed> Seeds = Discovery.All<IProfileSeed>();

    private bool _isSeeded;

    protected override void Load(ContainerBuilder builder)
    {
        options.Register?.Invoke(builder);
        if (options.FlagsOn.Count + options.FlagsOff.Count > 0)
        {
            builder.RegisterDecorator<IFeatureFlagsManager>((_, _, flags) => new SwitchedFlags(flags, options.FlagsOn, options.FlagsOff));
        }
        if (options.SkipsTutorials)
        {
            Preferences.SetInt(TutorialManager.DebugTutorialKey, 0);
        }

        if (options.Level is not { } level || _isSeeded)
        {
            return;
        }

        _isSeeded = true;
        Preferences.SetInt(ConsentManager.PreferenceKey, ConsentManager.Agreed);

        // Subscribed before the managers are, so it hears first that the save has been read.
        IDisposable? subscription = null;
        subscription = Broker.Subscribe<ManagerStateChange>(change =>
        {
            if (change is { Manager: IDataManager data, NewState: ManagerState.Ready })
            {
                subscription?.Dispose();
                Seed(data, level);
            }
        });
    }

    private static void Seed(IDataManager data, int level)
    {
        if (data.Load<MetaStorage>().LoadingCompleteCount == 0)
        {
            var levels = data.Load<LevelStorage>();
            levels.ActiveLevel = level;
            data.Save(levels);
            Seeds.ForEach(seed => seed.Write(data, level));
        }
    }
}

/// <summary>The served flags, with some switched on and some off.</summary>
internal sealed class SwitchedFlags(IFeatureFlagsManager flags, IReadOnlySet<FeatureFlag> on, IReadOnlySet<FeatureFlag> off) : IFeatureFlagsManager
{
    public ManagerState ManagerState => flags.ManagerState;

    public bool IsCore => flags.IsCore;

    public bool IsFeatureEnabled(FeatureFlag feature) => !off.Contains(feature) && (on.Contains(feature) || flags.IsFeatureEnabled(feature));
}
