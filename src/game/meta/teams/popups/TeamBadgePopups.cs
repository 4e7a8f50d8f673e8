/*
 * Lets the player compose a team badge from the parts in TeamsCollection, with one popup for icon
 * or flag and one for icon colour and background. The view makes a cell for each choice, and every
 * cell carries a whole badge, not just its own part. A tap therefore sends a complete
 * TeamsMetaData from cell to view to popup, which keeps it as the choice and refreshes the
 * highlights. The change button passes that choice to OnConfirm. SetMetaData must store the badge
 * and collection before cells are made, since the cells are built from both.
 */
using Kelbrine.Data;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>A cell of a badge popup: the badge with one part of its own in place, a highlight, and a tap that names it.</summary>
public abstract class TeamBadgeSelectionItem : Node, IDisposable
{
    protected TeamBadgeSelectionItem(float side)
    {
        Name = GetType().Name;
        Size = new Vector2(side, side);
        SelectView = Add(new Sprite("ui/frame-gold", side, side) { Name = nameof(SelectView) }.Inactive());
        // The badge takes 80% of the cell: 120 in an icon tile of 150, and 96 in a colour swatch
        // of 120.
        Badge = new TeamBadgeComponent(side * 0.8f);
        SelectButton = Add(Buttons.Around(Badge).Named(nameof(SelectButton)));
    }

    public event Action<TeamsMetaData>? IconClicked;

    public TeamBadgeComponent Badge { get; }

    public Node SelectView { get; }

    public KBRButton SelectButton { get; }

    /// <summary>
    /// The badge that a tap reports and that SetSelected compares with. Draw replaces it, so for a
    /// colour swatch it changes as the selection does.
    /// </summary>
    public TeamsMetaData MetaData { get; protected set; } = new();

    public void Dispose()
    {
        SelectButton.RemoveAllClickListeners();
        IconClicked = null;
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }

    /// <summary>Shows the cell's badge, and from then on a tap names its badge as it is at that moment.</summary>
    protected async Task Draw(TeamsMetaData metaData, TeamsCollection teamsCollection, CancellationToken token, bool rebinds)
    {
        // Stored before the wait, so it already names the new badge while the pictures load.
        MetaData = metaData;
        Badge.Active = true;
        await Badge.SetData(metaData, teamsCollection, token);
        // With rebinds true the click handler is renewed on every draw; with false it is attached
        // on the first draw alone. Either way the handler reads MetaData when tapped, so a redrawn
        // cell needs no new one.
        if (rebinds || !_isBound)
        {
            _isBound = true;
            // Removed before adding, because a second handler would raise IconClicked twice for
            // one tap.
            SelectButton.RemoveAllClickListeners();
            SelectButton.Clicked += () => IconClicked?.Invoke(MetaData);
        }
    }

    /// <summary>
    /// Becomes true at the first completed draw and stays so, which lets a swatch be redrawn
    /// without binding again.
    /// </summary>
    private bool _isBound;
}

/// <summary>One tile of the icon popup: the badge with its own icon or flag in place.</summary>
public sealed class TeamBadgeIconSelectionItem() : TeamBadgeSelectionItem(Side)
{
    public const float Side = 150;

    public Task SetData(TeamsMetaData metaData, TeamsCollection teamsCollection, CancellationToken token) =>
        Draw(metaData, teamsCollection, token, rebinds: true);

    /// <summary>Marked when the selection's icon is this tile's icon, or its flag this tile's flag.</summary>
    public void SetSelected(TeamsMetaData selected) => SelectView.Active =
        (selected.IsIcon() && selected.BadgeIcon == MetaData.BadgeIcon) || (selected.IsFlag() && selected.BadgeFlag == MetaData.BadgeFlag);
}

/// <summary>One swatch of the colour popup: an icon colour on the chosen background, or a background under the chosen colour.</summary>
public sealed class TeamBadgeColorSelectionItem() : TeamBadgeSelectionItem(Side)
{
    public const float Side = 120;

    /// <summary>
    /// Kept from SetData so that SetSelected can redraw without being given the collection. While
    /// it is null, SetSelected just sets the highlight.
    /// </summary>
    private TeamsCollection? _teamsCollection;

    public Task SetData(TeamsMetaData metaData, TeamsCollection teamsCollection, CancellationToken token)
    {
        // Stored before drawing, so a selection that arrives while the pictures load can already
        // redraw the swatch.
        _teamsCollection = teamsCollection;
        return Draw(metaData, teamsCollection, token, rebinds: false);
    }

    /// <summary>
    /// Marks the swatch when both the colour and the background are its own, as it was before this call, then redraws it
    /// with the selection's other part, so that every swatch previews the combination.
    /// </summary>
    public async Task SetSelected(TeamsMetaData selected, bool isBackground, CancellationToken token)
    {
        SelectView.Active = selected.IsValidIconColor() && selected.BadgeIconColor == MetaData.BadgeIconColor
            && selected.IsValidBackground() && selected.BadgeBackground == MetaData.BadgeBackground;
        // Works on a copy, so the swatch's own badge stays as it is until Draw takes over the
        // preview.
        var preview = new TeamsMetaData(MetaData);
        // A swatch keeps the part it stands for and borrows the other. With colour 2 and
        // background 1 selected, the swatch for background 4 previews colour 2 on background 4,
        // and the swatch for colour 3 previews colour 3 on background 1.
        if (isBackground)
        {
            preview.BadgeIconColor = selected.BadgeIconColor;
        }
        else
        {
            preview.BadgeBackground = selected.BadgeBackground;
        }

        if (_teamsCollection is not null)
        {
            // This also replaces MetaData with the preview, so a later tap reports the combination
            // shown. That is how a colour picked first survives the choice of a background.
            await SetData(preview, _teamsCollection, token);
        }
    }
}

/// <summary>The badge to start from, and who hears of the badge chosen.</summary>
public abstract class TeamBadgePopupData(string resourcePath, TeamsMetaData metaData, Action<TeamsMetaData>? onConfirm) : PopupData(resourcePath)
{
    public TeamsMetaData MetaData { get; } = metaData;
    /// <summary>
    /// May be null, and then the change button just closes the popup.
    /// </summary>
    public Action<TeamsMetaData>? OnConfirm { get; } = onConfirm;
}

/// <inheritdoc cref="TeamBadgePopupData"/>
public sealed class TeamsBadgeIconPopupData(TeamsMetaData metaData, Action<TeamsMetaData>? onConfirm)
    : TeamBadgePopupData("TeamsBadgeIconPopup", metaData, onConfirm);

/// <inheritdoc cref="TeamBadgePopupData"/>
public sealed class TeamsBadgeColorPopupData(TeamsMetaData metaData, Action<TeamsMetaData>? onConfirm)
    : TeamBadgePopupData("TeamsBadgeColorPopup", metaData, onConfirm);

/// <summary>What both badge popups' views share: the cells laid out from the collection, the change and close buttons.</summary>
public abstract class TeamBadgePopupView : PopupView
{
    public event Action<TeamsMetaData>? IconClicked;

    public event Action? ChangeButtonClicked;

    public event Action? CloseButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton ChangeButton { get; } = Buttons.Primary("teams.badge.change").Named("ChangeButton");

    /// <summary>
    /// Null until SetMetaData runs, so LoadVisualItem must not be called before it.
    /// </summary>
    protected TeamsCollection TeamsCollection { get; private set; } = null!;

    protected TeamsMetaData OriginalMetaData { get; private set; } = new();

    /// <summary>
    /// Rebuilds the cells for a badge: old cells go first, or a second call would double them, and
    /// the highlights come last, because Refresh reaches just the cells already in the lists.
    /// </summary>
    public async Task SetMetaData(TeamsMetaData metaData, TeamsCollection teamsCollection, CancellationToken token)
    {
        (OriginalMetaData, TeamsCollection) = (metaData, teamsCollection);
        ClearBadgeSelectionItems();
        await LoadVisualItem(token);
        await Refresh(OriginalMetaData, token);
    }

    /// <summary>Shows the selection on every cell.</summary>
    public abstract Task Refresh(TeamsMetaData metaData, CancellationToken token);

    /// <summary>
    /// Cells are given this method as their handler, so the popup has one event to listen to
    /// however many cells there are.
    /// </summary>
    public void OnIconClicked(TeamsMetaData metaData) => IconClicked?.Invoke(metaData);

    public abstract void ClearBadgeSelectionItems();

    public override void Dispose()
    {
        base.Dispose();
        CloseButton.RemoveAllClickListeners();
        ChangeButton.RemoveAllClickListeners();
        // The cells are released here too, since each holds a click listener and an instance of
        // its own.
        ClearBadgeSelectionItems();
    }

    protected override void Initialize()
    {
        base.Initialize();
        ChangeButton.Clicked += () => ChangeButtonClicked?.Invoke();
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
    }

    /// <summary>Makes a cell for each choice of the collection, each drawn on the badge being made.</summary>
    protected abstract Task LoadVisualItem(CancellationToken token);
}

/// <summary>Every icon and every flag of the collection, each drawn on the badge being made.</summary>
public sealed class TeamsBadgeIconPopupView : TeamBadgePopupView
{
    /// <summary>
    /// Filled as the tiles finish drawing, so its order can differ from the grid's, which follows
    /// the collection. Do not match the two by index.
    /// </summary>
    private readonly List<TeamBadgeIconSelectionItem> _badgeSelectionItems = [];

    public Func<TeamBadgeIconSelectionItem> BadgeSelectionPrefab { get; } = () => new TeamBadgeIconSelectionItem();
    public Grid Content { get; } = new(4, new Vector2(TeamBadgeIconSelectionItem.Side, TeamBadgeIconSelectionItem.Side), new Vector2(8, 8))
    {
        CentersLastRow = true,
    };

    public IReadOnlyList<TeamBadgeIconSelectionItem> Items => _badgeSelectionItems;

    public void Refresh(TeamsMetaData metaData) => _badgeSelectionItems.ForEach(item => item.SetSelected(metaData));

    /// <summary>
    /// Tiles change just their highlight, with nothing to load, so the work is done at once and a
    /// completed task is returned.
    /// </summary>
    public override Task Refresh(TeamsMetaData metaData, CancellationToken token)
    {
        Refresh(metaData);
        return Task.CompletedTask;
    }

    public override void ClearBadgeSelectionItems()
    {
        _badgeSelectionItems.ForEach(item => item.Dispose());
        _badgeSelectionItems.Clear();
    }

    protected override Node Build() => new PopupFrame("teams.badge.icon.title", CloseButton)
    {
        Panels.Inset().With(Content), ChangeButton,
    };

    /// <summary>
    /// Makes a tile for each icon, then one for each flag, and lets them all load at the same time.
    /// The returned task ends when the last tile is drawn.
    /// </summary>
    protected override Task LoadVisualItem(CancellationToken token)
    {
        var pending = new List<Task>();
        foreach (var icon in TeamsCollection.Icons)
        {
            // Each tile starts from a copy of the badge being made, so its background and colour
            // carry over. For an icon with id 7 the copy gets icon 7 and flag -1, so the tile
            // shows an icon and no flag.
            var data = new TeamsMetaData(OriginalMetaData);
            (data.BadgeFlag, data.BadgeIcon) = (-1, icon.Id);
            pending.Add(CreateBadgeItem(data, token));
        }

        foreach (var flag in TeamsCollection.Flags)
        {
            // The reverse of the icons: the flag's id is set and the icon becomes -1, so choosing
            // a flag drops the icon.
            var data = new TeamsMetaData(OriginalMetaData);
            (data.BadgeIcon, data.BadgeFlag) = (-1, flag.Id);
            pending.Add(CreateBadgeItem(data, token));
        }

        return Task.WhenAll(pending);
    }

    private async Task CreateBadgeItem(TeamsMetaData data, CancellationToken token)
    {
        // The tile joins the grid before the first wait, which keeps the grid in the collection's
        // order however long each picture takes.
        var item = Content.Add(BadgeSelectionPrefab());
        await item.SetData(data, TeamsCollection, token);
        // Subscribed after the drawing, so a tile reports taps once its badge is ready.
        item.IconClicked += OnIconClicked;
        _badgeSelectionItems.Add(item);
    }
}

/// <summary>Two rows of swatches: the icon colours, and the backgrounds.</summary>
public sealed class TeamsBadgeColorPopupView : TeamBadgePopupView
{
    /// <summary>
    /// Kept apart from the background swatches because Refresh tells each list which part to borrow
    /// from the selection.
    /// </summary>
    private readonly List<TeamBadgeColorSelectionItem> _iconColorSelectionItems = [];
    private readonly List<TeamBadgeColorSelectionItem> _backgroundColorSelectionItems = [];

    public Func<TeamBadgeColorSelectionItem> BadgeSelectionPrefab { get; } = () => new TeamBadgeColorSelectionItem();
    public Grid IconContent { get; } = Swatches();
    public Grid BackgroundContent { get; } = Swatches();
    public IReadOnlyList<TeamBadgeColorSelectionItem> IconColorItems => _iconColorSelectionItems;
    public IReadOnlyList<TeamBadgeColorSelectionItem> BackgroundItems => _backgroundColorSelectionItems;

    /// <summary>
    /// Colour swatches pass false and take the selected background; background swatches pass true
    /// and take the selected colour. All of them redraw together.
    /// </summary>
    public override Task Refresh(TeamsMetaData metaData, CancellationToken token) => Task.WhenAll(
    [
        .. _iconColorSelectionItems.Select(item => item.SetSelected(metaData, false, token)),
        .. _backgroundColorSelectionItems.Select(item => item.SetSelected(metaData, true, token)),
    ]);

    public override void ClearBadgeSelectionItems()
    {
        _iconColorSelectionItems.ForEach(item => item.Dispose());
        _backgroundColorSelectionItems.ForEach(item => item.Dispose());
        _iconColorSelectionItems.Clear();
        _backgroundColorSelectionItems.Clear();
    }

    protected override Node Build() => new PopupFrame("teams.badge.color.title", CloseButton)
    {
        Texts.Styled(TextStyles.Heading.AlignedLeft(), "teams.badge.color.icon", PopupFrame.ContentWidth, 56),
        Panels.Inset().With(IconContent),
        Texts.Styled(TextStyles.Heading.AlignedLeft(), "teams.badge.color.background", PopupFrame.ContentWidth, 56),
        Panels.Inset().With(BackgroundContent),
        ChangeButton,
    };

    /// <summary>
    /// Each swatch is the badge being made with one part changed: the icon colour in the first
    /// loop, the background in the second. The other part comes from OriginalMetaData until a
    /// refresh replaces it.
    /// </summary>
    protected override Task LoadVisualItem(CancellationToken token)
    {
        var pending = new List<Task>();
        foreach (var color in TeamsCollection.Colors)
        {
            var data = new TeamsMetaData(OriginalMetaData);
            data.BadgeIconColor = color.Id;
            pending.Add(AddSwatch(IconContent, _iconColorSelectionItems, data, token));
        }

        foreach (var background in TeamsCollection.Backgrounds)
        {
            var data = new TeamsMetaData(OriginalMetaData);
            data.BadgeBackground = background.Id;
            pending.Add(AddSwatch(BackgroundContent, _backgroundColorSelectionItems, data, token));
        }

        return Task.WhenAll(pending);
    }

    private static Grid Swatches() =>
        new(5, new Vector2(TeamBadgeColorSelectionItem.Side, TeamBadgeColorSelectionItem.Side), new Vector2(4, 4)) { CentersLastRow = true };

    /// <summary>
    /// Puts the swatch into its list before drawing, so unlike the icon tiles the list keeps the
    /// collection's order. The caller waits for the returned drawing task.
    /// </summary>
    private Task AddSwatch(Node parent, List<TeamBadgeColorSelectionItem> items, TeamsMetaData data, CancellationToken token)
    {
        var item = parent.Add(BadgeSelectionPrefab());
        item.IconClicked += OnIconClicked;
        items.Add(item);
        return item.SetData(data, TeamsCollection, token);
    }
}

/// <summary>A badge popup: its change button answers with the badge chosen; closing, or a tap outside, answers nothing.</summary>
public abstract class TeamBadgePopup<TView, TData>(TeamsManager teamsManager) : Popup<TView, TData>
    where TView : TeamBadgePopupView
    where TData : TeamBadgePopupData
{
    /// <summary>
    /// The badge chosen so far: first a copy of the one passed in, then the badge of the last cell
    /// tapped.
    /// </summary>
    private TeamsMetaData _metaData = new();

    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        _metaData = new TeamsMetaData(Data.MetaData);
        // If the manager has no collection yet, an empty one is used, and the popup opens without
        // cells.
        await view.SetMetaData(_metaData, teamsManager.TeamsCollection ?? new TeamsCollection(), cancellationToken);
        // The handlers join after the cells have loaded, so the change button gives no answer
        // before then.
        view.IconClicked += OnIconClicked;
        view.ChangeButtonClicked += ChangeButtonClicked;
        view.CloseButtonClicked += ClosePopup;
    }

    public void OnIconClicked(TeamsMetaData metaData)
    {
        // The tapped cell reports a whole badge, so it replaces the earlier choice outright and no
        // parts need merging.
        _metaData = metaData;
        // The redraw is not awaited. It is tied to DisposeToken, so that closing the popup can
        // cancel it.
        View.Refresh(metaData, DisposeToken).Forget();
    }

    public void ChangeButtonClicked()
    {
        // With no cell tapped, this answers with the copy of the starting badge. The callback runs
        // before the popup closes.
        Data.OnConfirm?.Invoke(_metaData);
        Close();
    }

    public void ClosePopup() => Close();

    public override void Dispose()
    {
        base.Dispose();
        // A popup disposed before it received a view has no handlers to remove.
        if (View is not null)
        {
            View.IconClicked -= OnIconClicked;
            View.ChangeButtonClicked -= ChangeButtonClicked;
            View.CloseButtonClicked -= ClosePopup;
        }
    }

    protected override void OnTapOutside() => ClosePopup();
}

/// <summary>Picks a badge's icon or flag.</summary>
public sealed class TeamsBadgeIconPopup(TeamsManager teamsManager)
    : TeamBadgePopup<TeamsBadgeIconPopupView, TeamsBadgeIconPopupData>(teamsManager);

/// <summary>Picks a badge's icon colour and background.</summary>
public sealed class TeamsBadgeColorPopup(TeamsManager teamsManager)
    : TeamBadgePopup<TeamsBadgeColorPopupView, TeamsBadgeColorPopupData>(teamsManager);
