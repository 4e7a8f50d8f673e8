/*
 * Assembles the game as tests need it: a headless host, settings that point at the test servers,
 * an Autofac container with the real modules, and FakeFeatures for the rest. The constructor
 * starts the platform and the managers without waiting for them; they make progress only as the
 * host runs, which Connect does until the connection is up. The status history is collected from
 * the start.
 */
using Autofac;
using Kelbrine.Data;
using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Server.Tests;

/// <summary>The real platform, connection, inbox and popups on a headless host, started against a server.</summary>
internal sealed class GameRig : IDisposable
{
    /// <param name="server">Serves everything, or only the HTTP services when there is a <paramref name="gameServer"/>.</param>
    /// <param name="gameServer">Takes the place of the real game server.</param>
    /// <param name="dataFolder">Give the same one twice for a second start.</param>
    public GameRig(TestServer server, ScriptedGameServer? gameServer = null, string? dataFolder = null)
    {
        // Comes first, because the lines below need its data folder and the game's services run on
        // it.
        Host = new HeadlessHost(dataFolder: dataFolder);
        Settings.Override("server", server.Address.AbsoluteUri.TrimEnd('/'));
        if (gameServer is not null)
        {
            // Redirects only the port, so sign-in and other HTTP calls still go to the test
            // server.
            Preferences.SetInt("metagame_port", gameServer.Port);
        }

        if (server.Address.Scheme == Uri.UriSchemeHttps)
        {
            // With https the game trusts the certificate it finds under this name in its data
            // folder, so the server's public one is put there before anything connects.
            var certificate = Path.Combine(server.Folder, ServerCertificate.PublicFile);
            File.Copy(certificate, Path.Combine(Host.DataFolder, OwnAuthority.FileName));
        }

        Localization.LoadLanguageStringsAsync().Forget();
        // Subscribed before the managers start, so that the first Connecting is in the history.
        Broker.Subscribe<ConnectionStatusChanged>(change => Statuses.Add(change.Status));
        Scope = BuildScope();
        Stage.Add(new UIContainer(Scope)).Activate();
        Scope.Resolve<PlatformManager>().StartAsync().Forget();
        // Started after the platform, on which the connection rests. Errors do not surface here,
        // as the tasks are let go.
        Array.ForEach<Manager>([Popups, Connection, Inbox, Scope.Resolve<UserManager>()], each => each.StartAsync().Forget());
    }

    public HeadlessHost Host { get; }

    public IContainer Scope { get; }

    public FakeFeatures Fakes { get; } = new();

    public List<ConnectionStatus> Statuses { get; } = [];

    public ConnectionManager Connection => Scope.Resolve<ConnectionManager>();

    public InboxManager Inbox => Scope.Resolve<InboxManager>();

    public PopupManager Popups => Scope.Resolve<PopupManager>();

    /// <summary>
    /// Read from a static of PlatformManager, as are Tenant and Player, and not from Scope.
    /// </summary>
    public IMetagameConnection Platform => PlatformManager.PlatformSDK.MetagameConnection!;

    public string Tenant => PlatformManager.PlatformSDK.Identification.TenantId;

    /// <summary>
    /// Meant for after sign-in; before that there may be no token.
    /// </summary>
    public Player Player => new(
        PlatformManager.PlatformSDK.Identification.Player.AccountId,
        PlatformManager.PlatformSDK.Identification.Player.AuthenticationToken!);

    /// <summary>Lets the game run until it is connected.</summary>
    public GameRig Connect()
    {
        // Returns once connected, also after a loss, so tests call it again to wait for a
        // reconnect.
        Host.RunUntil(Connection.IsConnected);
        return this;
    }

    public void Dispose()
    {
        // The container goes first, so that the managers it disposes still have their host.
        Scope.Dispose();
        Host.Dispose();
    }

    private IContainer BuildScope()
    {
        var builder = new ContainerBuilder();
        builder.RegisterModule(new FoundationModule(new LockBin()));
        builder.RegisterModule<DeviceModule>();
        builder.RegisterModule<PlatformModule>();
        builder.RegisterModule<ConnectionModule>();
        builder.RegisterModule<InboxModule>();
        builder.RegisterModule<InboxHandlersModule>();
        builder.RegisterManager<PopupManager>();
        builder.RegisterPopup<ConfirmationOnePanelPopup>();
        builder.RegisterPopup<PlainRewardPopup>();
        builder.RegisterInstance(Fakes.As<IConsentManager>());
        // Autofac disposes instances it owns if they are disposable. FakeFeatures has no Dispose,
        // so such a call would throw; external ownership prevents it.
        builder.RegisterInstance(Fakes.As<IInventoryManager>()).ExternallyOwned();
        builder.RegisterInstance(Fakes.As<IDataManager>()).ExternallyOwned();
        builder.RegisterInstance(Fakes.As<IPlayerIdentity>()).ExternallyOwned();
        return builder.Build();
    }

    /// <summary>
    /// Takes the reward popup's data but shows an empty node, so claiming can be tested without the
    /// real view.
    /// </summary>
    internal sealed class PlainRewardPopup : Popup<PlainRewardPopup.PlainView, RewardClaimPopupData>
    {
        internal sealed class PlainView : PopupView
        {
            protected override Node Build() => new();
        }
    }
}
