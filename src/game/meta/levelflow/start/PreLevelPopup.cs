using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>What the level pays, the streak, the boosters and the play button.</summary>
public sealed class PreLevelPopupView : SIPurchasableView
{
    private const float BadgeSide = 152;

    public TextButton PlayButton { get; } = Buttons.Primary("play").Named("PlayButton");

    /// <summary>Holds the strip of a feature under the play button; empty and without room when there is none.</summary>
    public Node BottomPanel { get; } = new Node("BottomPanel").Inactive();

    /// <summary>Shows a feature's strip at the foot of the popup, and moves the content up to make room for it.</summary>
    public void InitBottomPanel(Node strip)
    {
        BottomPanel.Add(strip);
        BottomPanel.Size = strip.Size;
        BottomPanel.Active = true;
    }

    public static void ResetConsecutiveWinDogJumpAnimationStep() => ConsecutiveWinStrip.ResetDogJump();

    public Node GetBoosterTutorialArea() => BoostersContainer;

    public Node GetPlayTutorialArea() => PlayButton;

    protected override Node Build()
    {
        var coins = Texts.Styled(TextStyles.Heading.AlignedLeft(), null, 352, 56);
        var prize = new Row(24)
        {
            Pictures.Hero("resources/star", 160).With(Flourishes.Twinkles(200)),
            new Column(8) { Texts.Styled(TextStyles.Body.AlignedLeft(), "popup.prelevel.message", 352), coins },
        }.With(new LevelRewardDisplay { RewardText = coins });

        var badge = Frame.Decorate(Sprite.Icon(null, BadgeSide).Anchored(Anchor.TopLeft, 36, -20).Rocking());
        LevelDisplay.OnChangeView += () => badge.Key = LevelDisplay.Theme switch
        {
            PopupTheme.Hard => "ui/badge-hard",
            PopupTheme.SuperHard => "ui/badge-super-hard",
            PopupTheme.Champions => "ui/badge-champions",
            _ => null,
        };

        return Frame.With(prize, ConsecutiveWins, BuildBoosters(Texts.Heading("popup.prelevel.select")), PlayButton, BottomPanel)
            .With(new PopupPositioner(Frame.Ribbon, wantedY: 0));
    }
}

/// <summary>Stands between the menu and a level, and starts it when there is a life to play with.</summary>
public sealed class PreLevelPopup(
    LifeManager lives,
    ILoadingManager loading,
    LevelSceneManager levels,
    IFeatureFlagsManager featureFlags,
    IEnumerable<IPreLevelFeature> features,
    IConsecutiveWinStreak streak,
    IEnumerable<IPreLevelBottomPanel> bottomPanels) : SIPurchasablePopup<PreLevelPopupView, PreLevelPopupData>
{
    public override async Task Initialize(PreLevelPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.LevelDisplay.LoadLevelData();
        view.CloseButton.Clicked += OnTapOutside;
        view.PlayButton.Clicked += OnPlayButtonClicked;
        view.ConsecutiveWins.ShowProgress(streak.IsEnabled(levels.GetActiveLevel()), streak.GetConsecutiveWinCount());
        view.ConsecutiveWins.InfoButton.Clicked += () => Overlay(streak.CreateInfoPopupData());
        if (bottomPanels.Select(panel => panel.Create(DisposeToken)).FirstOrDefault(strip => strip is not null) is { } strip)
        {
            view.InitBottomPanel(strip);
        }
        AnalyticsManager.SendAction(EventIdConstants.OpenPreLevelPopUp);
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        foreach (var feature in IsDisposed ? [] : features)
        {
            feature.OnAppeared(this);
        }
    }

    protected override void OnTapOutside()
    {
        Close();
        AnalyticsManager.SendAction(EventIdConstants.ClosePreLevelPopup);
    }

    private void OnPlayButtonClicked()
    {
        if (features.Any(feature => feature.TryPlay(this)))
        {
            return;
        }

        if (!lives.CanPlayLevel())
        {
            Overlay(new OutOfLivesPopupData(OutOfLivesPopupData.PreLevelSource, showCoinHud: true, showLifeHud: false));
        }
        else if (LevelExchange.HasLevelToPlay())
        {
            UpdateLevelExchangeManager();
            loading.LoadLevelScene().Forget();
            Close();
        }
        else if (featureFlags.IsFeatureEnabled(FeatureFlag.NewLevelsPopup) && levels.AreMoreLevelsAvailableRemote())
        {
            Overlay(new VersionUpdatePopupData());
        }
        else
        {
            ShowNote(Localizer.Localize("coming.soon"), View.PlayButton);
        }
    }
}
