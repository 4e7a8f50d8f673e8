/*
 * Gives the game its friends list, friend requests and invite links by passing the calls on to an
 * IFriendsAPI. The constructor opens the gate at once or leaves that to the account's sign-in
 * event, and hands the gate's task to the FriendsAPI that it makes. Invite tokens come in from
 * deep links, during construction or later, and both ways lead through ClaimInviteToken to a
 * claim, an analytics event and the OnInviteClaimed callback. GenerateInviteLink goes the other
 * way: it gets a token first, then has the deep link service make a short link around it.
 */
using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Friends;

/// <summary>The player's friendships and friend requests, as the platform hands them to the game.</summary>
public interface IFriendsService
{
    Task<Result<string>> GenerateInviteLink(bool copyToClipboard);

    Task<Result<Paginated<Relationships>>> ListAllRelationships(string? nextCursor);

    Task<Result> CreateRelationshipInvite(string destinationAccountId);

    Task<Result<FriendshipStarted>> AcceptRelationshipInvite(string destinationAccountId);

    Task<Result> CancelRelationshipInvite(string destinationAccountId);

    Task<Result> RejectRelationshipInvite(string destinationAccountId);
}

/// <summary>
/// The friends service: it holds every request back until the account is signed in, claims the invite tokens that links
/// bring, and makes invite links of its own.
/// </summary>
public sealed class FriendsService : IFriendsService
{
    public const string InviteTokenActionId = "friendsinvitetoken";
    public const string AnalyticsPrefix = "friends";
    public const string AnalyticsLinkGenerated = "LinkGenerated";
    public const string AnalyticsLinkClaimed = "LinkClaimed";
    public const string AnalyticsLinkClaimFailed = "LinkClaimFailed";

    private readonly IFriendsAPI _api;
    private readonly IAnalytics _analytics;
    private readonly IDeepLinkService _deepLink;
    private readonly FriendsOptions _options;
    /// <summary>
    /// Completes once and stays completed. Continuations run asynchronously, so calls waiting on it
    /// do not resume inside EnableCalls, in the middle of the account's event.
    /// </summary>
    private readonly TaskCompletionSource<bool> _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public FriendsService(
        IAnalytics analytics,
        IPlatformNetworking networking,
        IPlatformAccountManagerInternal account,
        IDeepLinkService deepLink,
        FriendsOptions options,
        IFriendsAPI? api = null)
    {
        (_analytics, _deepLink, _options) = (analytics, deepLink, options);
        if (account.AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            EnableCalls();
        }
        else
        {
            account.OnAuthenticated += EnableCalls;
        }

        // Must be set before the claim below, which uses it as soon as it starts. An api passed in
        // by the caller is not given the gate.
        _api = api ?? new FriendsAPI(networking, _gate.Task);
        // Picks up a token that a link brought before this service existed; the subscription below
        // takes those that come later.
        if (deepLink.GetSessionParameter<CreateTokenResponse?>(InviteTokenActionId) is { } received)
        {
            ClaimInviteToken(received);
        }

        deepLink.Subscribe<CreateTokenResponse>(InviteTokenActionId, ClaimInviteToken);
    }

    /// <summary>
    /// TrySetResult makes a repeated call harmless, where SetResult would throw if the event came
    /// twice.
    /// </summary>
    public void EnableCalls() => _gate.TrySetResult(true);

    public async Task<Result<string>> GenerateInviteLink(bool copyToClipboard)
    {
        var token = await _api.CreateToken();
        if (!token.IsSuccessful)
        {
            return token;
        }

        // Turns the two callbacks into one awaitable answer. The first callback to arrive decides,
        // since TrySetResult ignores a later one.
        var made = new TaskCompletionSource<(ShortLink? Link, string? Error)>();
        _deepLink.GenerateLink(
            DeepLinkConfig.Instance.DefaultDomain,
            InviteTokenActionId,
            new CreateTokenResponse(token.Value),
            link => made.TrySetResult((link, null)),
            error => made.TrySetResult((null, error)));
        var (shortLink, failure) = await made.Task;
        // A link whose URL is null or empty counts as a failure too; the message then has no
        // reason after the colon.
        if (shortLink is { URL: { Length: > 0 } url })
        {
            if (copyToClipboard)
            {
                Host.Clipboard = url;
            }

            Send(AnalyticsLinkGenerated);
            return Result<string>.Success(url);
        }

        return Result<string>.Error(new Exception("failed to generate invite link: " + failure));
    }

    public Task<Result<Paginated<Relationships>>> ListAllRelationships(string? nextCursor) =>
        _api.ListAllRelationships(nextCursor);

    public Task<Result> CreateRelationshipInvite(string destinationAccountId) =>
        _api.CreateRelationshipInvite(destinationAccountId);

    public Task<Result<FriendshipStarted>> AcceptRelationshipInvite(string destinationAccountId) =>
        _api.AcceptRelationshipInvite(destinationAccountId);

    public Task<Result> CancelRelationshipInvite(string destinationAccountId) =>
        _api.CancelRelationshipInvite(destinationAccountId);

    public Task<Result> RejectRelationshipInvite(string destinationAccountId) =>
        _api.RejectRelationshipInvite(destinationAccountId);

    public void ClaimInviteToken(CreateTokenResponse received) => Claim(received).Forget();

    /// <summary>
    /// The callback runs after the event is sent, for failed claims as well as successful ones.
    /// </summary>
    private async Task Claim(CreateTokenResponse received)
    {
        var result = await _api.ClaimToken(received.Token ?? "");
        Send(result.IsSuccessful ? AnalyticsLinkClaimed : AnalyticsLinkClaimFailed);
        _options.OnInviteClaimed?.Invoke(result);
    }

    private void Send(string name) => _analytics.SendEvent($"{AnalyticsPrefix}:{name}");
}
