using Kelbrine.Audio;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>Where a row of a board was opened, which decides what its context menu offers.</summary>
public enum ContextSource
{
    Undefined = 0,
    MainScreen = 1,
    PlayersLeaderboard = 2,
    TeamsLeaderboard = 3,
    Friends = 4,
    Tournament = 5,
    BeatXLevels = 6,
    OneHour = 7,
    ChampionsLeague = 8,
    TeamInfo = 9,
}

/// <summary>One kind of context that a row can offer, such as a player's profile.</summary>
public abstract class BaseContextHandler
{
    /// <summary>The text key of the menu's button.</summary>
    public virtual string? ContextMenuButtonKey => null;

    public abstract bool CanShowContext { get; }

    public abstract void Setup(LeaderboardPlayerData data, ContextSource source);

    /// <summary>What the menu's button does.</summary>
    public virtual void HandleContext()
    {
    }

    /// <summary>The analytics action that the menu's button sends; none when empty.</summary>
    public virtual string GetAnalyticsEvent() => "";

    public virtual void SetTeam(Clan team, bool update)
    {
    }

    public virtual void SetPlayerMetadata(IPlayerMetadata metadata, bool update)
    {
    }
}

/// <summary>
/// The context menu of a board's row: a tap on the row opens it where the row offers a context, a second tap, a tap
/// elsewhere, another row's menu, the back key, or the row moving with its list closes it. Limits and distances are in
/// world units (<see cref="LeaderboardWorld"/>).
/// </summary>
public class LeaderboardContext : Node
{
    private const float EdgeSlack = 1;
    private const float OpenUpwardMargin = 1.2f;
    private const float MoveToClose = 0.2f;

    private readonly List<BaseContextHandler> _handlers = [];
    private readonly TapListener _outside;
    private readonly LeaderboardContextPopMenu? _popMenu;
    private readonly DisposableBag _messageSubscriptions = new();
    private float _enabledY;
    private float _bottomLimitY;
    private float _topLimitY;

    public LeaderboardContext(KBRButton itemButton, Node menu)
    {
        Name = nameof(LeaderboardContext);
        (ItemButton, Menu) = (itemButton, menu);
        _popMenu = menu as LeaderboardContextPopMenu;
        menu.Active = false;
        _outside = Add(new TapListener { IgnoredArea = menu, CloseSelfOnFirstTap = false }.Inactive());
        _outside.OnTapAction = OnTapOutsideButtonClicked;
        ItemButton.Clicked += OnItemClicked;
        if (_popMenu is not null)
        {
            _popMenu.OnButtonPressed += ContextMenuButtonPressed;
        }

        _messageSubscriptions.Add(Broker.Subscribe<LeaderboardContextPopup>(OnOtherMenuOpened));
        _messageSubscriptions.Add(Broker.Subscribe<ApplicationGoBack>(_ => CloseMenu()));
    }

    public KBRButton ItemButton { get; }

    public Node Menu { get; }

    public bool IsOpen => Menu.Active;

    /// <summary>Taps on a row beyond the limits are ignored.</summary>
    public bool BlockIfAtEdges { get; set; }

    /// <summary>Where the menu goes when it opens above the row, and below it; either may be missing.</summary>
    public Node? ContextPopMenuUpParent { get; set; }

    public Node? ContextPopMenuDownParent { get; set; }

    /// <summary>The handler that this row's context comes from, if any.</summary>
    public BaseContextHandler? ContextHandler { get; private set; }

    public float BottomLimitY => _bottomLimitY;

    public virtual bool ContextAvailable => ContextHandler is { CanShowContext: true };

    public void AddHandler(BaseContextHandler handler) => _handlers.Add(handler);

    public void SetBottomLimit(float y) => _bottomLimitY = y;

    public void SetTopLimit(float y) => _topLimitY = y;

    /// <summary>Sets the handlers up in their order; the first that can show a context is chosen, the rest are left.</summary>
    public void SetData(LeaderboardPlayerData data, ContextSource source)
    {
        ContextHandler = null;
        foreach (var handler in _handlers)
        {
            handler.Setup(data, source);
            if (handler.CanShowContext)
            {
                ContextHandler = handler;
                return;
            }
        }
    }

    public void SetHandler(BaseContextHandler handler) => ContextHandler = handler;

    public virtual void OnTapOutsideButtonClicked()
    {
        if (IsOpen)
        {
            VibrationManager.Vibrate(VibrationType.MainMenu);
            CloseMenu();
        }
    }

    /// <summary>Closes the menu and runs the chosen handler's action, when the menu was open.</summary>
    public void ContextMenuButtonPressed()
    {
        var wasOpen = IsOpen;
        CloseMenu();
        OnContextButtonPressed();
        if (wasOpen && ContextHandler is { } handler)
        {
            handler.HandleContext();
            if (handler.GetAnalyticsEvent() is { Length: > 0 } action)
            {
                AnalyticsManager.SendAction(action);
            }

            VibrationManager.Vibrate(VibrationType.MainMenu);
        }
    }

    public void CloseMenu() => Menu.Active = _outside.Active = false;

    protected virtual void OnContextButtonPressed()
    {
    }

    protected override void OnLateUpdate()
    {
        if (IsOpen && MathF.Abs(LeaderboardWorld.Y(this) - _enabledY) > MoveToClose)
        {
            CloseMenu();
        }
    }

    protected override void OnDestroy()
    {
        _messageSubscriptions.Dispose();
        if (_popMenu is not null)
        {
            _popMenu.OnButtonPressed -= ContextMenuButtonPressed;
        }

        base.OnDestroy();
    }

    private void OnOtherMenuOpened(LeaderboardContextPopup message)
    {
        if (!ReferenceEquals(message.Sender, ItemButton) && IsOpen)
        {
            CloseMenu();
        }
    }

    private void OnItemClicked()
    {
        var y = LeaderboardWorld.Y(this);
        if (BlockIfAtEdges && (y < _bottomLimitY - EdgeSlack || y > _topLimitY + EdgeSlack))
        {
            return;
        }

        if (IsOpen)
        {
            OnTapOutsideButtonClicked();
        }
        else if (ContextAvailable)
        {
            OpenMenu(y);
        }
    }

    private void OpenMenu(float y)
    {
        if (_popMenu is not null)
        {
            if (y - OpenUpwardMargin < _bottomLimitY && ContextPopMenuUpParent is not null)
            {
                _popMenu.SetParent(ContextPopMenuUpParent, keepWorld: false);
                _popMenu.Pinned(Anchor.Bottom, 0, 0);
                _popMenu.SetUp(null);
            }
            else if (ContextPopMenuDownParent is not null)
            {
                _popMenu.SetParent(ContextPopMenuDownParent, keepWorld: false);
                _popMenu.Pinned(Anchor.Top, 0, 0);
                _popMenu.SetDown();
            }
        }

        VibrationManager.Vibrate(VibrationType.MainMenu);
        _enabledY = y;
        if (_popMenu is not null)
        {
            _popMenu.Show(ContextHandler?.ContextMenuButtonKey);
        }
        else
        {
            Menu.Active = true;
        }

        _outside.Active = true;
        Broker.Publish(new LeaderboardContextPopup(ItemButton));
    }
}

/// <summary>The context of a member's row in a team's info: it adds the kick button for whoever may remove the member.</summary>
public sealed class TeamInfoContext(KBRButton itemButton, Node menu, Node contextButtonHolder, Node kickButtonHolder)
    : LeaderboardContext(itemButton, menu)
{
    private bool _canModifyMember;

    public Node contextButtonHolder { get; } = contextButtonHolder;

    public Node kickButtonHolder { get; } = kickButtonHolder;

    public override bool ContextAvailable => base.ContextAvailable || _canModifyMember;

    public void SetData(bool canModifyMember, LeaderboardPlayerData data, ContextSource source)
    {
        SetData(data, source);
        _canModifyMember = canModifyMember;
        contextButtonHolder.Active = ContextAvailable;
        kickButtonHolder.Active = canModifyMember;
    }
}
