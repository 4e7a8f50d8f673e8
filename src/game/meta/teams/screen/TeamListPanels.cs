using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>One listed team: its badge, its name, and how many members it has of how many it can take.</summary>
public sealed class TeamItemView : Node, IDisposable
{
    public const float Height = 148;
    public const float ListWidth = PopupFrame.Width + 40;
    public const float Width = ListWidth - 40;

    private ClanSummary _data;

    public TeamItemView()
    {
        Name = nameof(TeamItemView);
        Size = new Vector2(Width, Height);
        _viewButton = Add(Buttons.Around(new Sprite("ui/card", Width, Height - 12)).Named("TeamItemButton").Stretched(new Insets(0, 6)));
        _viewButton.PressedScale = 0.98f;
        _teamBadge = _viewButton.Add(new TeamBadgeComponent(104).Pinned(Anchor.Left, 18, 0));
        const float NameLeft = 140;
        const float PillWidth = 168;
        _teamNameLabel = _viewButton.Add(new KBRText(TextStyles.Heading.AlignedLeft()) { Wraps = false, SmallestScale = 0.6f }
            .Pinned(Anchor.Left, NameLeft, 0).Sized(Width - NameLeft - PillWidth - 40, 56));
        // The caption names the count that it stands under, not the team; the two stand clear of the card's lip.
        var count = _viewButton.Add(new Sprite("ui/pill", PillWidth, 68).Pinned(Anchor.Right, -22, 20));
        _membersAmountLabel = _viewButton.Add(new KBRText(TextStyles.Caption) { Wraps = false }.Pinned(Anchor.Right, -22, -34).Sized(PillWidth, 30));
        count.Add(Sprite.Icon("icons/team", 40).Pinned(Anchor.Left, 14, 0));
        _membersAmount = count.Add(new KBRText(TextStyles.Body.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 64, 0).Sized(92, 44));
    }

    public event Action<ClanSummary>? ViewButtonClicked;

    private readonly TeamBadgeComponent _teamBadge;
    private readonly KBRText _teamNameLabel;
    private readonly KBRText _membersAmountLabel;
    private readonly KBRText _membersAmount;
    private readonly KBRButton _viewButton;

    public ClanSummary Data => _data;

    public void Initialize()
    {
        _viewButton.RemoveAllClickListeners();
        _viewButton.Clicked += ExecuteViewButtonAction;
    }

    public async Task SetItem(ClanSummary team, TeamsCollection teamsCollection, CancellationToken token)
    {
        _data = team with { };
        _teamNameLabel.SetPlayerTextCut(team.ClanName, 0.6f);
        _membersAmount.Text = string.Create(
            CultureInfo.InvariantCulture, $"{team.MembershipCount}/{teamsCollection.GetMaxMembershipCount(string.Empty)}");
        _membersAmountLabel.SetWithLocalization("members");
        await _teamBadge.SetData(new TeamsMetaData(team.Metadata ?? new Dictionary<string, string?>()), teamsCollection, token);
    }

    public void ExecuteViewButtonAction() => ViewButtonClicked?.Invoke(_data);

    public void Dispose()
    {
        ViewButtonClicked = null;
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }
}

/// <summary>The search tab: a name to look for, and the teams found.</summary>
public sealed class TeamSearchView : Node, IDisposable
{
    private const int MaxSearchLength = 15;

    private readonly List<TeamItemView> _teamItems = [];
    private readonly ScrollList _results;
    private CancellationToken _cancellationToken;
    private bool _searchCancelled;

    public TeamSearchView(float height)
    {
        Name = nameof(TeamSearchView);
        Size = new Vector2(TeamItemView.ListWidth, height);
        _inputField = new KBRInputText(TeamItemView.ListWidth - 328) { Name = "SearchField" };
        _searchButton = Buttons.Small(null, KitColor.Green, 200).Named("SearchButton");
        _buttonLabel = ((TextButton)_searchButton).Label;
        _clearSearchButton = Buttons.Round("icons/cross", KitColor.Red, 88).Named("ClearSearchButton");
        var bar = new Row(16) { _inputField, _clearSearchButton, _searchButton };
        _results = new ScrollList(height - 150, TeamItemView.ListWidth) { Name = "SearchResults" };
        _teamItemViewContainer = _results.Rows;
        var nothingFound = new Column(24) { new Sprite("pictures/search-empty", 416, 288), Texts.Body("teams.search.noresults", TeamItemView.Width) };
        _noResultsView = _results.Add(nothingFound.Named("NoResults").Anchored(Anchor.Center, 0, 40).Inactive());
        Add(new Column(24) { bar, _results }.Stretched());
    }

    public event Action<string>? ExecuteTeamSearch;

    public event Action<ClanSummary>? TeamItemViewClicked;

    public KBRInputText InputField => _inputField;

    public KBRButton SearchButton => _searchButton;

    public Node NoResultsView => _noResultsView;

    public IReadOnlyList<TeamItemView> Items => _teamItems;

    private readonly KBRInputText _inputField;
    private readonly KBRText _buttonLabel;
    private readonly KBRButton _searchButton;
    private readonly KBRButton _clearSearchButton;
    private readonly Node _noResultsView;
    private readonly Node _teamItemViewContainer;

    public void Initialize(CancellationToken cancellationToken)
    {
        _cancellationToken = cancellationToken;
        _buttonLabel.SetWithLocalization("search");
        CleanInputField();
        _searchButton.RemoveAllClickListeners();
        _searchButton.Clicked += () => ExecuteSearch(_inputField.Text);
        _clearSearchButton.RemoveAllClickListeners();
        _clearSearchButton.Clicked += CleanInputField;
        _inputField.OnValueChanged += UpdateTextLabel;
        _inputField.Initialize(Localizer.Localize("search").Text, 0, MaxSearchLength, hideMobileInput: true);
    }

    public Task Refresh(CancellationToken token)
    {
        ClearSearchItems();
        _inputField.Reset();
        _noResultsView.Active = false;
        return Task.CompletedTask;
    }

    public void ExecuteSearch(string text)
    {
        _searchCancelled = false;
        _noResultsView.Active = false;
        ExecuteTeamSearch?.Invoke(text);
    }

    public void CleanInputField() => Refresh(_cancellationToken).Forget();

    public void UpdateTextLabel(string text) => _searchCancelled = true;

    /// <summary>
    /// Lists the teams found. The button comes back however the fill ends, so that a failed fill does not leave the
    /// player without a way to search again.
    /// </summary>
    public async Task FillSearch(IReadOnlyList<ClanSummary> teams, TeamsCollection teamsCollection, CancellationToken token)
    {
        _searchButton.Interactable = false;
        try
        {
            ClearSearchItems();
            var pending = new List<Task>(teams.Count);
            foreach (var team in teams)
            {
                if (_searchCancelled)
                {
                    break;
                }

                var item = await PlaceRow(_teamItemViewContainer, _cancellationToken);
                item.ViewButtonClicked += OnViewButtonClicked;
                item.Initialize();
                pending.Add(item.SetItem(team, teamsCollection, token));
                _teamItems.Add(item);
            }

            await Task.WhenAll(pending);
            _noResultsView.Active = teams.Count == 0;
        }
        finally
        {
            _searchButton.Interactable = true;
        }
    }

    public void OnViewButtonClicked(ClanSummary team) => TeamItemViewClicked?.Invoke(team);

    public void ClearSearchItems()
    {
        _teamItems.ForEach(item => item.Dispose());
        _teamItems.Clear();
    }

    public void Dispose()
    {
        ClearSearchItems();
        _inputField.Dispose();
        (ExecuteTeamSearch, TeamItemViewClicked) = (null, null);
    }

    /// <summary>A new row under the parent, at its place in the list.</summary>
    internal static async Task<TeamItemView> PlaceRow(Node parent, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var item = parent.Add(new TeamItemView());
        await Task.Yield();
        token.ThrowIfCancellationRequested();
        return item;
    }
}

/// <summary>The join tab: the teams suggested to a player without one, asked for once.</summary>
public sealed class TeamJoinView : Node, IDisposable
{
    private readonly List<TeamItemView> _teamItems = [];
    private readonly ScrollList _list;
    private CancellationToken _cancellationToken;
    private bool _alreadySuggested;

    public TeamJoinView(float height)
    {
        Name = nameof(TeamJoinView);
        Size = new Vector2(TeamItemView.ListWidth, height);
        _list = new ScrollList(height - 80, TeamItemView.ListWidth) { Name = "SuggestedTeams" };
        _teamItemViewContainer = _list.Rows;
        Add(new Column(16) { Texts.Heading("teams.join.suggested"), _list }.Stretched());
    }

    public event Action? ExecuteTeamSearch;

    public event Action<ClanSummary>? TeamItemViewClicked;

    public IReadOnlyList<TeamItemView> Items => _teamItems;

    private readonly Node _teamItemViewContainer;

    public void Initialize(CancellationToken cancellationToken) => _cancellationToken = cancellationToken;

    /// <summary>Asks for the suggested teams the first time the tab is shown, and never again.</summary>
    public void ExecuteSearch()
    {
        if (!_alreadySuggested)
        {
            _alreadySuggested = true;
            ExecuteTeamSearch?.Invoke();
        }
    }

    public async Task FillJoinPage(IReadOnlyList<ClanSummary> teams, TeamsCollection teamsCollection, CancellationToken token)
    {
        Clear();
        var pending = new List<Task>(teams.Count);
        foreach (var team in teams)
        {
            var item = await TeamSearchView.PlaceRow(_teamItemViewContainer, token);
            item.ViewButtonClicked += OnViewButtonClicked;
            item.Initialize();
            pending.Add(item.SetItem(team, teamsCollection, token));
            _teamItems.Add(item);
        }

        await Task.WhenAll(pending);
    }

    public void OnViewButtonClicked(ClanSummary team) => TeamItemViewClicked?.Invoke(team);

    public void Dispose()
    {
        Clear();
        (ExecuteTeamSearch, TeamItemViewClicked) = (null, null);
    }

    private void Clear()
    {
        _teamItems.ForEach(item => item.Dispose());
        _teamItems.Clear();
    }
}
