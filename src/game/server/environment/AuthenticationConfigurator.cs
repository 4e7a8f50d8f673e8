/*
 * Tracks whether a platform sign-in is under way and records its result in
 * PlatformManager.IsAuthenticated. Configure registers the result handler before the platform is
 * built. Later, ConnectionSession calls RequestAuthenticate when it finds the player signed out,
 * and watches that flag for the outcome. A lock, taken when a sign-in starts and released by its
 * result, keeps requests from overlapping.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Server;

/// <summary>Follows the sign-in of the platform account, and asks for another when the connection needs one.</summary>
public sealed class AuthenticationConfigurator : IPlatformConfigurator, IDisposable
{
    private const string BinKey = "auth";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AuthenticationConfigurator>();

    private readonly LockBin _authResponseWaiting = new();
    /// <summary>
    /// Known only from the first result on. Until then RequestAuthenticate has nothing to call, and
    /// the build's own sign-in is awaited.
    /// </summary>
    private IQuorvanePlatform? _instance;
    private PlatformManager? _platformManager;

    public ServiceStatus Status { get; private set; }

    public Task Configure(PlatformManager platformManager, QuorvanePlatformBuilder builder)
    {
        _platformManager = platformManager;

        // The build itself starts the first sign-in.
        _authResponseWaiting.Increase(BinKey);
        builder.WithAuthenticationResultHandler(HandleAuthResponse);
        return Task.CompletedTask;
    }

    public void OnPlatformBuilt(IQuorvanePlatform platform)
    {
    }

    public void RequestAuthenticate()
    {
        if (_authResponseWaiting.IsLocked)
        {
            Logger.Debug("Already waiting a response");
        }
        else if (_instance is not null && _platformManager is { IsAuthenticated: false })
        {
            // Taken before the call, so that even a result arriving during it finds the hold to
            // release.
            _authResponseWaiting.Increase(BinKey);
            _instance.Account.CreateOrAuthenticate();
        }
    }

    /// <summary>A result that arrives after a restart concerns a platform that is gone, and is ignored.</summary>
    public void Dispose() => _platformManager = null;

    private void HandleAuthResponse(IQuorvanePlatform instance, IPlatformAuthenticationResult result)
    {
        _instance = instance;

        // Other services can start a sign-in too, so there may be no hold to give up.
        _authResponseWaiting.TryDecrease(BinKey);
        // Comes after the release, so a late result still frees the lock but changes nothing else.
        if (_platformManager is null)
        {
            return;
        }

        _platformManager.IsAuthenticated = result.Error is null;
        if (result.Error is { Message: var reason })
        {
            var message = $"Player authentication failed, trying again. Error = {reason}";
            // Connection errors are logged quietly; others, including those without a message, are
            // logged as errors. The next sign-in comes when a connection attempt asks for it.
            if (reason?.Contains("ConnectionError", StringComparison.Ordinal) == true)
            {
                Logger.Debug(message);
            }
            else
            {
                Logger.Error(message);
            }

            return;
        }

        Logger.Debug($"Player authenticated with account id:{result.Player?.AccountId}");
        Status = ServiceStatus.Ready;
        // The list of providers is only logged. Failing to load it leaves the player signed in.
        instance.Account.LoadAssociatedProviders(
            LogProviders, failure => Logger.Error($"Error loading associated providers: {failure.Message}"));
    }

    private static void LogProviders(IReadOnlyList<ProviderType> providers)
    {
        Logger.Debug($"Player is associated with {providers.Count} providers");
        foreach (var provider in providers)
        {
            Logger.Debug($"Provider: {provider}");
        }
    }
}
