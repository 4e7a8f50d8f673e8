namespace Kelbrine.UI;

/// <summary>What the debug panel needs of the level collections and the champions league.</summary>
public interface IDebugLevelPicker
{
    /// <summary>Whether the levels are known and warmed up.</summary>
    bool IsReady { get; }

    bool IsInChampionsLeague { get; }

    /// <summary>The default collection first, then those for development.</summary>
    IReadOnlyList<string> CollectionNames { get; }

    int SelectedCollection { get; set; }

    /// <summary>Of the selected collection.</summary>
    int LevelCount { get; }

    /// <summary>The league's level while the player is in the league.</summary>
    int ActiveLevel { get; set; }
}

/// <summary>What the debug panel needs of the story.</summary>
public interface IDebugEpisodePicker
{
    /// <summary>Raised when the player has finished an episode.</summary>
    event Action? EpisodeCompleted;

    /// <summary>In story order.</summary>
    IReadOnlyList<(int Order, string TitleKey)> Episodes { get; }

    int ActiveIndex { get; }

    /// <summary>The key of the text that says why an episode cannot be fetched, which differs during maintenance.</summary>
    string UnreachableTextKey { get; }

    /// <summary>Makes the episode the active one and loads its scene. False when its scene is not on the device.</summary>
    Task<bool> TryShow(int index, CancellationToken token);
}

/// <summary>Lets a tester pick the level collection, the level and the episode.</summary>
public sealed class MainMenuDebugView : DebugView
{
    private readonly IDebugLevelPicker _levels;
    private readonly IDebugEpisodePicker _episodes;

    public MainMenuDebugView(IDebugLevelPicker levels, IDebugEpisodePicker episodes)
    {
        (_levels, _episodes) = (levels, episodes);
        this.With(new Row(8) { CollectionsDropdown, EpisodesDropdown }, new Row(8) { LevelsDropdown, LevelInputField });
    }

    public DropdownList CollectionsDropdown { get; } = new();
    public DropdownList LevelsDropdown { get; } = new();
    public DropdownList EpisodesDropdown { get; } = new();
    public KBRInputText LevelInputField { get; } = new(360, 96);

    protected override void OnStart() => Initialize().Forget();

    protected override void OnDestroy() => _episodes.EpisodeCompleted -= SelectActiveEpisode;

    private async Task Initialize()
    {
        await Wait.Until(() => _levels.IsReady, DestroyToken);
        LevelInputField.Initialize(
            "", 0, int.MaxValue, contentType: InputContentType.IntegerNumber, inputValidator: OnValidateInput);
        LevelInputField.OnValueChanged += text =>
            SetLevel(int.TryParse(text, out var number) ? Math.Max(1, number) : 1, isTyped: true);
        LevelInputField.Text = $"{_levels.ActiveLevel}";
        if (_levels.IsInChampionsLeague)
        {
            CollectionsDropdown.Active = LevelsDropdown.Active = EpisodesDropdown.Active = false;
            return;
        }

        CollectionsDropdown.Options = _levels.CollectionNames;
        CollectionsDropdown.Value = _levels.SelectedCollection;
        FillLevels();
        LevelsDropdown.Value = _levels.ActiveLevel - 1;
        EpisodesDropdown.Options =
            [.. _episodes.Episodes.Select(episode => $"{episode.Order} {Localizer.Localize(episode.TitleKey)}")];
        SelectActiveEpisode();
        CollectionsDropdown.OnValueChanged += OnLevelCollectionChanged;
        LevelsDropdown.OnValueChanged += index => SetLevel(index + 1);
        EpisodesDropdown.OnValueChanged += index => OnEpisodeChanged(index).Forget();
        _episodes.EpisodeCompleted += SelectActiveEpisode;
    }

    private void FillLevels() =>
        LevelsDropdown.Options = [.. Enumerable.Range(1, _levels.LevelCount).Select(number => $"Lvl {number}")];

    private void SelectActiveEpisode() => EpisodesDropdown.Value = _episodes.ActiveIndex;

    private bool IsLevel(int number) => number >= 1 && (_levels.IsInChampionsLeague || number <= _levels.LevelCount);

    private char OnValidateInput(string text, int position, char typed) =>
        int.TryParse(text.Insert(position, $"{typed}"), out var number) && IsLevel(number) ? typed : '\0';

    private void OnLevelCollectionChanged(int index)
    {
        _levels.SelectedCollection = index;
        FillLevels();
        SetLevel(1);
    }

    private void SetLevel(int number, bool isTyped = false)
    {
        if (!IsLevel(number))
        {
            return;
        }

        if (_levels.ActiveLevel != number)
        {
            _levels.ActiveLevel = number;
        }

        LevelsDropdown.Value = number - 1;
        if (!isTyped)
        {
            LevelInputField.Text = $"{number}";
        }
    }

    private async Task OnEpisodeChanged(int index)
    {
        if (index != _episodes.ActiveIndex && !await _episodes.TryShow(index, DestroyToken))
        {
            this.Service<TextTweenManager>()
                .ShowText(Localizer.Localize(_episodes.UnreachableTextKey), this, sortingOrder: TextTween.HudSorting).Forget();
        }

        SelectActiveEpisode();
    }
}
