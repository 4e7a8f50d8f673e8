/*
 * Checks that popups covering the home screen catch the taps aimed at the icons beneath them. One
 * test first proves that the icons do open popups when uncovered, without which the other could
 * pass on dead icons. The other opens a full-screen popup by its name in the Popups table, then
 * hit-tests and taps where the icons lie. Both start from Home and find the icons through Icon.
 */
using Kelbrine.Meta.BattlePass;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.Events.BeatX;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.Events.TeamBattle;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>A popup that fills the screen without the darkening backdrop still keeps its taps from the home screen.</summary>
public sealed class PopupTapShieldTests
{
    private const int Level = 45;

    /// <summary>
    /// Both icons must be present on the home screen at the level above; Icon throws if one is
    /// missing, so a changed unlock level fails loudly instead of skipping the check.
    /// </summary>
    private static readonly string[] HomeIcons = ["BattlePassIcon", "DailyChallengesIcon"];

    /// <summary>
    /// Only the names go to the theory, which gives readable test cases. The popup data is built
    /// inside the test, after the game has booted.
    /// </summary>
    public static TheoryData<string> FullScreenPopups => [.. Popups.Keys];

    private static Dictionary<string, Func<PopupData>> Popups => new()
    {
        ["battle pass"] = () => new BattlePassPopupData(),
        ["daily challenges"] = () => new DailyChallengesPopupData(),
        ["win streak"] = () => new WinStreakRankPopupData(forClaim: false, playAnimationSequence: false),
        ["tournament"] = () => new TournamentRankPopupData(forClaim: false),
        ["one hour"] = () => new OneHourRankPopupData(forClaim: false, alreadyShown: false),
        ["beat x levels"] = () => new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false),
        ["team battle"] = () => new TeamBattleRankPopupData(forClaim: false, alreadyShown: false),
        ["champions league"] = () => new ChampionsLeagueRankPopupData(shouldShowClaimButton: false),
        ["offer ladder"] = () => new OfferLadderPopupData(),
        ["shop"] = () => new ShopPopupData("test"),
    };

    [Fact]
    public void A_tap_on_the_home_icons_reaches_their_popups_while_nothing_covers_them()
    {
        using var driver = Home();
        var popups = driver.Get<PopupManager>();
        foreach (var name in HomeIcons)
        {
            driver.Host.Tap(Icon(name));
            driver.Host.Advance(1.5);
            Assert.True(popups.IsAnyPopUpOpened, $"{name} opened nothing.");
            // The popup is closed at once and given half a second, or it would cover the next icon
            // and take its tap.
            driver.Host.Run(popups.CloseAll(isImmediate: true));
            driver.Host.Advance(0.5);
        }
    }

    [Theory]
    [MemberData(nameof(FullScreenPopups))]
    public void Nothing_under_a_full_screen_popup_answers_a_tap(string popup)
    {
        using var driver = Home();
        var popups = driver.Get<PopupManager>();
        // The icons are looked up while the home screen is still uncovered, since Sight may no
        // longer list them under the popup.
        var icons = HomeIcons.Select(Icon).ToArray();
        // The task is not awaited; the two seconds of game time that follow carry the opening
        // through.
        popups.Open(Popups[popup](), PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
        var open = Assert.Single(popups.DisplayedPopups);

        foreach (var icon in icons)
        {
            var point = Camera.WorldToScreen(icon.WorldCenter);
            var hit = Input.HitTest(point);
            // The hit test names the node that would take the tap, which makes a failure easy to
            // trace. The real tap after it proves that no second popup opens and that the same one
            // stays displayed.
            Assert.True(hit is not null && hit.IsWithin(open.View), $"{icon.Name} under the {popup} popup took the tap ({hit?.Name}).");
            driver.Host.Tap(point);
            driver.Host.Advance(1);
            Assert.Same(open, Assert.Single(popups.DisplayedPopups));
        }
    }

    private static GameDriver Home()
    {
        var driver = new GameDriver(new DriverOptions { Level = Level, SkipsTutorials = true }).Boot();
        new Player(driver).GoHome();
        // Marking the battle pass welcome as shown keeps it from standing in for the popup under
        // test.
        driver.Get<BattlePassManager>().SetWelcomeShown();
        return driver;
    }

    private static Node Icon(string name) => Sight.Named(name).FirstOrDefault()
        ?? throw new InvalidOperationException($"The home screen shows no {name}.");
}
