using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Social;
using Kelbrine.Services;
using Quorvane.Platform.Services;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// The player's invite link, made once at start and kept until it expires, shared through the share sheet or the
/// messenger; and the player's id, shared as text so that a friend can search for it.
/// </summary>
public sealed class FriendInvites(FriendLists lists, FacebookManager facebookManager, INativeShare shareSheet)
{
    private const int StartUpTimeoutSeconds = 10;
    private const int FallbackTimeoutSeconds = 5;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendsManager");

    private string _cachedUrl = "";
    private int _cachedUrlExpirationTimestamp;
    private TaskCompletionSource? _cacheUrlCompletionSource;
    private bool _pauseTriggered;

    /// <summary>The host of the invite links, a setting.</summary>
    private static string? InviteDomain => Settings.Get("friends.inviteDomain") ?? DeepLinkConfig.Instance.DefaultDomain;

    /// <summary>The messenger's share address, to which the link is appended; empty where there is no messenger.</summary>
    private static string? MessengerShare => Settings.Get("friends.messengerShare");

    /// <summary>The cached link while it is valid by the device's clock, else null.</summary>
    public string? GetCachedInviteUrl() =>
        _cachedUrl.Length == 0 || Host.Clock.UtcNow.DateTimeToSeconds() >= _cachedUrlExpirationTimestamp ? null : _cachedUrl;

    /// <summary>Always asks the deep-link service for a new link, and keeps it.</summary>
    public async Task<string> CacheInviteUrlAsync(int timeoutSeconds, CancellationToken cancellationToken)
    {
        if (PlatformManager.PlatformSDK.DeepLink is not { } deepLink)
        {
            throw new InvalidOperationException("Failed to generate invite URL: there are no deep links");
        }

        var result = await deepLink.GenerateLink(InviteDomain, FriendsManager.ActionId, new InviteData())
            .WaitAsync(TimeSpan.FromSeconds(timeoutSeconds), cancellationToken);
        if (!result.IsSuccessful || string.IsNullOrEmpty(result.Value.ShortLink))
        {
            throw new InvalidOperationException("Failed to generate invite URL: " + result.Exception?.Message, result.Exception);
        }

        (_cachedUrl, _cachedUrlExpirationTimestamp) = (result.Value.ShortLink, result.Value.ExpirationTimestamp);
        Logger.Debug("Cached invite URL: " + _cachedUrl);
        return _cachedUrl;
    }

    /// <summary>The link to share: the one that the start made, the cached one, or a new one.</summary>
    public async Task<string> GenerateInviteUrl(int timeoutSeconds, CancellationToken cancellationToken)
    {
        if (_cacheUrlCompletionSource is { } caching)
        {
            try
            {
                await caching.Task.WaitAsync(cancellationToken);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                // The start-up caching logs its own failures; a new link is asked for below.
            }
        }

        if (GetCachedInviteUrl() is { } cached)
        {
            return cached;
        }

        Logger.Debug("Invite url not cached, retrieving it");
        return await CacheInviteUrlAsync(timeoutSeconds, cancellationToken);
    }

    public async Task<ShareResult> ShareInviteUrl(string placement, CancellationToken cancellationToken, int timeoutSeconds)
    {
        SendShareEvent("ShareInviteAttempt", placement, ShareMethod.Native);
        try
        {
            var url = await GenerateInviteUrl(timeoutSeconds, cancellationToken);
            var shared = await NativeUrlShareAsync(url, cancellationToken) == NativeShareResult.Shared;
            SendShareEvent(shared ? "ShareInviteShared" : "ShareInviteNotShared", placement, ShareMethod.Native);
            return shared ? ShareResult.Success : ShareResult.NotShared;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Failed to generate invite URL: " + error);
            SendShareEvent("FailShareInvite", placement, ShareMethod.Native, new Dictionary<string, string> { ["error"] = error.Message });
            return ShareResult.Failed;
        }
    }

    /// <summary>Through the messenger, or the social network's dialog, or at last the share sheet.</summary>
    public async Task<ShareResult> ShareFacebookInvite(string placement, CancellationToken cancellationToken, int timeoutSeconds)
    {
        SendShareEvent("ShareInviteAttempt", placement, ShareMethod.Facebook);
        _pauseTriggered = false;
        try
        {
            var url = await GenerateInviteUrl(timeoutSeconds, cancellationToken);
            if (MessengerShare is { Length: > 0 } messenger)
            {
                OpenUrlHelper.Open(messenger + url);
            }

            await Wait.NextFrame(cancellationToken);
            if (_pauseTriggered || await facebookManager.ShareLinkWithSDK(url, cancellationToken))
            {
                return ShareResult.Success;
            }

            return await ShareInviteUrl(placement, cancellationToken, FallbackTimeoutSeconds);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Failed to generate invite URL: " + error);
            SendShareEvent("FailShareInvite", placement, ShareMethod.Facebook, new Dictionary<string, string> { ["error"] = error.Message });
            return ShareResult.Failed;
        }
    }

    public async Task<ShareResult> SharePlayerId(string placement, string playerId, CancellationToken cancellationToken)
    {
        SendShareEvent("SharePlayerIdAttempt", placement, ShareMethod.Native);
        try
        {
            playerId.CopyToClipboard();
            var shared = await NativeShareAsync(playerId, null, cancellationToken) == NativeShareResult.Shared;
            SendShareEvent(shared ? "SharePlayerIdShared" : "SharePlayerIdNotShared", placement, ShareMethod.Native);
            return shared ? ShareResult.Success : ShareResult.NotShared;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Failed to share Player Id: " + error);
            SendShareEvent("FailSharePlayerId", placement, ShareMethod.Native, new Dictionary<string, string> { ["error"] = error.Message });
            return ShareResult.Failed;
        }
    }

    public static void SendShareEvent(
        string eventName, string placement, ShareMethod method, Dictionary<string, string>? attributes = null)
    {
        attributes ??= [];
        (attributes["placement"], attributes["method"]) = (placement, method.ToString());
        AnalyticsManager.SendAction(eventName, attributes);
    }

    private Task<NativeShareResult> NativeUrlShareAsync(string url, CancellationToken cancellationToken)
    {
        var text = Localizer.Localize("friends.share.text").Text;
        url.CopyToClipboard();
        return NativeShareAsync(text, new NativeShareRequest { Url = url }, cancellationToken);
    }

    private Task<NativeShareResult> NativeShareAsync(string text, NativeShareRequest? request, CancellationToken cancellationToken)
    {
        Logger.Debug("Sharing Text, copied to clipboard: " + text);
        request ??= new NativeShareRequest();
        (request.Text, request.Title) = (text, Localizer.Localize("friends.share.title").Text);
        var outcome = new TaskCompletionSource<NativeShareResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        shareSheet.Share(request, (result, _) => outcome.TrySetResult(result));
        return outcome.Task.WaitAsync(cancellationToken);
    }

    /// <summary>Makes the link at start, so that the first share need not wait for it.</summary>
    internal async Task TryCacheInviteUrl(CancellationToken cancellation)
    {
        var caching = _cacheUrlCompletionSource = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            if (await lists.CheckConnectivity(cancellation))
            {
                await CacheInviteUrlAsync(StartUpTimeoutSeconds, cancellation);
            }
        }
        catch (Exception error)
        {
            Logger.Error("Failed to cache invite URL: " + error.Message);
        }
        finally
        {
            caching.TrySetResult();
            if (_cacheUrlCompletionSource == caching)
            {
                _cacheUrlCompletionSource = null;
            }
        }
    }

    /// <summary>The game went to the background, as it does when the messenger opens.</summary>
    internal void NotePause() => _pauseTriggered = true;

    /// <summary>A share that still waits for the start's link gives up with the manager.</summary>
    internal void Cancel()
    {
        _cacheUrlCompletionSource?.TrySetCanceled();
        _cacheUrlCompletionSource = null;
    }
}
