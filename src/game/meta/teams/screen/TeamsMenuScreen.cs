/*
 * Builds the teams view in the constructor and ties it to the menu in Activate, which puts the pip
 * on the teams tab, follows level and team messages to set the padlock, and starts a presenter
 * from the factory on that same view. Until Activate runs there is no tab and no presenter, so
 * Screen is null. Dispose ends the subscriptions first, then the presenter if one was made.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// Puts the teams screen in the menu, at the teams tab. The tab loses its padlock from the unlock level on, and carries
/// the teams pip.
/// </summary>
public sealed class TeamsMenuScreen : IMenuScreen, IDisposable
{
    private readonly TeamsManager _teamsManager;
    private readonly Func<TeamsScreen> _createScreen;
    private readonly DisposableBag _subscriptions = new();
    private TeamsScreen? _screen;
    private BottomHudButton? _tab;

    public TeamsMenuScreen(
        TeamsManager teamsManager,
        PlatformManager platformManager,
        InventoryManager inventoryManager,
        LevelSceneManager levelSceneManager,
        FlyTweenManager flyTweenManager,
        TextTweenManager textTweenManager,
        Func<TeamsScreen> createScreen,
        IBattlePassPremium? battlePass = null)
    {
        (_teamsManager, _createScreen) = (teamsManager, createScreen);
        View = new TeamsScreenView();
        // The view must have its services before Activate, where the presenter initialises it.
        View.Inject(teamsManager, platformManager, inventoryManager, levelSceneManager, flyTweenManager, textTweenManager, battlePass);
    }

    public int Index => MetaScreens.Teams;

    public TeamsScreenView View { get; }

    MetaScreenView IMenuScreen.View => View;

    /// <summary>The screen's presenter, from the menu's start on.</summary>
    public TeamsScreen? Screen => _screen;

    public Task Activate(MainSceneController menu, CancellationToken token)
    {
        View.MainSceneController = menu;
        _tab = menu.MainSceneUIController.BottomHudController.TeamsButton;
        _tab.Add(View.MyTeamView.TeamPip.At(44, 40));
        // Set once by hand, because the two subscriptions below only react to later changes.
        UpdatePadlock();
        _subscriptions.Add(Broker.Subscribe<ActiveLevelChanged>(_ => UpdatePadlock()));
        _subscriptions.Add(Broker.Subscribe<TeamsUpdated>(_ => UpdatePadlock()));
        _screen = _createScreen();
        _screen.SetData(new TeamsScreenData());
        // The task ends with the presenter's Initialize, which does not wait for the first area to
        // be chosen.
        return _screen.Initialize(View, token);
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _screen?.Dispose();
    }

    /// <summary>
    /// Before Activate there is no tab, and the assignment is skipped.
    /// </summary>
    private void UpdatePadlock() => _tab?.IsLocked = !_teamsManager.IsUnlocked();
}
