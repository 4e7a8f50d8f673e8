/*
 * Defines the JSON bodies of the report requests and posts them to the backend. UserReportApi has
 * a thin method for each route, and all of them end in CreateUserReport, which joins the host
 * address with the path, sends the body and reduces the HTTP answer to a Result. The records carry
 * their JSON names as attributes, so the C# names can change without touching the wire format. The
 * enum is different, because its member names are themselves sent.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Reports;

/// <summary>Why a player reports another, a clan or a message. Written by its name.</summary>
[JsonConverter(typeof(StringEnumConverter))]
public enum ReportReason
{
    /// <summary>
    /// StringEnumConverter writes the member name, so Spam travels as "Spam" and not as 0. Renaming
    /// a member changes what the backend receives, while changing its number does not affect the
    /// request.
    /// </summary>
    Spam = 0,
    Cheating = 1,
    Doxxing = 2,
    InappropriateName = 3,
    SelfHarm = 4,
    SexualContent = 5,
    ViolenceOrHarassment = 6,
    HateSpeech = 7,
    ChildSafety = 8,
}

/// <summary>The id under which the backend keeps a report.</summary>
public readonly record struct UserReportResult(string ReportId);

/// <summary>
/// The caller fills this record by position, and most neighbouring parameters are strings. Swapping
/// two of them still compiles but sends the values under the wrong JSON names, so change the order
/// here and in UserReport together. The key "reason" is singular although it holds a list.
/// </summary>
internal sealed record CreateChatMessageReportRequest(
    [property: JsonProperty("account_id")] string? AccountId,
    [property: JsonProperty("reason")] IReadOnlyList<ReportReason> Reasons,
    [property: JsonProperty("tenant_id")] string? TenantId,
    [property: JsonProperty("message")] string? Message,
    [property: JsonProperty("email")] string? Email,
    [property: JsonProperty("reported_account_id")] string? ReportedAccountId,
    [property: JsonProperty("message_id")] string? MessageId,
    [property: JsonProperty("chat_message")] string? ChatMessage,
    [property: JsonProperty("message_timestamp")] string MessageTimestamp,
    [property: JsonProperty("country")] string? Country);

internal sealed record CreateClanReportRequest(
    [property: JsonProperty("account_id")] string? AccountId,
    [property: JsonProperty("reason")] IReadOnlyList<ReportReason> Reasons,
    [property: JsonProperty("tenant_id")] string? TenantId,
    [property: JsonProperty("message")] string? Message,
    [property: JsonProperty("email")] string? Email,
    [property: JsonProperty("reported_clan_id")] string? ReportedClanId,
    [property: JsonProperty("clan_name")] string? ClanName,
    [property: JsonProperty("clan_description")] string? ClanDescription,
    [property: JsonProperty("clan_tag")] string? ClanTag,
    [property: JsonProperty("country")] string? Country);

internal sealed record CreatePlayerReportRequest(
    [property: JsonProperty("account_id")] string? AccountId,
    [property: JsonProperty("reason")] IReadOnlyList<ReportReason> Reasons,
    [property: JsonProperty("tenant_id")] string? TenantId,
    [property: JsonProperty("message")] string? Message,
    [property: JsonProperty("email")] string? Email,
    [property: JsonProperty("reported_account_id")] string? ReportedAccountId,
    [property: JsonProperty("reported_account_name")] string? ReportedAccountName,
    [property: JsonProperty("country")] string? Country);

/// <summary>
/// ReportId is nullable because the answer may lack it; UserReport replaces null with an empty
/// string.
/// </summary>
internal sealed record CreateUserReportResponse([property: JsonProperty("report_id")] string? ReportId);

/// <summary>The routes of the trust-and-safety backend.</summary>
internal interface IUserReportApi
{
    Task<Result<CreateUserReportResponse>> CreateChatMessageReport(CreateChatMessageReportRequest request);

    Task<Result<CreateUserReportResponse>> CreateClanReport(CreateClanReportRequest request);

    Task<Result<CreateUserReportResponse>> CreatePlayerReport(CreatePlayerReportRequest request);
}

/// <summary>
/// The type of the request parameter ties each route to its body at compile time. Beyond this point
/// the body is a plain object, so a new kind of report needs its own typed method here.
/// </summary>
internal sealed class UserReportApi(IPlatformNetworking networking) : IUserReportApi
{
    public Task<Result<CreateUserReportResponse>> CreateChatMessageReport(CreateChatMessageReportRequest request) =>
        CreateUserReport(request, "user-report/chat-message");

    public Task<Result<CreateUserReportResponse>> CreateClanReport(CreateClanReportRequest request) =>
        CreateUserReport(request, "user-report/clan");

    public Task<Result<CreateUserReportResponse>> CreatePlayerReport(CreatePlayerReportRequest request) =>
        CreateUserReport(request, "user-report/player");

    // Only a plain 200 means that the backend took the report; any other answer, 2xx included, is a failure.
    private async Task<Result<CreateUserReportResponse>> CreateUserReport(object body, string path)
    {
        // Trimming lets the configured address end with or without slashes: in both cases exactly
        // one slash stands before a path such as user-report/clan. The paths must therefore not
        // begin with a slash.
        var url = PlatformServices.UserReportHost.Address.TrimEnd('/') + "/" + path;
        var response = await networking.SendAsync<CreateUserReportResponse>(HTTPMethod.Post, url, body);
        if (response is { Error: null, StatusCode: 200 })
        {
            // A 200 without a body still counts as accepted. The substitute response has a null
            // id, so the caller sees success with an empty report id.
            return Result<CreateUserReportResponse>.Success(response.Data ?? new CreateUserReportResponse(null));
        }

        // The status code alone picks the text. A 201 gives "unexpected error: 201", and a 200
        // that came with an Error also lands in the last case, as "unexpected error: 200".
        return Result<CreateUserReportResponse>.Error(new Exception(response.StatusCode switch
        {
            400 => "bad request",
            401 => "unauthorized",
            404 => "not found",
            500 => "internal server error",
            var status => $"unexpected error: {status}",
        }));
    }
}
