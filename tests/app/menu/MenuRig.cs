using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The whole game, booted into the main menu.</summary>
internal sealed class MenuRig : IStoreReview, IDisposable
{
    public const int PrizeCoins = 101;
    public const string ChatPage = "https://example.test/chat";

    private bool _isDisposed;

    /// <param name="arrive">Runs behind the loading screen, before the menu's sequence.</param>
    /// <param name="links">Further web pages that the settings list, each at an address of its own.</param>
    /// <param name="parts">Further features and steps of the menu.</param>
    public MenuRig(Action<MenuRig>? arrive = null, int level = 12, string[]? links = null, params object[] parts)
    {
        Driver = new GameDriver(new DriverOptions
        {
            SkipsTutorials = true,
            Level = level,
            Register = builder =>
            {
                Settings.Override("links.discord", ChatPage);
                Array.ForEach(links ?? [], link => Settings.Override($"links.{link}", $"https://example.test/{link}"));
                builder.RegisterInstance<IStoreReview>(this).ExternallyOwned();
                foreach (var part in parts.Append(new Arrival(() => Arrive(arrive))))
                {
                    builder.RegisterInstance(part).AsImplementedInterfaces();
                }
            },
        });
        EndOnFailure(() => Driver.Boot());
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host => Driver.Host;

    public MainSceneController Menu => (MainSceneController)Stage.ActiveScene!;

    public MainSceneUIController Ui => Menu.MainSceneUIController;

    public InventoryManager Inventory => Driver.Get<InventoryManager>();

    public PopupManager Popups => Driver.Get<PopupManager>();

    public int Coins => Inventory.GetValue(ResourceType.Coin);

    public int Stars => Inventory.GetValue(ResourceType.Star);

    public int Reviews { get; private set; }

    /// <summary>Leaves the result that a won level would.</summary>
    public static void Win(MenuRig rig) => rig.Driver.Get<LevelExchangeManager>().LevelResultData = new(true, 1)
    {
        StarToken = rig.Commit(ResourceType.Star, 1),
        CoinToken = rig.Commit(ResourceType.Coin, PrizeCoins),
    };

    public InventoryTransactionToken Commit(ResourceType type, int amount) =>
        Inventory.Commit(new ResourceData(type, amount), "Test");

    // The tournament's welcome and the invitation to invite friends would cover the home screen, which these tests are about.
    private void Arrive(Action<MenuRig>? arrive)
    {
        Driver.Get<TournamentsManager>().MarkAsWelcomeShowedInThisSession();
        Driver.Get<InviteOnboardManager>().SetPresented();
        arrive?.Invoke(this);
    }

    public MenuRig AtRest()
    {
        EndOnFailure(() => Driver.Until(() => Menu.ReactsToEventChanges, "the end of the menu's sequence"));
        return this;
    }

    public Task<ReviewErrorCode> RequestReviewFlow(CancellationToken cancellation) => Task.FromResult(ReviewErrorCode.NoError);

    public Task<ReviewErrorCode> LaunchReviewFlow(CancellationToken cancellation)
    {
        Reviews++;
        return Task.FromResult(ReviewErrorCode.NoError);
    }

    public void Dispose()
    {
        if (!_isDisposed)
        {
            _isDisposed = true;
            Driver.Dispose();
        }
    }

    /// <summary>The test does not own the rig yet, and a game left running would fail every later test.</summary>
    private void EndOnFailure(Action step)
    {
        try
        {
            step();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private sealed class Arrival(Action arrive) : IMenuFeature
    {
        public Task Activate(CancellationToken token)
        {
            arrive();
            return Task.CompletedTask;
        }
    }
}
