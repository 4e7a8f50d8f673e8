using Newtonsoft.Json.Serialization;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform;

/// <summary>Options of the account manager.</summary>
public readonly record struct PlatformAccountManagerOptions(
    Action? FacebookInitializationHandler = null, bool DisableAutomaticAuthentication = false);

/// <summary>Options of the friends service.</summary>
public readonly record struct FriendsOptions(Action<Result<FriendshipStarted>>? OnInviteClaimed);

/// <summary>Options of the audience service. Without an address, that of the environment is used.</summary>
public sealed record AudienceOptions(string? ApiUrl = null)
{
    /// <summary>The audience service of the production environment, from the setting "hosts.audience".</summary>
    public static string KProductionUrl => PlatformServices.AudienceHost.Address;

    /// <summary>The audience service of every other environment, from the setting "hosts.audienceStaging".</summary>
    public static string KStagingUrl => PlatformServices.Named("audienceStaging").Address;
}

/// <summary>Identifies the game to the audience service.</summary>
public sealed class LiveOpsOptions
{
    public int GameId { get; set; }
    public string? ApiToken { get; set; }
}

/// <summary>The texts of the dialog that offers to repeat a purchase after an internal error.</summary>
public sealed class RetryPopupConfig
{
    public string Title { get; set; } = "Retry purchase";
    public string Message { get; set; } = "Purchase was not completed due to an internal error. Please try again.";
    public string RetryButtonTitle { get; set; } = "Try again";
    public string CancelButtonTitle { get; set; } = "Cancel";

    public override string ToString() =>
        $"Title: {Title}; Message: {Message}; Retry Button Title: {RetryButtonTitle}; Cancel Button Title: {CancelButtonTitle}";
}

/// <summary>Writes every JSON property name in upper case.</summary>
public sealed class UpperCaseNamingStrategy : CamelCaseNamingStrategy
{
    protected override string ResolvePropertyName(string name) => name.ToUpperInvariant();
}
