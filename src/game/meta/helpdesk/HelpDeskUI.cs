using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>One page of the window: its title, what it shows, and the screen that it belongs to.</summary>
public sealed record HelpDeskPage(string Title, Node Content, Node Screen);

/// <summary>
/// The window's root: a frame over the game in which pages stack up, a back button through them, and the back key while
/// nobody else drives it.
/// </summary>
public sealed class HelpDeskUI(
    HelpDeskFrame frame, SupportScreen support, HelpCenterScreen helpCenter) : ZendeskUI
{
    private readonly List<HelpDeskPage> _pages = [];
    private IDisposable? _backCapture;

    public override ZendeskSupportUI zendeskSupportUI => support;

    public override ZendeskHelpCenterUI zendeskHelpCenterUI => helpCenter;

    public SupportScreen Support => support;

    public HelpCenterScreen HelpCenter => helpCenter;

    public HelpDeskFrame Frame => frame;

    /// <summary>The open window of the help desk, if there is one.</summary>
    public static HelpDeskUI? Open => Stage.Root.Find<HelpDeskUI>() is { IsCanvasActive: true } open ? open : null;

    public override bool IsCanvasActive => Node.Active;

    public override int BackStackCount => _pages.Count;

    public IReadOnlyList<HelpDeskPage> Pages => _pages;

    public HelpDeskPage? Current => _pages.Count > 0 ? _pages[^1] : null;

    public override void OpenHelpCenter()
    {
        Clear();
        helpCenter.ShowHome();
    }

    public override void OpenCreateRequest(string tags)
    {
        Clear();
        support.SetTags(tags);
        support.ShowNewRequest();
    }

    /// <summary>Shows a page on top of the others, and the window if it was hidden.</summary>
    public void Push(HelpDeskPage page)
    {
        _pages.Add(page);
        Present();
    }

    /// <summary>Puts a page in the place of the one on top.</summary>
    public void Replace(HelpDeskPage page)
    {
        if (_pages.Count > 0)
        {
            Discard(_pages[^1], page);
            _pages.RemoveAt(_pages.Count - 1);
        }

        Push(page);
    }

    public override void BackButton()
    {
        if (_pages.Count <= 1)
        {
            CloseButton();
            return;
        }

        var left = _pages[^1];
        _pages.RemoveAt(_pages.Count - 1);
        Discard(left, _pages[^1]);
        Present();
    }

    public override void CloseButton()
    {
        Clear();
        Node.Active = false;
        RefreshBackCapture();
    }

    protected override void OnCreate()
    {
        frame.CloseButton.Clicked += CloseButton;
        frame.BackButton.Clicked += BackButton;
    }

    protected override void OnDestroy() => _backCapture?.Dispose();

    protected override void OnUpdate() => RefreshBackCapture();

    // A page that is left is hidden; one that a screen builds afresh each time is let go.
    private void Discard(HelpDeskPage left, HelpDeskPage next)
    {
        left.Content.Active = false;
        if (!_pages.Take(_pages.Count - 1).Any(page => page.Content == left.Content) && next.Content != left.Content)
        {
            (left.Screen.Get<IHelpDeskScreen>())?.Left(left);
        }
    }

    private void Clear()
    {
        foreach (var page in _pages)
        {
            page.Content.Active = false;
            page.Screen.Get<IHelpDeskScreen>()?.Left(page);
        }

        _pages.Clear();
    }

    private void Present()
    {
        var page = _pages[^1];
        foreach (var other in _pages.Where(other => other.Content != page.Content))
        {
            other.Content.Active = false;
        }

        page.Content.Active = true;
        support.Node.Active = page.Screen == support.Node;
        helpCenter.Node.Active = page.Screen == helpCenter.Node;
        frame.Show(page.Title, canGoBack: _pages.Count > 1);
        Node.Active = true;
        RefreshBackCapture();
    }

    // The window answers the back key itself only while it is shown and nobody drives it.
    private void RefreshBackCapture()
    {
        var wanted = Node.Active && HandlesBackButton;
        if (wanted && _backCapture is null)
        {
            _backCapture = Input.CaptureBack(OnAndroidBackButtonPressed);
        }
        else if (!wanted && _backCapture is not null)
        {
            _backCapture.Dispose();
            _backCapture = null;
        }
    }
}

/// <summary>What the window's two screens have in common: pages that they build, and let go of when they are left.</summary>
public interface IHelpDeskScreen
{
    void Left(HelpDeskPage page);
}

/// <summary>The panel around the pages: its ribbon, a back button while there is a page to go back to, and the close button.</summary>
public sealed class HelpDeskFrame : Node
{
    public const float PageHeight = HelpDeskLayout.FrameHeight - 280;

    private readonly PopupFrame _panel;

    public HelpDeskFrame()
    {
        _panel = new PopupFrame(null, CloseButton) { Name = "HelpDeskPanel" };
        _panel.Decorate(BackButton.Anchored(Anchor.TopLeft, 30, -26));
        Pages = _panel.Add(new Node("Pages").Sized(PopupFrame.ContentWidth, PageHeight));
        Add(_panel);
        Size = new Vector2(PopupFrame.Width, HelpDeskLayout.FrameHeight);
    }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton BackButton { get; } = Buttons.Round("icons/arrow-left", KitColor.Blue, 104).Named("HelpDeskBackButton");

    /// <summary>Where the screens hang their pages.</summary>
    public Node Pages { get; }

    public void Show(string title, bool canGoBack)
    {
        _panel.Title.SetNonLocalized(title);
        BackButton.Active = canGoBack;
    }
}
