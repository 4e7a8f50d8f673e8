/*
 * Lays out the building blocks of the UI on sheets, one page per family, mostly on a UiStage with
 * no game running. Controls, Meters, Resources and Portraits only build nodes, and ShowSheet puts
 * them into a popup frame over a dark screen. The themes, tooltips and flights pages place their
 * pieces on the stage themselves. The sample rewards and the top bar are shared between pages, and
 * some of those read them by position.
 */
using Autofac;
using Kelbrine.App;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Milestones;
using Kelbrine.Services;
using Kelbrine.UI;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Playtest;

/// <summary>The pieces of the UI kit, the shared widgets and the popups that every feature may use.</summary>
internal sealed class KitPages : IGallerySource
{
    private static readonly MilestoneProgressData Progress =
        new() { CollectedObjectId = TargetObject.CubeRed, Amount = 24, LevelMultiplier = 1, RewardMultiplier = 2 };

    /// <summary>
    /// The order matters: ShowFlights uses the first entry as its coins and the fourth as its timed
    /// booster, and ShowTooltips shows the first two by themselves.
    /// </summary>
    private static readonly ResourceData[] Rewards =
    [
        new(Coin, 2500), new(BoosterHammer, 3), new(UnlimitedLife, 5400), new(UnlimitedPreLevelBomb, 3600),
        new(PreLevelColorBomb, 2), new(BoosterShuffle, 1), new(ChestInviteGold, 9),
    ];

    public IEnumerable<GalleryPage> Pages =>
    [
        UiStage.Page($"{GalleryPage.Developer}kit/controls", stage => ShowSheet(stage, "Controls", Controls())),
        UiStage.Page($"{GalleryPage.Developer}kit/meters", stage => ShowSheet(stage, "Meters", Meters(stage))),
        UiStage.Page($"{GalleryPage.Developer}kit/themes", ShowThemes),
        UiStage.Page($"{GalleryPage.Developer}kit/resources", stage => ShowSheet(stage, "Resources", Resources())),
        UiStage.Page($"{GalleryPage.Developer}kit/portraits", stage => ShowSheet(stage, "Portraits", Portraits())),
        UiStage.Page($"{GalleryPage.Developer}kit/tooltips", ShowTooltips),
        new($"{GalleryPage.Developer}kit/flights", host => ShowFlights(new UiStage(host))) { SettleSeconds = 0.5 },
        UiStage.Page("kit/loading", _ => Stage.Load(new LoadingSceneController(), additive: true).ShowEffect(default).Forget()),
        UiStage.PopupPage("confirmation", () => new ConfirmationOnePanelPopupData(
            "Start Over?",
            "All your levels, coins and stars will be gone for good.",
            ConfirmationOnePanelPopupData.Style.Negative,
            "Delete")),
        UiStage.PopupPage("player-name", () => new PlayerNamePopupData(PlayerNamePopupSource.Settings)),
        UiStage.PopupPage("language", () => new SelectLocalePopupData()),
        UiStage.Page("popups/earn-stars", stage => stage.Host.Tap(ShowTopBar(stage)[2])),
    ];

    /// <summary>
    /// Returns the button in its own type, so that a caption can be set in the middle of a layout
    /// expression.
    /// </summary>
    private static T Says<T>(T button, string caption)
        where T : TextButton
    {
        button.Label.Text = caption;
        return button;
    }

    private static KBRText Says(KBRText text, string words)
    {
        text.Text = words;
        return text;
    }

    private static void ShowSheet(UiStage stage, string title, params Node[] parts)
    {
        var frame = stage.Container.SafeAreaRoot.Add(new PopupFrame(null, Buttons.Close()).With(parts));
        frame.Title.Text = title;
        stage.Container.Darkinator.AttachBlackScreen(title, frame);
    }

    /// <summary>
    /// Callers rely on the order life, coins, stars: the earn-stars page taps the third counter,
    /// and ShowFlights aims at all three by index.
    /// </summary>
    private static BalanceCounter[] ShowTopBar(UiStage stage)
    {
        BalanceCounter[] counters = [new(Life, "Gallery"), new(Coin, "Gallery", 288), new(Star, "Gallery", 216)];
        stage.Show(new Row(16).With(counters).Pinned(Anchor.Top, 0, -32));
        return counters;
    }

    private static Node[] Controls()
    {
        var price = Buttons.Price("continue");
        price.SetPrice(900);
        var watch = Says(Buttons.Secondary(width: 344).WithIcon("icons/video"), "Watch");
        var name = new KBRInputText();
        name.Initialize("Type your name", 3, 15);
        var locked = Says(Buttons.Small(width: 200), "Claim");
        locked.Interactable = false;
        KBRToggleButton[] toggles =
            [Toggles.Switch(), Toggles.Round("icons/music"), Toggles.Round("icons/sound"), Toggles.Check()];
        // The third toggle is left as it was built, while the others are switched on.
        toggles[0].IsOn = toggles[1].IsOn = toggles[3].IsOn = true;
        return
        [
            new TabBar(PopupFrame.ContentWidth, "ok", "continue", "timer.finished"),
            Pictures.BrokenHeart(),
            Says(Texts.Body(), "Body text can have <color=#EE3B45>colour</color> and <sprite name=Coin> pictures."),
            name,
            new Row(24).With(toggles),
            new Row(24) { Buttons.Round("icons/settings"), Buttons.Round("icons/exit", KitColor.Red), Buttons.Info(), locked },
            new Row(16) { watch, Says(Buttons.Danger(width: 280), "Quit") },
            price,
        ];
    }

    private static Node[] Meters(UiStage stage)
    {
        var bar = new ProgressBar();
        bar.SetValue(7, 10);
        var timer = new TimerPill();
        // Counts from the clock in the stage's scope, so the timer and its end agree on the time.
        // At 26 hours it shows how more than a day is written.
        timer.Display.Start(stage.Scope.Resolve<IDateTimeProvider>().UtcNow.AddHours(26));
        var trophies = new Counter("resources/trophy", isDark: true);
        trophies.SetValue(1280);
        var offer = new OfferContent();
        offer.SetRewards(Rewards).Forget();
        var list = new ScrollList(400);
        // The index doubles as the picture key, so the five names get the portraits 0 to 4.
        foreach (var (index, name) in new[] { "Brave Panda", "Swift Otter", "Joyful Fox", "Nimble Owl", "Bold Koala" }.Index())
        {
            var (portrait, text) = (new ProfilePicturePortrait(88), Texts.Styled(TextStyles.Body.AlignedLeft(), null, 272, 48));
            portrait.SetupPicture((ProfilePictureKey)index);
            text.SetPlayerText(name);
            list.Rows.Add(Panels.ListRow().With(portrait, text, new Spring(), Says(Buttons.Small(width: 168), "Send")));
        }

        return
        [
            Says(Texts.Gold(), "Well done!"),
            bar,
            new Row(32) { timer, trophies, new Badge { Text = "99+" } },
            Panels.Card().With(offer),
            list,
        ];
    }

    private static void ShowThemes(UiStage stage)
    {
        var column = stage.Show(new Column(spacing: 96));
        // Normal comes twice on purpose: the last one is the champions league, which differs in
        // its mode and not in its difficulty.
        foreach (var difficulty in new[] { LevelType.Normal, LevelType.Hard, LevelType.SuperHard, LevelType.Normal })
        {
            // Counted before this round's frame is added, so it is 3 only in the fourth round.
            var mode = column.Children.Count == 3 ? LevelMode.ChampionsLeague : LevelMode.Normal;
            var frame = column.Add(new PopupFrame(null, Buttons.Close()) { Buttons.Primary("continue") });
            // Automatic loading is off because the data is given by hand. The with expression
            // makes a changed copy and leaves the player's own level alone.
            frame.AddComponent(new LevelDisplay(frame) { AutoLoadLevelData = false })
                .SetData(stage.Player.Level with { Difficulty = difficulty, Mode = mode });
        }
    }

    private static Grid Resources()
    {
        var grid = new Grid(6, new Vector2(108, 136)) { CentersLastRow = true };
        // Goes through the whole enum, so a new resource type turns up here by itself. Unlimited
        // types get 1800, coins 500 and the rest 3.
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            grid.Add(new ResourceItemViewHelper(88))
                .SetData(new(type, type.IsUnlimitedResourceType() ? 1800 : type == Coin ? 500 : 3));
        }

        return grid;
    }

    private static Grid Portraits()
    {
        var grid = new Grid(3, new Vector2(200), new Vector2(16)) { CentersLastRow = true };
        // Depends on the numeric order of the keys: any key with a value above Donut is left out.
        foreach (var key in Enum.GetValues<ProfilePictureKey>().Where(key => key <= ProfilePictureKey.Donut))
        {
            grid.Add(new ProfilePicturePortrait(200)).SetupPicture(key);
        }

        return grid;
    }

    private static void ShowTooltips(UiStage stage)
    {
        ShowTopBar(stage);
        var tooltips = stage.Scope.Resolve<TooltipManager>();
        // This text is a localization key, unlike the header below, which is switched to plain
        // words with localize: false.
        Open(-320, 640, top: true).SetText("star.inventory.earn-stars.message");
        Open(0, -700, top: false).SetRewards(Rewards[..2]);
        var headed = Open(300, -300, top: false);
        headed.SetHeader("Gold Chest", localize: false);
        headed.SetRewards(Rewards);
        stage.Scope.Resolve<TextTweenManager>().ShowText("Please check your connection.", null, new Vector2(0, 200)).Forget();

        // Places a chest and ties a tooltip to a point 48 units from its centre: below it when top
        // is true, for a chest high on the screen, and above it otherwise. The point is converted
        // to world space, which is what CreateTooltip is given.
        TooltipView Open(float x, float y, bool top)
        {
            var chest = stage.Container.Add(Pictures.Resource(ChestInviteGold).At(x, y));
            return tooltips.CreateTooltip(chest, chest.ToWorld(new Vector2(0, top ? -48 : 48)));
        }
    }

    /// <summary>
    /// Starts one flight of nearly every sort at once and awaits none of them. The page settles for
    /// only half a second, so that the picture catches them on their way.
    /// </summary>
    private static void ShowFlights(UiStage stage)
    {
        // Taken after the top bar is on the stage, because the flights need the places where its
        // counters ended up: 0 is life, 1 coins and 2 stars.
        var targets = ShowTopBar(stage).Select(counter => counter.Target.Target.WorldCenter).ToArray();
        var flights = stage.Scope.Resolve<FlyTweenManager>();
        // Both the booster's index and the reward passed with it come from this one entry, so they
        // cannot disagree.
        var timed = Rewards[3];
        FlyTweenData[] all =
        [
            .. Enumerable.Range(0, 8).Select(_ => new CoinFlyTweenData(Vector2.Zero, targets[1], Rewards[0], null, true)),
            new StarFlyTweenData(new(2, 1), targets[2], new(Star, 1), null),
            new BoosterClaimFlyTweenData(new(-2, -2), targets[0], null, timed.Type.AsBoosterIndex(), 0, null, timed),
            new EventProgressFlyTweenData(new(2, -4), targets[1], Progress),
            new ChampionsTrophyFlyTweenData(new(-2, -5), targets[1]),
        ];
        Array.ForEach(all, data => flights.FlyTween(data).Forget());
    }
}
