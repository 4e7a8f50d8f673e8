using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Moves between the menu's screens by swipe or by tab, and announces which one has the focus.</summary>
public sealed class MetaScreenGroup : Node, IDisposable
{
    private const int FramesBetweenLooks = 4;

    private readonly PopupManager _popups;
    private readonly TabStrip _tabs;
    private readonly ScreenSwiper _screenSwiper;
    private readonly List<MetaScreenView> _visibleScreens = [];
    private readonly ScreenCover _cover = new(pauses: false);
    private int _currentScreenIndex = -1;

    // Where the row stood when the screens were last looked over for a backdrop, and how many frames ago.
    private float _lookedAt = float.NaN;
    private int _sinceLook;

    public MetaScreenGroup(PopupManager popups, TabStrip tabs)
    {
        (_popups, _tabs) = (popups, tabs);
        _screenSwiper = this.Stretched().Add(new ScreenSwiper());
    }

    /// <summary>From left to right, one for each tab.</summary>
    public required IReadOnlyList<MetaScreenView> Screens
    {
        get;
        init => field = [.. value.Select(_screenSwiper.AddScreen)];
    }

    public IReadOnlyList<MetaScreenView> VisibleScreens => _visibleScreens;

    public MetaScreenView CurrentUIScreen { get; private set; } = null!;

    /// <summary>The screen that stands still in view and hides the home world behind its painted background, if any.</summary>
    public Node? CoveringScreen => _cover.Cover;

    /// <summary>While it is held, or the buttons are, the player cannot change screens.</summary>
    public LockBin IsInputLocked { get; } = new();

    public void Initialize(MaskingManager masking)
    {
        _screenSwiper.Initialize(_popups, Screens.Count);
        _screenSwiper.AddComponent(new TouchInputController(_screenSwiper, _popups, masking));
        _screenSwiper.ScreenFocused += OnScreenFocused;
        _screenSwiper.ScreenBecameVisible += OnScreenBecameVisible;
        _screenSwiper.ScreenBecameInvisible += OnScreenBecameInvisible;
        _screenSwiper.OnPositionChangeStarted += FollowSwipe;
        _screenSwiper.OnPositionChangeFinished += FollowSwipe;
        _screenSwiper.OnPositionSuddenChanged += step => FollowSwipe(_currentScreenIndex + step);
        _screenSwiper.OnPositionChanged += _ => HideScreensOutOfView();

        KBRButton.IsInputLocked.StateChanged += OnInputLockChanged;
        IsInputLocked.StateChanged += OnInputLockChanged;
        OnInputLockChanged(false);

        _visibleScreens.Add(CurrentUIScreen = Screens[MetaScreens.Home]);
        ForceMoveByButton(MetaScreens.Home);
    }

    /// <summary>Slides to a screen, unless the player is dragging or another move is under way.</summary>
    public void MoveByButton(int index, bool isUserInput)
    {
        if ((isUserInput && _screenSwiper.IsInputLocked) || _screenSwiper.Dragging || _tabs.IsMoving || !IsOtherScreen(index))
        {
            return;
        }

        if (isUserInput)
        {
            Broker.PublishBuffered(new MetaScreenIndexUpdatedEvent(ScreenAnchor.None));
        }

        _screenSwiper.MoveByButton(_currentScreenIndex = index);
        _tabs.Select(index, forced: false);
    }

    /// <summary>Jumps to a screen, and ends any move that is under way.</summary>
    public void ForceMoveByButton(int index)
    {
        if (IsOtherScreen(index))
        {
            _screenSwiper.ForceMoveByButton(_currentScreenIndex = index);
            _tabs.Select(index, forced: true);
            HideScreensOutOfView();
        }
    }

    public void Dispose()
    {
        KBRButton.IsInputLocked.StateChanged -= OnInputLockChanged;
        IsInputLocked.Dispose();
        _cover.Dispose();

        Screens.ForEach(screen => screen.Dispose());
    }

    private bool IsOtherScreen(int index) => index >= 0 && index < Screens.Count && index != _currentScreenIndex;

    private void OnInputLockChanged(bool _) => _screenSwiper.IsInputLocked = IsInputLocked || KBRButton.IsInputLocked;

    private void FollowSwipe(int index)
    {
        HideScreensOutOfView();
        MoveByButton(index, isUserInput: true);
    }

    /// <summary>
    /// They keep running, and cost nothing to draw. A screen that stands in view alone and paints the whole screen hides the
    /// home world, which is then not drawn either, until the row starts to move.
    /// </summary>
    private void HideScreensOutOfView()
    {
        var page = _screenSwiper.Page;
        for (var i = 0; i < Screens.Count; i++)
        {
            Screens[i].Visible = MathF.Abs(page - i) < 1;
        }

        // While the row stands still and nothing covers the world, the screen in view is looked over only every few frames, as
        // the home screen is in every frame at rest: a backdrop that comes into full view then hides the world a few frames
        // later, and until then the world is only drawn under it, which shows nothing of it. A screen that covers is looked
        // over in every frame, so that the world is drawn again as soon as its backdrop starts to fade.
        if (_cover.Cover is null && page == _lookedAt && ++_sinceLook < FramesBetweenLooks)
        {
            return;
        }

        (_lookedAt, _sinceLook) = (page, 0);
        var still = page == MathF.Round(page) && page >= 0 && page < Screens.Count ? Screens[(int)page] : null;
        _cover.Set(still is not null && ScreenCover.FindBackdrop(still) is not null ? still : null);
    }

    private void OnScreenFocused(int index)
    {
        Screens[index].OnFocused();
        Broker.PublishBuffered(new MetaScreenIndexUpdatedEvent(ScreenAnchor.MainMenuEpisodeMorivs + index));
        CurrentUIScreen = Screens[index];
    }

    private void OnScreenBecameVisible(int index)
    {
        if (!_visibleScreens.Contains(Screens[index]))
        {
            Screens[index].SetVisible(true);
            _visibleScreens.Add(Screens[index]);
        }
    }

    private void OnScreenBecameInvisible(int index)
    {
        if (_visibleScreens.Remove(Screens[index]))
        {
            Log.Guard(Screens[index].SetVisible, false);
        }
    }
}
