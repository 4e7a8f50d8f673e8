using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quorvane.Platform;

/// <summary>A player's account on the account service.</summary>
public interface IPlayerAccount
{
    string TenantId { get; set; }
    string Id { get; set; }
    string? SecurityToken { get; set; }
    DateTime BannedUntil { get; }
    string? BanReason { get; }
    DateTime LastLogin { get; }
    DateTime CreatedAt { get; }
    DateTime UpdatedAt { get; }
    IPlayerAccountData AccountData { get; set; }
}

/// <summary>The device and build that an account last signed in from.</summary>
public interface IPlayerAccountData
{
    /// <summary>The device id.</summary>
    string? Fiu { get; set; }
    string? BundleId { get; set; }
    string? Platform { get; set; }
    string? BuildNumber { get; set; }
    string? DeviceType { get; set; }
    string? ClientVersion { get; set; }
    string? Language { get; set; }
    string? OsVersion { get; set; }
    string? Region { get; set; }
}

/// <summary>An account as the service returns it and as the device stores it.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public sealed record PlayerAccount : IPlayerAccount
{
    public string TenantId { get; set; } = "";
    public string Id { get; set; } = "";

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? SecurityToken { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public DateTime BannedUntil { get; init; }

    public string? BanReason { get; init; }
    public DateTime LastLogin { get; init; }
    public DateTime CreatedAt { get; init; }
    public DateTime UpdatedAt { get; init; }

    /// <summary>Never null, also where the service or an old file says null.</summary>
    [JsonConverter(typeof(ConcreteConverter<PlayerAccountData>))]
    public IPlayerAccountData AccountData
    {
        get;
        set => field = value ?? new PlayerAccountData();
    } = new PlayerAccountData();

    // A record prints every member, and the token must not reach a log.
    public override string ToString() => $"PlayerAccount: Id={Id}";
}

/// <inheritdoc cref="IPlayerAccountData"/>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public sealed class PlayerAccountData : IPlayerAccountData
{
    public string? Fiu { get; set; }
    public string? BundleId { get; set; }
    public string? Platform { get; set; }
    public string? BuildNumber { get; set; }
    public string? DeviceType { get; set; }
    public string? ClientVersion { get; set; }
    public string? Language { get; set; }
    public string? OsVersion { get; set; }
    public string? Region { get; set; }
}
