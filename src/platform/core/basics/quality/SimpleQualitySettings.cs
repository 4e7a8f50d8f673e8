namespace Quorvane.Platform.Basics;

/// <summary>Three qualities, numbered as the engine's levels are.</summary>
public enum SimpleQuality
{
    Low,
    Medium,
    High,
}

/// <summary>The one context of <see cref="SimpleQualitySettings"/>.</summary>
public enum SimpleContext
{
    Default,
}

/// <summary>Quality settings with three levels, two device tiers to a level.</summary>
public class SimpleQualitySettings(SimpleQuality defaultQuality)
    : QualitySettings<SimpleQuality, SimpleContext, SimpleQuality>(defaultQuality, new PlayerPrefsPersistence<SimpleQuality>())
{
    protected override SimpleQuality SelectRuntimeQuality(SimpleQuality baseQuality, SimpleContext context) => baseQuality;

    protected override bool TryClassifyDevice(DeviceSpecs device, string? tier, out SimpleQuality quality)
    {
        SimpleQuality? found = tier switch
        {
            "Tier 1" or "Tier 2" => SimpleQuality.High,
            "Tier 3" or "Tier 4" => SimpleQuality.Medium,
            "Tier 5" or "Tier 6" => SimpleQuality.Low,
            _ => null,
        };
        quality = found ?? SimpleQuality.Low;
        return found is not null;
    }
}
