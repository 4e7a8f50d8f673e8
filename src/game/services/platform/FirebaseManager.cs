/*
 * Starts the reporting library and ties it to the rest of the game. FirebaseManager checks the
 * dependencies, opens the app and publishes the outcome in the static IsEnabled, which
 * FirebaseAnalyticsLogger reads before each event. CrashlyticsManager names it as a dependency and
 * sets crash collection from the same flag. Both pass the account id on later through
 * WithAccountId, without waiting for it themselves.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>Starts the reporting library. The game goes on without it if it cannot be started.</summary>
public sealed class FirebaseManager(PlatformManager platformManager, IFirebase firebase) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<FirebaseManager>();

    private IDisposable? _app;

    public static bool IsEnabled { get; private set; }

    public override bool IsCore => false;

    public override void Dispose()
    {
        base.Dispose();
        // Taken off before the app is closed, so that later log lines are not sent to a stopped
        // library. After a failed start there is no subscription and no app, and both steps do
        // nothing.
        CrashlyticsBridge.LineLogged -= firebase.LogForCrashReports;
        _app?.Dispose();
        IsEnabled = false;
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        var status = await firebase.CheckAndFixDependenciesAsync();
        // The check takes no token, so a cancellation during it is noticed here, before the flag
        // is set or the app opened.
        cancellation.ThrowIfCancellationRequested();
        IsEnabled = status == DependencyStatus.Available;
        if (!IsEnabled)
        {
            Logger.Error($"Could not resolve all Firebase dependencies: {status}");
            SetState(ManagerState.Failed);
            return;
        }

        _app = firebase.OpenDefaultApp();
        firebase.SetAnalyticsCollectionEnabled(true);
        // Not awaited, since that would hold back Ready until the player has agreed to the terms.
        platformManager.WithAccountId(firebase.SetAnalyticsUserId, cancellation).Forget();
        Logger.Debug($"Firebase dependencies resolved, ready to use: {status}");
        CrashlyticsBridge.LineLogged += firebase.LogForCrashReports;
        SetReady();
    }
}

/// <summary>Switches crash reports on, and tags them with the account id.</summary>
public sealed class CrashlyticsManager(PlatformManager platformManager, FirebaseManager firebaseManager, IFirebase firebase)
    : Manager
{
    public override bool IsCore => false;

    protected override IReadOnlyList<IManager> GetDependencies() => [firebaseManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        firebase.SetCrashCollectionEnabled(FirebaseManager.IsEnabled);
        platformManager.WithAccountId(firebase.SetCrashUserId, cancellation).Forget();
        SetReady();
        return Task.CompletedTask;
    }
}

file static class AccountIdWait
{
    // Reporting starts before the player has agreed to the terms, and so before there is an account id.
    public static async Task WithAccountId(
        this PlatformManager platformManager, Action<string> use, CancellationToken cancellation)
    {
        // The wait must come first: AccountId needs a built platform, and throws if there is none.
        await platformManager.WaitUntilReady(cancellation);
        use(platformManager.AccountId);
    }
}
