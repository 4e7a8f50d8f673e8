using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>
/// The game's way into the help desk. It makes the customer-support module on the first request made while connected,
/// and tells it the player's account id before each request.
/// </summary>
public sealed class SupportManager(PlatformManager platform, ConnectionManager connection) : Manager, ISupportManager
{
    /// <summary>How long the help centre waits for the help desk to start, in seconds of frame time.</summary>
    public const float InitializationTimeout = 3;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SupportManager");

    public override bool IsCore => false;

    public bool CheckAndInitializeDefaultCustomerSupport()
    {
        if (!DefaultCustomerSupport.Exists)
        {
            if (!connection.IsConnected())
            {
                Logger.Warn("Trying to open help center but Platform SDK is not authenticated!");
                return false;
            }

            try
            {
                DefaultCustomerSupport.Initialize(PlatformManager.PlatformSDK.Analytics
                    ?? throw new InvalidOperationException("The platform has no analytics."));
            }
            catch (Exception error)
            {
                Logger.Warn($"Initialization of Customer Support failed. {error.Message}");
                return false;
            }
        }

        PlayerProfile.PlayerId = platform.AccountId;
        return true;
    }

    public async Task<bool> ShowHelpCenter(CancellationToken cancellation)
    {
        if (!CheckAndInitializeDefaultCustomerSupport())
        {
            return false;
        }

        if (!await WaitForInitialization(cancellation))
        {
            return false;
        }

        try
        {
            DefaultCustomerSupport.ShowHelpCenter();
            return true;
        }
        catch (Exception error)
        {
            Logger.Warn($"Show Help Center failed. {error.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens the new-ticket form with no tags. A help desk that has only just been made is given the same few seconds to
    /// start as for the help centre, since before that the form cannot open.
    /// </summary>
    public async Task<bool> CreateAndShowTicket(CancellationToken cancellation)
    {
        if (!CheckAndInitializeDefaultCustomerSupport() || !await WaitForInitialization(cancellation))
        {
            return false;
        }

        DefaultCustomerSupport.CreateAndShowTicket([]);
        return true;
    }

    public override void Dispose()
    {
        if (DefaultCustomerSupport.Exists)
        {
            try
            {
                DefaultCustomerSupport.Dispose();
            }
            catch (Exception error)
            {
                Logger.Warn($"Dispose of Customer Support failed. {error.Message}");
            }
        }

        base.Dispose();
    }

    // Checked once a frame, for at most a few seconds of frame time.
    private static async Task<bool> WaitForInitialization(CancellationToken cancellation)
    {
        var waited = 0f;
        while (!DefaultCustomerSupport.IsInitialized())
        {
            if (waited >= InitializationTimeout)
            {
                Logger.Warn("Timeout when waiting for customer support to get initialized");
                return false;
            }

            await Wait.NextFrame(cancellation);
            waited += Time.Delta;
        }

        return true;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [platform, connection];

    protected override Task Initialize(CancellationToken cancellation)
    {
        CustomerSupportConfigurationAsset.RegisterWindowTemplate(
            HelpDeskWindow.TemplateName, () => HelpDeskWindow.Create(new HelpDeskClient(PlatformManager.PlatformSDK.NetworkClient)));
        SetReady();
        return Task.CompletedTask;
    }
}
