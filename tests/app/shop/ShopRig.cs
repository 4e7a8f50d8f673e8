/*
 * Runs a headless game in a temporary folder and lets tests buy, close popups and restart from
 * copies of the data. The constructor boots the game in a first folder; CopyDisk writes a sibling
 * folder, and StartFrom ends the running game and boots another on such a copy. The shortcuts read
 * through Driver and so follow a restart, while an object fetched earlier still belongs to the old
 * game. Dispose ends the game and removes the folder with the copies in it.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Device;
using Kelbrine.Foundation;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>
/// The whole game with its server, on the home screen with 2000 coins, and copies of its disk to start again from.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    /// <summary>
    /// Nothing here sets this balance. It has to match what a new game starts with, since tests add
    /// to it to get their expected sums.
    /// </summary>
    public const int StartCoins = 2000;

    private readonly string _root = Directory.CreateTempSubdirectory("orvasta-").FullName;
    /// <summary>
    /// Kept for restarts, which use the same level, registrations and connection setting and change
    /// only the data folder.
    /// </summary>
    private readonly DriverOptions _options;
    /// <summary>
    /// The folder the running game writes to, and the one CopyDisk reads. It changes with each
    /// StartFrom.
    /// </summary>
    private string _folder;
    private int _copies;

    public ShopRig(int level = 2, Action<ContainerBuilder>? register = null, bool isOffline = false, bool goesHome = true)
    {
        _options = new DriverOptions { Level = level, Register = register, IsOffline = isOffline, SkipsTutorials = true };
        Driver = Start(_folder = Path.Combine(_root, "first"));
        // Done once for the first game; a restart stays wherever the boot leaves it.
        if (goesHome)
        {
            new Player(Driver).GoHome();
        }
    }

    public GameDriver Driver { get; private set; }
    public HeadlessHost Host => Driver.Host;
    public PaymentManager Payments => Driver.Get<PaymentManager>();
    public PopupManager Popups => Driver.Get<PopupManager>();
    public IReadOnlyList<Order> OpenOrders => Driver.Get<OrderBook>().Orders;
    public int Coins => Driver.Balance(ResourceType.Coin);

    /// <summary>Replaces one served scope.</summary>
    public static Action<ContainerBuilder> Serving(Scope scope, object model) => Serving(scope, () => model);

    /// <summary>Replaces one served scope with whatever the model is at each read, as a fetch that brought news would.</summary>
    public static Action<ContainerBuilder> Serving(Scope scope, Func<object> model) => builder =>
        builder.RegisterDecorator<IConfigurationManager>((_, _, real) => new ServedScope(real, scope, model));

    /// <summary>
    /// Throws if the catalogue has no package with this id.
    /// </summary>
    public PaymentPackageData Package(int id) =>
        Driver.Get<StandardPaymentPackageManager>().GetPackages().First(package => package.Id == id);

    /// <summary>Starts a purchase and waits for the store's dialog.</summary>
    public void Ask(PaymentPackageData package)
    {
        // The task of BuyPackage ends before the dialog is answered. A test that needs the outcome
        // waits for a popup or uses WaitPendingPurchase.
        Host.Run(Payments.BuyPackage(package, "Test", hidePopups: true));
        Driver.Until("Pay later");
    }

    /// <summary>
    /// Waits for the popup, confirms it and returns once its rewards are through, so balances can
    /// be read straight afterwards.
    /// </summary>
    public void Dismiss<TPopup>()
        where TPopup : class
    {
        Driver.UntilPopup<TPopup>();
        Driver.Until(() => !KBRButton.IsInputLocked, "the buttons");
        Driver.TapWhenReady("ConfirmButton");
        // Without this pause the last wait could succeed at once, before closing the popup has set
        // either lock.
        Host.Advance(0.3);
        Driver.Until(() => !KBRButton.IsInputLocked && !Popups.IsQueueLocked, "the rewards");
    }

    /// <summary>What a kill at this moment would leave behind.</summary>
    public string CopyDisk()
    {
        var target = Path.Combine(_root, $"copy-{_copies++}");
        // Files whose name ends in "lock" stay behind, so the copy does not start out with the
        // running game's lock.
        foreach (var file in Directory.GetFiles(_folder, "*", SearchOption.AllDirectories).Where(file => !file.EndsWith("lock")))
        {
            var copy = new FileInfo(Path.Combine(target, Path.GetRelativePath(_folder, file)));
            copy.Directory!.Create();
            File.Copy(file, copy.FullName);
        }

        // Stores the game's time with the data, in the round-trip format that keeps fractions of a
        // second, so that a later start can go on from this moment.
        File.WriteAllText(Path.Combine(target, GameDriver.ClockFile), Host.Clock.UtcNow.ToString("O"));
        return target;
    }

    /// <summary>
    /// The copy itself becomes the live folder and is written to, so starting from it a second time
    /// finds what the first run left. The old game is disposed before the new one boots, and half a
    /// second then lets work that follows the boot run.
    /// </summary>
    public void StartFrom(string copy)
    {
        Driver.Dispose();
        Driver = Start(_folder = copy);
        Host.Advance(0.5);
    }

    public void KillAndStart() => StartFrom(CopyDisk());

    public void Dispose()
    {
        // The game goes first, so that its files are closed when the folder is deleted.
        Driver.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private GameDriver Start(string folder)
    {
        var driver = new GameDriver(_options with { DataFolder = folder }).Boot();
        // Offline the condition is true at once, as no connection will come.
        driver.Until(() => _options.IsOffline || driver.Get<ConnectionManager>().IsConnected(), "the connection");
        return driver;
    }

    /// <summary>
    /// Passes everything on to the real manager except reads of the served scope. Fetches of that
    /// scope still reach the real one, but Get does not show what they bring.
    /// </summary>
    private sealed class ServedScope(IConfigurationManager real, Scope served, Func<object> model) : IConfigurationManager
    {
        public ManagerState ManagerState => real.ManagerState;

        public bool IsCore => real.IsCore;

        /// <summary>
        /// The model is asked for at each read, so it may change between two calls. It must be of
        /// the type the caller asks for, or the cast throws.
        /// </summary>
        public T Get<T>(Scope scope)
            where T : class => scope == served ? (T)model() : real.Get<T>(scope);

        public Task<T> TryFetch<T>(Scope scope, CancellationToken cancellationToken, TimeSpan? timeout, bool force)
            where T : class => real.TryFetch<T>(scope, cancellationToken, timeout, force);

        public Task TryFetchMany(
            IReadOnlyCollection<Scope> scopes, CancellationToken cancellationToken, TimeSpan? timeout, bool force) =>
            real.TryFetchMany(scopes, cancellationToken, timeout, force);
    }
}
