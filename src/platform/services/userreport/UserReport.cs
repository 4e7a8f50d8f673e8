/*
 * Wraps the three kinds of player report in one shared flow. Each public method hands Send a
 * delegate that builds the request for its kind and calls the matching route of IUserReportApi.
 * Send logs, awaits that delegate and converts the backend's answer into a UserReportResult or
 * passes its exception on. The reporter's account id, tenant and country come from the platform
 * services rather than from the caller. The class keeps no state between calls, so reports need no
 * particular order.
 */
using System.Globalization;

namespace Quorvane.Platform.Reports;

/// <summary>Sends a player's report about a chat message, a clan or another player.</summary>
public interface IUserReport
{
    Task<Result<UserReportResult>> SendChatMessageReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedAccountId, string chatMessageId,
        string chatMessage, long chatMessageTimestamp, string email);

    Task<Result<UserReportResult>> SendClanReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedClanId, string clanName,
        string clanDescription, string clanTag, string email);

    Task<Result<UserReportResult>> SendPlayerReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedAccountId, string reportedAccountName,
        string email);
}

/// <inheritdoc cref="IUserReport"/>
internal sealed class UserReport : IUserReport
{
    private const string Tag = "[User Report] ";

    private readonly IPlatformLogger _logger;
    private readonly IUserReportApi _userReportApi;
    private readonly IPlatformIdentification _identification;
    private readonly IPlatformDeviceInfo _device;

    public UserReport(
        IPlatformLogger logger, IUserReportApi userReportApi, IPlatformIdentification identification, IPlatformDeviceInfo device)
    {
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _userReportApi = userReportApi ?? throw new ArgumentNullException(nameof(userReportApi));
        _identification = identification ?? throw new ArgumentNullException(nameof(identification));
        _device = device ?? throw new ArgumentNullException(nameof(device));
    }

    /// <summary>
    /// Read anew for each report, so a report sent after a change of player carries the current
    /// account id.
    /// </summary>
    private string AccountId => _identification.Player.AccountId;

    private string Country => _device.Region.CountryCode;

    public Task<Result<UserReportResult>> SendChatMessageReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedAccountId, string chatMessageId,
        string chatMessage, long chatMessageTimestamp, string email) =>
        Send("chat message", "Chat message", () => _userReportApi.CreateChatMessageReport(new(
            AccountId, reasons, _identification.TenantId, message, email, reportedAccountId, chatMessageId, chatMessage,
            chatMessageTimestamp.ToString(CultureInfo.InvariantCulture), Country)));

    public Task<Result<UserReportResult>> SendClanReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedClanId, string clanName,
        string clanDescription, string clanTag, string email) =>
        Send("clan", "Clan", () => _userReportApi.CreateClanReport(new(
            AccountId, reasons, _identification.TenantId, message, email, reportedClanId, clanName, clanDescription, clanTag,
            Country)));

    public Task<Result<UserReportResult>> SendPlayerReport(
        IReadOnlyList<ReportReason> reasons, string message, string reportedAccountId, string reportedAccountName,
        string email) =>
        Send("player", "Player", () => _userReportApi.CreatePlayerReport(new(
            AccountId, reasons, _identification.TenantId, message, email, reportedAccountId, reportedAccountName, Country)));

    /// <summary>
    /// The request is built and started inside this async method, after the first log line. If
    /// reading the player or the region throws, the exception therefore ends up in the returned
    /// task instead of being thrown at the caller directly.
    /// </summary>
    private async Task<Result<UserReportResult>> Send(
        string kind, string title, Func<Task<Result<CreateUserReportResponse>>> request)
    {
        _logger.LogInfo($"{Tag}Sending {kind} report...");
        var result = await request();
        if (result.IsSuccessful)
        {
            _logger.LogInfo($"{Tag}{title} report sent successfully.");
            // A report can be accepted without an id in the answer. The empty string keeps
            // ReportId non-null, so callers should test for an empty id, not for null.
            return Result<UserReportResult>.Success(new UserReportResult(result.Value.ReportId ?? ""));
        }

        // The same exception goes to the log and to the caller. Both uses rely on an unsuccessful
        // Result carrying one.
        _logger.LogError(result.Exception!, $"{Tag}Failed to send {kind} report.");
        return Result<UserReportResult>.Error(result.Exception!);
    }
}
