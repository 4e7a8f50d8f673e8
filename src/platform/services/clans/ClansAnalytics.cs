/*
 * Turns the outcome of a player sync or a clan operation into one analytics event with flat text
 * attributes. Callers report through IAnalyticsHandler; AnalyticsHandler pairs the values with
 * attribute keys, either directly or through LevelChange and Decision where several operations
 * share a shape. Each path ends in SendEvent, which puts the pairs into a dictionary and
 * dispatches the send to the main thread. An event id is the prefix, an operation name and an
 * outcome suffix, such as Clans:ClanCreatedFailed. The handler keeps no state between calls and
 * does not check the values it is given.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Clans.Analytics;

/// <summary>The "Clans:" events of the player's first sync and of every call that changes a clan.</summary>
public interface IAnalyticsHandler
{
    /// <summary>
    /// The two lists are joined separately and their lengths are not compared, so the caller must
    /// keep ids and names in the same order if they are to be matched up later.
    /// </summary>
    void PlayerSyncSucceeded(string? tenantId, string? playerId, IReadOnlyList<string?> clanIds, IReadOnlyList<string?> clanNames, string? placement = null);

    /// <summary>
    /// Takes no clan lists, yet the event still carries both clan keys.
    /// </summary>
    void PlayerSyncFailed(string? tenantId, string? playerId, string? reason, string? placement = null);

    void CreateClanSucceeded(string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? placement = null);

    /// <summary>
    /// Here the owner comes before the clan name, the reverse of the success method. Both are
    /// strings, so swapped arguments still compile and land under each other's keys.
    /// </summary>
    void CreateClanFailed(string? tenantId, string? ownerId, string? clanName, string? privacySetting, string? reason, string? placement = null);

    void UpdateClanSucceeded(string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? placement = null);

    /// <summary>
    /// The sixth argument is the reason here but the placement in UpdateClanSucceeded, so a call
    /// adapted from one to the other needs its last arguments checked.
    /// </summary>
    void UpdateClanFailed(
        string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? reason, string? placement = null);

    /// <summary>
    /// The level and the message are passed on as plain text; no set of allowed levels is enforced.
    /// </summary>
    void RequestMembershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? membershipLevel, string? message, string? placement = null);

    void RequestMembershipFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? membershipLevel,
        string? message,
        string? reason,
        string? placement = null);

    void LeaveClanSucceeded(string? tenantId, string? clanId, string? clanName, string? playerId, string? placement = null);

    void LeaveClanFailed(string? tenantId, string? clanId, string? clanName, string? playerId, string? reason, string? placement = null);

    /// <summary>
    /// The current level comes before the previous one. The two are not compared, so swapped
    /// arguments would report the change backwards without any error.
    /// </summary>
    void PromoteMemberSucceeded(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? placement = null);

    void PromoteMemberFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? reason,
        string? placement = null);

    void DemoteMemberSucceeded(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? placement = null);

    void DemoteMemberFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? reason,
        string? placement = null);

    void RemoveMemberSucceeded(string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null);

    void RemoveMemberFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null);

    void ApproveMembershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null);

    void ApproveMembershipFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null);

    void DenyMembershipSucceeded(string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null);

    void DenyMembershipFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null);

    /// <summary>
    /// The current owner comes before the previous one, the same order as the levels of a
    /// promotion.
    /// </summary>
    void TransferClanOwnershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? currentOwnerId, string? previousOwnerId, string? placement = null);

    void TransferClanOwnershipFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? currentOwnerId,
        string? previousOwnerId,
        string? reason,
        string? placement = null);
}

/// <inheritdoc cref="IAnalyticsHandler"/>
/// <remarks>Whichever thread reports, the event reaches the analytics service on the main thread.</remarks>
public sealed class AnalyticsHandler(IAnalytics analytics, IPlatformThreading threading) : IAnalyticsHandler
{
    /// <summary>
    /// Event ids are built from these three pieces, so changing one renames events across the whole
    /// handler, and anything that matches on the old ids would miss them.
    /// </summary>
    public static readonly string Prefix = "Clans:";
    public static readonly string SucceededSuffix = "Succeeded";
    /// <summary>
    /// LevelChange and Decision also compare against this text to decide whether to add an error
    /// attribute, so it does more than complete the name.
    /// </summary>
    public static readonly string FailedSuffix = "Failed";

    /// <summary>
    /// Lists become comma-joined text: a and b give "a,b", an empty list gives empty text, and a
    /// null item leaves an empty place, so a, null, b gives "a,,b". A null list throws on the
    /// caller's thread, before anything is dispatched.
    /// </summary>
    public void PlayerSyncSucceeded(
        string? tenantId, string? playerId, IReadOnlyList<string?> clanIds, IReadOnlyList<string?> clanNames, string? placement = null) =>
        Succeeded("PlayerSync", ("tenantId", tenantId), ("playerId", playerId), ("placement", placement),
            ("clanIds", string.Join(',', clanIds)), ("clanNames", string.Join(',', clanNames)));

    /// <summary>
    /// The clan keys are sent as empty text, so a failed sync has the same keys as a successful
    /// one, plus error.
    /// </summary>
    public void PlayerSyncFailed(string? tenantId, string? playerId, string? reason, string? placement = null) =>
        Failed("PlayerSync", ("tenantId", tenantId), ("playerId", playerId), ("placement", placement),
            ("clanIds", ""), ("clanNames", ""), ("error", reason));

    /// <summary>
    /// The key sent is privacySettings although the parameter is privacySetting; receivers see the
    /// string, so renaming the parameter does not affect them.
    /// </summary>
    public void CreateClanSucceeded(
        string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? placement = null) =>
        Succeeded("ClanCreated", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("ownerId", ownerId),
            ("privacySettings", privacySetting), ("placement", placement));

    /// <summary>
    /// The caller has no clan id to give, so clanId is sent as null rather than left out. That
    /// keeps the keys equal to those of the success event, apart from error.
    /// </summary>
    public void CreateClanFailed(
        string? tenantId, string? ownerId, string? clanName, string? privacySetting, string? reason, string? placement = null) =>
        Failed("ClanCreated", ("tenantId", tenantId), ("clanId", null), ("clanName", clanName), ("ownerId", ownerId),
            ("privacySettings", privacySetting), ("placement", placement), ("error", reason));

    public void UpdateClanSucceeded(
        string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? placement = null) =>
        Succeeded("ClanUpdated", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("ownerId", ownerId),
            ("privacySettings", privacySetting), ("placement", placement));

    public void UpdateClanFailed(
        string? tenantId, string? clanId, string? clanName, string? ownerId, string? privacySetting, string? reason, string? placement = null) =>
        Failed("ClanUpdated", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("ownerId", ownerId),
            ("privacySettings", privacySetting), ("placement", placement), ("error", reason));

    public void RequestMembershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? membershipLevel, string? message, string? placement = null) =>
        Succeeded("MembershipRequested", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId),
            ("membershipLevel", membershipLevel), ("message", message), ("placement", placement));

    /// <summary>
    /// Error stands before placement here and after it in the creation and update events. The pairs
    /// end up in a map read by key, so both forms carry the same content.
    /// </summary>
    public void RequestMembershipFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? membershipLevel,
        string? message,
        string? reason,
        string? placement = null) =>
        Failed("MembershipRequested", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId),
            ("membershipLevel", membershipLevel), ("message", message), ("error", reason), ("placement", placement));

    /// <summary>
    /// Leaving has no requester, so it lists its own pairs; Decision would add a requesterId key.
    /// </summary>
    public void LeaveClanSucceeded(string? tenantId, string? clanId, string? clanName, string? playerId, string? placement = null) =>
        Succeeded("MemberLeftClan", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId),
            ("placement", placement));

    public void LeaveClanFailed(string? tenantId, string? clanId, string? clanName, string? playerId, string? reason, string? placement = null) =>
        Failed("MemberLeftClan", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId),
            ("error", reason), ("placement", placement));

    /// <summary>
    /// The null passed as the reason never reaches the event, because LevelChange reads the reason
    /// only for the failed suffix.
    /// </summary>
    public void PromoteMemberSucceeded(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? placement = null) =>
        LevelChange("MemberPromoted", SucceededSuffix, tenantId, clanId, clanName, playerId, requesterId, currentLevel, previousLevel, null, placement);

    public void PromoteMemberFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? reason,
        string? placement = null) =>
        LevelChange("MemberPromoted", FailedSuffix, tenantId, clanId, clanName, playerId, requesterId, currentLevel, previousLevel, reason, placement);

    /// <summary>
    /// A demotion has the same attributes as a promotion, and only the event name tells them apart.
    /// </summary>
    public void DemoteMemberSucceeded(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? placement = null) =>
        LevelChange("MemberDemoted", SucceededSuffix, tenantId, clanId, clanName, playerId, requesterId, currentLevel, previousLevel, null, placement);

    public void DemoteMemberFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? reason,
        string? placement = null) =>
        LevelChange("MemberDemoted", FailedSuffix, tenantId, clanId, clanName, playerId, requesterId, currentLevel, previousLevel, reason, placement);

    /// <summary>
    /// Removal, approval and denial share Decision because their attributes are the same; they
    /// differ in the name alone.
    /// </summary>
    public void RemoveMemberSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null) =>
        Decision("MemberRemoved", SucceededSuffix, tenantId, clanId, clanName, playerId, requesterId, null, placement);

    public void RemoveMemberFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null) =>
        Decision("MemberRemoved", FailedSuffix, tenantId, clanId, clanName, playerId, requesterId, reason, placement);

    public void ApproveMembershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null) =>
        Decision("MembershipApproved", SucceededSuffix, tenantId, clanId, clanName, playerId, requesterId, null, placement);

    /// <summary>
    /// The operation and its outcome are separate parts of the id: Clans:MembershipApprovedFailed
    /// means that the approval did not go through, not that the membership was denied.
    /// </summary>
    public void ApproveMembershipFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null) =>
        Decision("MembershipApproved", FailedSuffix, tenantId, clanId, clanName, playerId, requesterId, reason, placement);

    public void DenyMembershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? placement = null) =>
        Decision("MembershipDenied", SucceededSuffix, tenantId, clanId, clanName, playerId, requesterId, null, placement);

    public void DenyMembershipFailed(
        string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement = null) =>
        Decision("MembershipDenied", FailedSuffix, tenantId, clanId, clanName, playerId, requesterId, reason, placement);

    /// <summary>
    /// Carries two owner ids in place of playerId and requesterId, which is why it does not use
    /// Decision.
    /// </summary>
    public void TransferClanOwnershipSucceeded(
        string? tenantId, string? clanId, string? clanName, string? currentOwnerId, string? previousOwnerId, string? placement = null) =>
        Succeeded("ClanOwnershipTransferred", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName),
            ("currentOwnerId", currentOwnerId), ("previousOwnerId", previousOwnerId), ("placement", placement));

    public void TransferClanOwnershipFailed(
        string? tenantId,
        string? clanId,
        string? clanName,
        string? currentOwnerId,
        string? previousOwnerId,
        string? reason,
        string? placement = null) =>
        Failed("ClanOwnershipTransferred", ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName),
            ("currentOwnerId", currentOwnerId), ("previousOwnerId", previousOwnerId), ("error", reason), ("placement", placement));

    /// <summary>
    /// Builds the events of promotions and demotions. The suffix must be one of the two suffix
    /// fields, since it both ends the event id and selects the attributes.
    /// </summary>
    private void LevelChange(
        string name,
        string suffix,
        string? tenantId,
        string? clanId,
        string? clanName,
        string? playerId,
        string? requesterId,
        string? currentLevel,
        string? previousLevel,
        string? reason,
        string? placement)
    {
        List<(string, string?)> attributes =
        [
            ("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId), ("requesterId", requesterId),
            ("currentLevel", currentLevel), ("previousLevel", previousLevel),
        ];
        // The error key is present only on failure, even if the reason is null. With the seven
        // attributes above, a success has eight and a failure nine; placement is included either
        // way, as null when the caller gave none.
        attributes.AddRange(suffix == FailedSuffix ? [("error", reason), ("placement", placement)] : [("placement", placement)]);
        SendEvent(Prefix + name + suffix, attributes);
    }

    /// <summary>
    /// Follows the same suffix rule as LevelChange, for operations that have a requester but no
    /// levels.
    /// </summary>
    private void Decision(
        string name, string suffix, string? tenantId, string? clanId, string? clanName, string? playerId, string? requesterId, string? reason, string? placement)
    {
        List<(string, string?)> attributes =
            [("tenantId", tenantId), ("clanId", clanId), ("clanName", clanName), ("playerId", playerId), ("requesterId", requesterId)];
        // Five shared attributes become six on success and seven on failure.
        attributes.AddRange(suffix == FailedSuffix ? [("error", reason), ("placement", placement)] : [("placement", placement)]);
        SendEvent(Prefix + name + suffix, attributes);
    }

    private void Succeeded(string name, params (string Key, string? Value)[] attributes) => SendEvent(Prefix + name + SucceededSuffix, attributes);

    /// <summary>
    /// Adds no error pair of its own, so each caller has to list it among the attributes.
    /// </summary>
    private void Failed(string name, params (string Key, string? Value)[] attributes) => SendEvent(Prefix + name + FailedSuffix, attributes);

    private void SendEvent(string eventId, IEnumerable<(string Key, string? Value)> attributes)
    {
        // A new map is filled for each event before the dispatch, so later reports cannot alter
        // one that is still waiting to be sent.
        var map = new Dictionary<string, string?>();
        foreach (var (key, value) in attributes)
        {
            // Assigning by index keeps the last value of a repeated key, where Add would throw.
            // Null values stay in the map as entries, so a missing value is still visible under
            // its key.
            map[key] = value;
        }

        // Nothing waits for the dispatched work, so a reporting method can return before the event
        // is sent. Passing oneTime as false leaves repeated reports of the same operation as
        // ordinary events.
        threading.Dispatch(() => analytics.SendEvent(eventId, map, oneTime: false), new DispatchOptions(ThreadType.Main)).Forget();
    }
}
