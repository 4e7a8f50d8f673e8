using Quorvane.Platform.Basics;

namespace Kelbrine.App;

/// <summary>Chooses the graphics quality once, before the first scene. A restart keeps it.</summary>
public static class Quality
{
    /// <summary>By quality level.</summary>
    private static readonly string[] Keywords = ["MATERIAL_QUALITY_LOW", "MATERIAL_QUALITY_MEDIUM", "MATERIAL_QUALITY_HIGH"];

    public static KelbrineQualitySettings? Instance { get; private set; }

    /// <summary>The one keyword that is on.</summary>
    public static string? EnabledKeyword { get; private set; }

    public static void Initialize() => Instance = KelbrineQualitySettings.Initialize(SimpleQuality.Medium, true, OnApplyQuality);

    private static void OnApplyQuality(KelbrineQualitySettings.QualitySwitch change) =>
        EnabledKeyword = Keywords[(int)change.NewRuntimeQuality];
}

/// <summary>Quality settings that announce every switch, also one to the level that is already set.</summary>
public sealed class KelbrineQualitySettings(SimpleQuality defaultQuality) : SimpleQualitySettings(defaultQuality)
{
    public static KelbrineQualitySettings Initialize(
        SimpleQuality defaultQuality, bool usePersistedOrDeviceQuality, Action<QualitySwitch>? onApply)
    {
        var settings = new KelbrineQualitySettings(defaultQuality);
        settings.OnApplyQuality += onApply;
        var quality = usePersistedOrDeviceQuality && settings.TryGetPersistedOrDeviceQuality(out var found) ? found : defaultQuality;
        settings.Initialize(quality, SimpleContext.Default);
        return settings;
    }

    protected override bool ShouldApplyQualitySwitch(QualitySwitch change) => true;
}

/// <summary>Switches a decoration off when it is created on the lowest quality.</summary>
public sealed class HideOnLowQuality : Component
{
    protected override void OnCreate() => Node.Active &= EngineQuality.Level != (int)SimpleQuality.Low;
}
