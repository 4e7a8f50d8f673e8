/*
 * Shows the number and difficulty of a level as texts, a theme and switched nodes. The base class
 * supplies the level and calls SetState, which first derives the theme from difficulty and mode,
 * then lets the base choose the number's modifier and call SetLevel. That order matters, because
 * SetLevel picks the caption by the theme already stored. Until a level has been set, both methods
 * do nothing.
 */
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>
/// The level's number and difficulty. <c>frame.AddComponent(new LevelDisplay(frame))</c> titles and colours a popup.
/// </summary>
public sealed class LevelDisplay : BaseLevelDisplay
{
    public const string NormalTextKey = "level.normal";
    public const string HardTextKey = "level.hard";
    public const string SuperHardTextKey = "level.superhard";
    public const string ChampionsLeagueLevelTextKey = "champions.league.play.button";

    private (string? Normal, string? Hard, string? SuperHard) _overrideKeys;

    public LevelDisplay()
    {
    }

    public LevelDisplay(PopupFrame frame)
    {
        Caption = frame.Title;
        // The theme is stored before this event is raised, so the frame is given the new one.
        OnChangeView += () => frame.Theme = Theme;
    }

    public event Action? OnChangeView;

    /// <summary>Names the level by its difficulty.</summary>
    public KBRText? Caption { get; init; }

    /// <summary>These name the level without its difficulty.</summary>
    public IReadOnlyList<KBRText> LevelNumberTextList { get; init; } = [];

    /// <summary>Each is shown only for its own theme.</summary>
    public IReadOnlyDictionary<PopupTheme, Node> Containers { get; init; } = new Dictionary<PopupTheme, Node>();

    public IReadOnlyList<Node> ObjectsToActivateInChampionsLeague { get; init; } = [];

    public IReadOnlyList<Node> ObjectsToActivateNotInChampionsLeague { get; init; } = [];

    /// <summary>Without a look of its own, a league level is shown as a normal one.</summary>
    public bool HasChampionsLook { get; init; } = true;

    public PopupTheme Theme { get; private set; }

    public bool IsShowingCL => Theme == PopupTheme.Champions;

    public LevelType ShowingLevelType { get; private set; }

    /// <summary>Replaces the captions, each of which gets the level's number as its one token.</summary>
    public void SetKeyOverrides(string? normal, string? hard, string? superHard)
    {
        // Keys set before a level is known are kept, and take effect when one arrives. A null or
        // empty key falls back to the default.
        _overrideKeys = (normal, hard, superHard);
        SetState();
    }

    public void LoadLevelData() => RefreshActiveLevelInfo();

    public override void SetState()
    {
        // The base also calls this when an unlimited resource changes, which can happen before a
        // level was set if automatic loading is off.
        if (LevelInfo is not null)
        {
            ChangeView(LevelInfo);
            base.SetState();
        }
    }

    public override void SetLevel(int modifier)
    {
        if (LevelInfo is null)
        {
            return;
        }

        // The modifier is -1 while a win's transition is pending: for level 25 the texts first say
        // 24.
        var number = LevelInfo.LevelNumber + modifier;
        // Goes by the mode, not the theme: a hard league level gets the league's text here, while
        // its caption below names it hard. The league's text ignores overrides.
        var plainKey = LevelInfo.Mode == LevelMode.ChampionsLeague
            ? ChampionsLeagueLevelTextKey
            : Pick(_overrideKeys.Normal, NormalTextKey);
        foreach (var text in LevelNumberTextList)
        {
            text.SetWithLocalization(plainKey, number);
        }

        var captionKey = Theme switch
        {
            PopupTheme.SuperHard => Pick(_overrideKeys.SuperHard, SuperHardTextKey),
            PopupTheme.Hard => Pick(_overrideKeys.Hard, HardTextKey),
            _ => Pick(_overrideKeys.Normal, IsShowingCL ? ChampionsLeagueLevelTextKey : NormalTextKey),
        };
        Caption?.SetWithLocalization(captionKey, number);
    }

    private static string Pick(string? overrideKey, string key) => string.IsNullOrEmpty(overrideKey) ? key : overrideKey;

    private void ChangeView(ActiveLevelInfo info)
    {
        ShowingLevelType = info.Difficulty;
        // Difficulty outranks the league, so only league levels that are neither hard nor super
        // hard can get the champions theme.
        Theme = info.Difficulty switch
        {
            LevelType.SuperHard => PopupTheme.SuperHard,
            LevelType.Hard => PopupTheme.Hard,
            _ => HasChampionsLook && info.Mode == LevelMode.ChampionsLeague ? PopupTheme.Champions : PopupTheme.Normal,
        };
        ObjectsToActivateInChampionsLeague.ToList().ForEach(node => node.Active = IsShowingCL);
        ObjectsToActivateNotInChampionsLeague.ToList().ForEach(node => node.Active = !IsShowingCL);
        foreach (var (theme, container) in Containers)
        {
            container.Active = theme == Theme;
        }

        // Raised last, so that handlers find the theme, the level type and the nodes up to date.
        OnChangeView?.Invoke();
    }
}
