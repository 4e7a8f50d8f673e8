using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Config;

/// <summary>The emergency switches.</summary>
public sealed class SystemSafetyConfig : CamelCaseConfig
{
    public static SystemSafetyConfig Default { get; } = new();

    public bool MaintenanceEnabled { get; init; }
    [JsonConverter(typeof(NullAsEmptyConverter))]
    public PanicSystemConfig PanicSystem { get; init; }
}

/// <summary>A message to every player.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public readonly record struct PanicSystemConfig
{
    public bool Enabled { get; init; }
    public string? Title { get; init; }
    public string? Message { get; init; }

    /// <summary>The page that the positive button opens. Anything but a web address reads as empty: a plain message.</summary>
    public string? RedirectToUrl { get; init => field = WebAddress.OrEmpty(value); }

    public string? PositiveButton { get; init; }
    public string? NegativeButton { get; init; }
}
