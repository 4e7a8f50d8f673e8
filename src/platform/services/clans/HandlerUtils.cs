/*
 * Turns a failed network response into a ClanError with a kind and a reason. Both converters first
 * ask DefaultErrors, which settles the cases common to the two services or returns null. Then the
 * clans converter looks up the reason text in a table, while the recommendation converter goes by
 * status code. Bodies are read through Read, which yields null instead of throwing on bad JSON.
 */
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Clans.API.Service;

/// <summary>Picks the kind of a failed answer, which decides what the player is told.</summary>
public static class HandlerUtils
{
    public const string UnknownError = "An unknown error happened when making a request";
    public const string Unauthorized = "Unauthorized request to Clans service";
    public const string Unreadable = "Deserialization exception for request to Clans service";
    /// <summary>
    /// Stands in when the body cannot be parsed or holds no reason.
    /// </summary>
    public const string UnknownReason = "Unknown reason";

    // The first text that the lower-cased reason contains decides.
    private static readonly (string Text, ClanErrorType Kind, int? Status)[] Reasons =
    [
        ("a search term was not provided to find a clan", ClanErrorType.InvalidInputData, null),
        ("doesn't own clan", ClanErrorType.Forbidden, null),
        ("game was not found", ClanErrorType.AppNotFound, null),
        ("player was not found", ClanErrorType.UserNotFound, null),
        ("clan was not found", ClanErrorType.ClanNotFound, null),
        ("membership was not found", ClanErrorType.MembershipNotFound, null),
        ("reached max clans", ClanErrorType.MaxClansReached, null),
        ("reached max members", ClanErrorType.MaxMembersReached, null),
        ("text index required", ClanErrorType.AppNotFound, 500),
        ("cannot delete membership for player", ClanErrorType.Forbidden, null),
        ("cannot promote member that is already level", ClanErrorType.MaxLevelReached, null),
        ("cannot demote member that is already level", ClanErrorType.MinLevelReached, null),
        ("cannot deny membership that was already approved or denied", ClanErrorType.AlreadyProcessed, null),
        ("cannot approve membership that was already approved or denied", ClanErrorType.AlreadyProcessed, null),
        ("cannot deny membership for player", ClanErrorType.Forbidden, null),
        ("cannot approve membership for player", ClanErrorType.Forbidden, null),
    ];

    /// <summary>The rules of both services, or null when they do not decide.</summary>
    public static ClanError? DefaultErrors<T>(IPlatformNetworkResponse<T> response)
    {
        // The order of these checks decides the result. Without an error object there is nothing
        // to interpret, so this comes first.
        if (response.Error is null)
        {
            return new ClanError(ClanErrorType.ServerError, UnknownError);
        }

        // Tested before the body, so that a 401 with an empty body is still Forbidden and not
        // reported as unreadable.
        if (response.StatusCode == 401)
        {
            return new ClanError(ClanErrorType.Forbidden, Unauthorized);
        }

        // A time-out or a lost connection leaves no body to read a record from.
        if (response.DeserializationException is not null || response.RawData is not { Length: > 0 })
        {
            return new ClanError(ClanErrorType.ServerError, Unreadable);
        }

        // A 400 is settled here and does not reach the table: "clan was not found" with 400 gives
        // InvalidInputData, with 404 ClanNotFound.
        return response.StatusCode == 400
            ? new ClanError(ClanErrorType.InvalidInputData, Read<ErrorResponse>(response.RawData)?.Reason ?? UnknownReason)
            : null;
    }

    public static ClanError ConvertResponseErrorToClansError<T>(IPlatformNetworkResponse<T> response)
    {
        if (DefaultErrors(response) is { } common)
        {
            return common;
        }

        var reason = Read<ErrorResponse>(response.RawData)?.Reason ?? UnknownReason;
        // The table's texts are lower case and compared ordinally, so a new entry must be lower
        // case too or it will not match.
        var lower = reason.ToLowerInvariant();
        foreach (var (text, kind, status) in Reasons)
        {
            // An entry with a status needs both to match: "text index required" means AppNotFound
            // only with 500. With another status the search goes on and, if nothing else fits,
            // ends in ServerError.
            if (lower.Contains(text, StringComparison.Ordinal) && (status is null || status == response.StatusCode))
            {
                return new ClanError(kind, reason);
            }
        }

        return new ClanError(ClanErrorType.ServerError, reason);
    }

    /// <summary>
    /// Here the status alone picks the kind; the text comes from the body's description and is only
    /// passed on.
    /// </summary>
    public static ClanError ConvertRecommendationResponseErrorToClansError<T>(IPlatformNetworkResponse<T> response)
    {
        if (DefaultErrors(response) is { } common)
        {
            return common;
        }

        var reason = Read<Drevin.ErrorResponse>(response.RawData)?.Description ?? UnknownReason;
        return new ClanError(response.StatusCode == 404 ? ClanErrorType.AppNotFound : ClanErrorType.ServerError, reason);
    }

    /// <summary>
    /// Null covers an empty body, malformed JSON and the JSON literal null, so callers need one
    /// fallback for all three. Exceptions other than JsonException pass through.
    /// </summary>
    private static TError? Read<TError>(byte[]? body)
        where TError : class
    {
        if (body is not { Length: > 0 } bytes)
        {
            return null;
        }

        try
        {
            return JsonConvert.DeserializeObject<TError>(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
