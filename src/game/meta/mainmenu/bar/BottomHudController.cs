/*
 * Turns taps and calls from code into moves of the screen group, and starts the presenters of the
 * episode, home and settings screens. The constructor builds the tabs and the league's decoration;
 * Activate then supplies the group, so the moves work only after it. Showing and hiding pass
 * through a state check that skips the animation when the change is refused, with separate states
 * for the normal and the preview mode. Disposing the bar disposes the presenters it started.
 */
using Autofac;
using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The bar at the foot of the menu. It owns the presenters of the screens that its tabs lead to.</summary>
public sealed class BottomHudController : Node, IDisposable
{
    private const float LeagueEdgeHeight = 20;

    private readonly DisposableBag _screens = new();
    /// <summary>
    /// Null until Activate, so ShowHome and its siblings must not be called earlier.
    /// </summary>
    private MetaScreenGroup _group = null!;
    private HudState _hudState;
    private HudState _previewState;
    private SettingsScreen? _settings;

    public BottomHudController()
    {
        this.Stretched().SortingOrder = UiOrder.HudItem + 1;
        // A button's place in this list becomes its index in Activate, and so has to match
        // MetaScreens: Home is third here and 2 there.
        Tabs = Add(new TabStrip(EpisodeMorivsButton, LeaderboardsButton, HomeButton, TeamsButton, SettingsButton)
            .Banded(0, MenuLayout.BottomBarHeight));

        // The league's look: a purple band over the bar's own, under its tabs, and a golden edge along its top.
        var leagueBand = new Sprite("events/league-bar-back") { Name = "LeagueBand" }.Stretched();
        var leagueEdge = new Sprite("events/league-bar-fill") { Name = "LeagueEdge" }.Banded(1, LeagueEdgeHeight);
        // The node sent back last lies deepest, so the edge goes first and the band second. That
        // leaves the band at the very back, the edge over it and the tabs over both.
        Tabs.Add(leagueEdge).SendToBack();
        Tabs.Add(leagueBand).SendToBack();
        ChampionsActivate = [leagueBand, leagueEdge];
        UpdateChampionsView(false);
        AnimatorController = new HudAnimatorController(this, null, (Tabs, new Vector2(0, -280)));
    }

    public HudAnimatorController AnimatorController { get; }

    /// <summary>Shown in the champions league's look, and hidden outside it.</summary>
    public IReadOnlyList<Node> ChampionsActivate { get; }

    /// <summary>Hidden in the champions league's look, and shown outside it.</summary>
    public IReadOnlyList<Node> ChampionsDeactivate { get; } = [];

    public TabStrip Tabs { get; }

    public BottomHudButton EpisodeMorivsButton { get; } = new("episodes");

    public BottomHudButton LeaderboardsButton { get; } = new("leaderboards", isLocked: true);

    public BottomHudButton HomeButton { get; } = new("home");

    public BottomHudButton TeamsButton { get; } = new("teams", isLocked: true);

    public BottomHudButton SettingsButton { get; } = new("settings");

    /// <summary>
    /// Meant to run once for a bar: the click handlers are added here and not removed, so a second
    /// run would make one tap move the screens twice.
    /// </summary>
    public Task Activate(MetaScreenGroup group, IComponentContext resolver, CancellationToken token)
    {
        _group = group;
        AudioManager.SetState(States.MenuGroup, States.MainView);
        foreach (var (index, button) in Tabs.Buttons.Index())
        {
            button.Clicked += () => OnButtonClicked(index);
        }

        // Leaderboards and teams have no presenter here, as their places are filled by features or
        // padlocked views. The settings presenter is also kept in a field for TryGoBack, which
        // answers false until then.
        return Task.WhenAll(
            Start(resolver.Resolve<EpisodeMorivsScreen>(), token),
            Start(resolver.Resolve<HomeScreen>(), token),
            Start(_settings = resolver.Resolve<SettingsScreen>(), token));
    }

    public void ShowHome(bool isForced = false) => MoveTo(MetaScreens.Home, isForced);

    public void ShowEpisodeMorivs(bool isForced = false) => MoveTo(MetaScreens.Episodes, isForced);

    public void ShowSettings(bool isForced = false) => MoveTo(MetaScreens.Settings, isForced);

    /// <summary>The back key for the screens of the tabs; false when none of them takes it.</summary>
    public bool TryGoBack() => _settings?.TryGoBack() == true;

    public void ResetAppearTrigger() => AnimatorController.ResetAppearTrigger();

    /// <summary>Gives the bar the champions league's look while the player is in the league, and its own otherwise.</summary>
    public void UpdateChampionsView(bool isInChampionsLeague)
    {
        foreach (var node in ChampionsDeactivate)
        {
            node.Active = !isInChampionsLeague;
        }

        foreach (var node in ChampionsActivate)
        {
            node.Active = isInChampionsLeague;
        }
    }

    public Task Hide(CancellationToken token) => HideWith(AnimatorController.Hide, token);

    public Task InstantHide(CancellationToken token) => HideWith(AnimatorController.InstantHide, token);

    public Task Show(CancellationToken token) =>
        _hudState.TryChangeTo(HudState.Visible) ? AnimatorController.Show(token) : Task.CompletedTask;

    public Task InstantShow(CancellationToken token) =>
        _hudState.TryChangeTo(HudState.Visible) ? AnimatorController.InstantShow(token) : Task.CompletedTask;

    public Task HidePreviewMode(CancellationToken token) =>
        _previewState.TryChangeTo(HudState.Hidden) ? AnimatorController.HidePreview(token) : Task.CompletedTask;

    public Task ShowPreviewMode(CancellationToken token) =>
        _previewState.TryChangeTo(HudState.Visible) ? AnimatorController.ShowPreview(token) : Task.CompletedTask;

    public void Dispose() => _screens.Dispose();

    private Task Start<TView, TData>(MetaScreen<TView, TData> screen, CancellationToken token)
        where TView : MetaScreenView
        where TData : MetaScreenData, new()
    {
        // Added before it is initialized, so that a screen whose start fails or is cancelled is
        // still disposed with the bar.
        _screens.Add(screen);
        screen.SetData(new TData());
        // The view is found by its type, not by its index. First throws when the group has no view
        // of that type, so each presenter started here needs its view among the group's screens.
        return screen.Initialize(_group.Screens.OfType<TView>().First(), token);
    }

    private Task HideWith(Func<CancellationToken, Task> animation, CancellationToken token)
    {
        // The trigger is reset before the state is checked, so this happens even when the hide is
        // refused and no animation runs.
        ResetAppearTrigger();
        return _hudState.TryChangeTo(HudState.Hidden) ? animation(token) : Task.CompletedTask;
    }

    /// <summary>
    /// Moves asked for by code are marked as not the user's, unlike those in OnButtonClicked. A
    /// forced move takes the group's separate method.
    /// </summary>
    private void MoveTo(int index, bool isForced)
    {
        if (isForced)
        {
            _group.ForceMoveByButton(index);
        }
        else
        {
            _group.MoveByButton(index, isUserInput: false);
        }
    }

    private void OnButtonClicked(int index)
    {
        _group.MoveByButton(index, isUserInput: true);
        // Home has a sound state of its own, and the other four tabs share one.
        AudioManager.SetState(States.MenuGroup, index == MetaScreens.Home ? States.MainView : States.OtherView);
    }
}
