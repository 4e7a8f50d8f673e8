/*
 * Turns a base quality and a context into a runtime quality whose integer value becomes the
 * engine's level. Initialize and later changes go through SetQualityAndContext, which builds a
 * QualitySwitch, lets ModifyQualitySwitch replace it, checks its range and sets the level. Only if
 * ShouldApplyQualitySwitch agrees are the new values stored and announced. The TryGet methods
 * change nothing: they look up a starting quality, which the caller has to pass on. Subclasses
 * supply the mapping and the classification of devices.
 */
namespace Quorvane.Platform.Basics;

/// <summary>Chooses the engine's quality level from a base quality and a context, and announces each switch.</summary>
public abstract class QualitySettings<TBaseQuality, TContext, TRuntimeQuality>(
    TBaseQuality defaultQuality, IQualityPersistence<TBaseQuality>? persistence)
    where TBaseQuality : struct, Enum
    where TContext : struct, Enum
    where TRuntimeQuality : struct, Enum
{
    private const string LogPrefix = "<QualitySettings> ";

    public event Action<QualitySwitch>? OnApplyQuality;

    public TRuntimeQuality CurrentRuntimeQuality { get; private set; }

    public TContext CurrentContext { get; private set; }

    public TBaseQuality CurrentBaseQuality { get; private set; }

    public QualitySwitch? LatestQualitySwitch { get; private set; }

    public TBaseQuality DefaultQuality { get; } = defaultQuality;

    public virtual void Initialize(TBaseQuality initialQuality, TContext initialContext)
    {
        Log($"Quality: {DefaultQuality}, Initialize Context: {initialContext}");
        SetQualityAndContext(initialQuality, initialContext, applyExpensiveChanges: true);
    }

    public void SetQualityAndContext(TBaseQuality baseQuality, TContext context, bool applyExpensiveChanges)
    {
        // The range check and everything after it read the switch that ModifyQualitySwitch
        // returns, so an override that changes the runtime quality is checked as well.
        var change = ModifyQualitySwitch(new QualitySwitch(
            CurrentRuntimeQuality, CurrentContext, CurrentBaseQuality,
            SelectRuntimeQuality(baseQuality, context), context, baseQuality, applyExpensiveChanges));
        var level = Convert.ToInt32(change.NewRuntimeQuality);
        if (level is < 0 or >= EngineQuality.LevelCount)
        {
            LogError($"New runtime quality integer value ({change.NewRuntimeQuality} = {level})"
                + $" is out of range [0; {EngineQuality.LevelCount})");
            // A level out of range leaves the engine, the current values and the latest switch as
            // they were, and no event is raised.
            return;
        }

        // Set before the comparison below, so the engine gets its level even when the switch turns
        // out to change nothing.
        EngineQuality.Level = level;
        if (ShouldApplyQualitySwitch(change))
        {
            // Stored before ApplyQuality, so that handlers of OnApplyQuality already read the new
            // values. LatestQualitySwitch still holds the previous switch until they have
            // returned.
            CurrentRuntimeQuality = change.NewRuntimeQuality;
            CurrentContext = change.NewContext;
            CurrentBaseQuality = change.NewBaseQuality;
            ApplyQuality(change);
            LatestQualitySwitch = change;
        }
    }

    /// <summary>
    /// The device is classified, which reads the tier table, only when no persisted quality is
    /// found.
    /// </summary>
    public bool TryGetPersistedOrDeviceQuality(out TBaseQuality quality) =>
        TryGetPersistedQuality(out quality) || TryGetDeviceQuality(out quality);

    public bool TryGetPersistedQuality(out TBaseQuality quality)
    {
        quality = default;
        return persistence is not null && persistence.TryGetPersistedQuality(out quality);
    }

    public bool TryGetDeviceQuality(out TBaseQuality quality)
    {
        var device = DeviceSpecs.GetCurrentDevice();
        return TryClassifyDevice(device, DeviceSpecs.FindTierForDeviceSlow(device), out quality);
    }

    protected abstract TRuntimeQuality SelectRuntimeQuality(TBaseQuality baseQuality, TContext context);

    protected abstract bool TryClassifyDevice(DeviceSpecs device, string? tier, out TBaseQuality quality);

    protected virtual QualitySwitch ModifyQualitySwitch(QualitySwitch change) => change;

    protected virtual bool ShouldApplyQualitySwitch(QualitySwitch change)
    {
        // ApplyExpensiveChanges is not compared: asking again for the same three values with only
        // that flag changed does not count as a switch.
        if (change is { PreviousRuntimeQuality: { } runtime, PreviousContext: { } context, PreviousBaseQuality: { } quality })
        {
            return !(runtime, context, quality).Equals((change.NewRuntimeQuality, change.NewContext, change.NewBaseQuality));
        }

        // SetQualityAndContext fills the previous values from properties that cannot be null, so a
        // null comes from an override of ModifyQualitySwitch or from a subclass's own call. The
        // switch is then applied, as there is nothing to compare with.
        LogError("Previous quality setting has a null value, review initialization code\n"
            + $"(runtime quality = {change.PreviousRuntimeQuality}, context = {change.PreviousContext}, "
            + $"base quality = {change.PreviousBaseQuality})");
        return true;
    }

    protected virtual void ApplyQuality(QualitySwitch change)
    {
        Log($"Apply Quality: {change.NewRuntimeQuality}");
        OnApplyQuality?.Invoke(change);
    }

    protected virtual void Log(string message) => Kelbrine.Engine.Log.Info(LogPrefix + message);

    protected virtual void LogError(string message) => Kelbrine.Engine.Log.Error(LogPrefix + message);

    /// <summary>The values before and after one change of quality.</summary>
    public sealed record QualitySwitch(
        TRuntimeQuality? PreviousRuntimeQuality,
        TContext? PreviousContext,
        TBaseQuality? PreviousBaseQuality,
        TRuntimeQuality NewRuntimeQuality,
        TContext NewContext,
        TBaseQuality NewBaseQuality,
        bool ApplyExpensiveChanges);
}
