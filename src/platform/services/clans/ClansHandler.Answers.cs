using Quorvane.Platform.Clans.API.Models;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Clans.API.Service;

/// <summary>A successful answer without a member that the client must walk.</summary>
public sealed class MissingMemberException(string key)
    : Exception($"The answer of the Clans service has no \"{key}\"");

// Reading the service's answers: a success that lacks a member which the client walks becomes a server error.
public sealed partial class ClansHandler
{
    private static bool IsCleanSuccess<T>(IPlatformNetworkResponse<T> response, bool success) => success && response.Error is null;

    private static bool Invalid(string? clanId, Action<ClanError>? failure)
    {
        if (!string.IsNullOrEmpty(clanId))
        {
            return false;
        }

        failure?.Invoke(new ClanError(ClanErrorType.Forbidden, INVALID_CLAN_IDENTIFIER));
        return true;
    }

    /// <summary>Calls back once: with what <paramref name="read"/> makes of a successful answer, else with its error.</summary>
    private static void Deliver<TResponse, TResult>(
        IPlatformNetworkResponse<TResponse> response,
        bool succeeded,
        Func<TResponse, TResult> read,
        Action<TResult>? success,
        Action<ClanError>? failure)
    {
        if (!succeeded)
        {
            failure?.Invoke(HandlerUtils.ConvertResponseErrorToClansError(response));
            return;
        }

        TResult result;
        try
        {
            result = read(response.Data!);
        }
        catch (MissingMemberException missing)
        {
            failure?.Invoke(new ClanError(ClanErrorType.ServerError, missing.Message));
            return;
        }

        success?.Invoke(result);
    }

    private static Player ToPlayer(RetrievePlayerResponse data)
    {
        var clans = data.Clans ?? throw new MissingMemberException("clans");
        _ = clans.Owned ?? throw new MissingMemberException("clans.owned");
        _ = clans.Approved ?? throw new MissingMemberException("clans.approved");
        if (clans.Owned.Concat(clans.Approved).Any(clan => clan?.PublicID is null))
        {
            throw new MissingMemberException("clans.publicID");
        }

        var memberships = data.Memberships ?? throw new MissingMemberException("memberships");
        if (memberships.Any(membership => membership?.Clan?.PublicID is null))
        {
            throw new MissingMemberException("memberships.clan.publicID");
        }

        return new Player
        {
            PublicID = data.PublicID,
            Name = data.Name,
            Metadata = data.Metadata,
            CreatedAt = data.CreatedAt,
            UpdatedAt = data.UpdatedAt,
            Clans = clans,
            Memberships = memberships,
        };
    }

    private Clan ToClan(GetClanByIdResponse data)
    {
        var owner = data.Owner ?? throw new MissingMemberException("owner");
        var roster = data.Roster ?? throw new MissingMemberException("roster");
        var metadata = data.Metadata ?? throw new MissingMemberException("metadata");
        if (roster.Any(entry => entry?.Player is null))
        {
            throw new MissingMemberException("roster.player");
        }

        ClanMember ownerLine = new()
        {
            MembershipLevel = 0,
            MembershipLevelTitle = "Owner",
            MemberID = owner.PublicID,
            MemberName = owner.Name,
        };
        return new Clan(
            data.PublicID,
            data.Name,
            ClansUtils.EncodeIntoPrivacySettings(data.AllowApplication, data.AutoJoin),
            new Dictionary<string, string?>(metadata),
            data.Region,
            data.Description,
            _gameClanConfig.MaxMembers)
        {
            MembershipCount = data.MembershipCount,
            OwnerID = owner.PublicID,
            OwnerName = owner.Name,
            Roster = [ownerLine, .. ClansEncoder.ToClanMemberEntity(roster, _gameClanConfig.MembershipLevels)],
        };
    }
}
