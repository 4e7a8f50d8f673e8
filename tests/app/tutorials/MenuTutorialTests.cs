/*
 * Boots the game offline in a GameDriver and plays through the menu's tutorials as a player would,
 * then checks what they leave behind: progress, stars, locks, the mask and the completion record.
 * Most tests boot at a chosen level, wait with UntilPrompt or move on with Follow, and end in
 * AssertNothingHeld, which proves that input is free again. Start adds a sample icon and a teams
 * unlock to the game, so that the feature tutorials have something to point at. The test of the
 * record instead calls TutorialManager directly and in the wrong order.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class MenuTutorialTests
{
    [Fact]
    public void ANewPlayerWhoFollowsTheHandGetsToTheFirstBooster()
    {
        using var driver = new GameDriver(new() { IsOffline = true }).Boot();
        var (tutorials, player) = (driver.Get<TutorialManager>(), new Player(driver));
        player.Advance(2);
        // The player holds one star and has completed no task yet, so the story tutorial still has
        // its star to spend.
        Assert.Equal((1, 0), (driver.Get<EpisodeManager>().GetCompletedEpisodeTaskCount(), driver.Balance(ResourceType.Star)));
        Follow(driver);
        driver.UntilPopup<PreLevelPopup>();

        player.Advance(9);
        // Three menu tutorials and the tutorials of levels 1 to 8, eleven ids in all. Each id is
        // also passed as the assert's message, so a failure names the tutorial that is missing.
        string[] ids =
        [
            StoryAndTasksMenuTutorial.TutorialId, PlayLevelMenuTutorial.TutorialId, PreLevelBoostersMenuTutorial.TutorialId,
            .. Enumerable.Range(1, 8).Select(level => $"tutorial.level.{level}"),
        ];
        Assert.All(ids, id => Assert.True(tutorials.IsTutorialCompleted(id), id));
        Assert.True(driver.Get<UnlockManager>().IsUnlocked(UnlockType.BoosterHammer));
        AssertNothingHeld(driver);
    }

    [Fact]
    public void TheStoryTutorialLetsNothingElseBePressed()
    {
        using var driver = Start(level: 2);
        var popups = driver.Get<PopupManager>();
        UntilPrompt(driver);
        Pester("PlayButton", "SettingsButton");
        Assert.False(popups.IsAnyPopUpOpened);

        Follow(driver);
        UntilPrompt(driver);
        // The first task button is left alone and every further one is tapped.
        Sight.Named("CompleteTaskButton").Skip(1).ToList().ForEach(otherTask => driver.Host.Tap(otherTask));
        Pester(nameof(BalanceCounter));
        // Exactly one popup, of this type, shows both that no tap opened another and that Back did
        // not close the story.
        Assert.IsType<StoryPopup>(Assert.Single(popups.DisplayedPopups));

        // Taps the centre of each named node as a screen point, then a point near the left edge,
        // then presses Back. Time advances at the end, so that a popup opened by any of these
        // could appear before the caller checks.
        void Pester(params string[] names)
        {
            names.SelectMany(Sight.Named).ToList().ForEach(node => driver.Host.Tap(Camera.WorldToScreen(node.WorldCenter)));
            driver.Host.Tap(new System.Numerics.Vector2(8, Screen.Size.Y / 2));
            driver.Host.Back();
            driver.Host.Advance(1);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ClosingTheGameInTheStoryTutorialLosesNoStarAndLocksNothing(int taps)
    {
        // Both drivers get the same options and so the same data folder, which is how the second
        // run meets what the first one saved.
        var folder = Directory.CreateTempSubdirectory("orvasta-");
        var options = new DriverOptions { Level = 2, IsOffline = true, DataFolder = folder.FullName };
        // The block disposes the first driver before the second boots on the same folder.
        using (var first = new GameDriver(options).Boot())
        {
            UntilPrompt(first);
            Enumerable.Range(0, taps).ForEach(_ => Follow(first));
        }

        using (var driver = new GameDriver(options).Boot())
        {
            new Player(driver).GoHome();
            // The expected state is the same for 0, 1 and 2 taps: the star is still there and no
            // task is completed.
            Assert.Equal(
                (1, 0), (driver.Get<EpisodeManager>().GetCompletedEpisodeTaskCount(), driver.Balance(ResourceType.Star)));
            Follow(driver);
            AssertNothingHeld(driver);
        }

        folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData(2, StoryAndTasksMenuTutorial.TutorialId)]
    [InlineData(21, TeamsTutorial.TutorialId)]
    [InlineData(30, BattlePassTutorial.TutorialId)]
    public void LeavingTheMenuDuringATutorialReleasesItsLocks(int level, string id)
    {
        using var driver = Start(level);
        var tutorials = driver.Get<TutorialManager>();
        driver.Until(() => tutorials.IsTutorialActive(id), id);
        // The lock must be seen held first, or its absence after the scene is left would prove
        // nothing.
        Assert.Contains(id, KBRButton.IsInputLocked.GetLocks());

        Stage.Root.Find<MainSceneController>()!.SceneWillBeDeactivated();
        Assert.DoesNotContain(id, KBRButton.IsInputLocked.GetLocks().Concat(BackButtonLockUtility.IsInputLocked.GetLocks()));
        // Leaving neither keeps the tutorial active nor counts it as completed.
        Assert.False(tutorials.IsAnyTutorialActive() || tutorials.IsTutorialCompleted(id));
    }

    [Theory]
    [InlineData(21, TeamsTutorial.TutorialId, "TeamsButton")]
    [InlineData(30, BattlePassTutorial.TutorialId, nameof(SampleFeatures))]
    [InlineData(31, DailyChallengesTutorial.TutorialId, nameof(SampleFeatures))]
    public void AFeatureIsIntroducedByItsButtonWhichGoesBackToItsPlace(int level, string id, string name)
    {
        using var driver = Start(level);
        var button = Stage.Root.Find(name)!;
        // Parent and sibling index are taken before the tutorial runs and compared afterwards, so
        // a button put back under the right parent but in another position still fails.
        var place = (button.Parent, button.SiblingIndex);
        Follow(driver);
        driver.Until(() => driver.Get<TutorialManager>().IsTutorialCompleted(id), id);
        Assert.Equal(place, (button.Parent, button.SiblingIndex));
        AssertNothingHeld(driver);
    }

    [Theory]
    [InlineData("ContinueButton")]
    [InlineData("TapCatcher")]
    [InlineData(nameof(SIToogleButton))]
    public void AnyTapEndsThePreLevelTutorial(string target)
    {
        using var driver = Start(level: 7);
        new Player(driver).GoHome();
        driver.Tap("PlayButton");
        UntilPrompt(driver);
        var node = Sight.Named(target).First();
        // The catcher is tapped away from its middle, at a tenth of its width; the other targets
        // are tapped at their centre.
        driver.Host.Tap(
            Camera.WorldToScreen(target == "TapCatcher" ? node.WorldRect.PointAt(new(0.1f, 0.9f)) : node.WorldCenter));
        // There is no wait between the tap and this check, so one tap has to be enough.
        Assert.True(driver.Get<TutorialManager>().IsTutorialCompleted(PreLevelBoostersMenuTutorial.TutorialId));
        AssertNothingHeld(driver);
    }

    [Fact]
    public void TheRecordRefusesCallsOutOfOrderAndKeepsOnlyCompletions()
    {
        using var rig = new PlayerRig(level: 40);
        var tutorials = rig.Driver.Get<TutorialManager>();
        var analytics = RecordedAnalytics.Start();
        Refused("There is no active tutorial.", () => tutorials.EndTutorial());
        tutorials.StartTutorial("a");
        Refused("b is started but a is already running.", () => tutorials.StartTutorial("b"));
        Refused("There is no active tutorial step.", () => tutorials.EndTutorialStep());
        // The tutorial and both step parts make up the name in the next refusal, "a-1-2".
        tutorials.BeginTutorialStep("a", "1", "2");
        Refused("a-1-2 is already running.", () => tutorials.EndTutorial());
        Refused("b is tried to cancel, but a is running.", () => tutorials.CancelTutorial("b"));
        // Cancelling works while a step is still running, although ending was just refused for
        // that reason, and it frees the manager to start b.
        tutorials.CancelTutorial("a");
        tutorials.StartTutorial("b");
        tutorials.EndTutorial();

        // Only a began a step, so there is one funnel event, and only b was ended, so there is one
        // completion event.
        Assert.Equal("a.1", Assert.Single(analytics.Named("TutorialFunnelSteps"))["stepName"]);
        Assert.Equal("1", Assert.Single(analytics.Named("CompleteTutorial"))["seenCountOfTheTutorial"]);
        rig.Away(1);
        rig.KillAndStart();
        // The restart makes the earlier manager out of date, so it is fetched again. The cancelled
        // a comes back as shown but not completed, and b as completed.
        tutorials = rig.Driver.Get<TutorialManager>();
        Assert.Equal((true, false, true), (tutorials.IsTutorialShown(
            "a"), tutorials.IsTutorialCompleted("a"), tutorials.IsTutorialCompleted("b")));

        // Assert.Throws accepts only this exact exception type, and the whole message is compared.
        static void Refused(string message, Action call) =>
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(call).Message);
    }

    /// <summary>
    /// The teams unlock is given 21, the level at which the teams cases start, and SampleFeatures
    /// answers for levels 30 and 31.
    /// </summary>
    private static GameDriver Start(int level) => new GameDriver(new()
    {
        Level = level,
        IsOffline = true,
        Register = builder =>
        {
            builder.RegisterInstance<ITeamsUnlock>(new SampleTeams(21));
            builder.RegisterMenuPart<SampleFeatures>();
        },
    }).Boot();

    /// <summary>
    /// Only waits until a prompt is showing and leaves it unanswered; Follow is the one that acts
    /// on it.
    /// </summary>
    private static void UntilPrompt(GameDriver driver) => driver.Until(() => TutorialGuide.IsWaiting, "a tutorial");

    /// <summary>
    /// Tries again until TryFollow reports success, so it can be called before the prompt has
    /// appeared.
    /// </summary>
    private static void Follow(GameDriver driver) => driver.Until(() => TutorialGuide.TryFollow(driver.Host), "a tutorial");

    private static void AssertNothingHeld(GameDriver driver)
    {
        // Time moves on first, so that a tutorial that is just closing can let go of its locks and
        // mask.
        driver.Host.Advance(1);
        Assert.Empty(KBRButton.IsInputLocked.GetLocks().Concat(BackButtonLockUtility.IsInputLocked.GetLocks()));
        Assert.False(driver.Get<TutorialManager>().IsAnyTutorialActive() || driver.Get<MaskingManager>().IsMaskEnabled);
    }

    /// <summary>One icon that is the battle pass at level 30 and the daily challenges at level 31.</summary>
    private sealed class SampleFeatures(MainSceneController menu, LevelSceneManager levels)
        : IMenuFeature, IBattlePassEntry, IDailyChallengesEntry
    {
        /// <summary>
        /// The node carries the class's name, which is the name the feature test looks up.
        /// </summary>
        public KBRButton Button { get; } = Buttons.Picture("deals/icon", 144).Named(nameof(SampleFeatures));

        public Task Activate(CancellationToken token)
        {
            menu.MainHudController.Icons.Add(Button, HomeIconSide.Left, order: int.MinValue);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Both interfaces declare a method of this name, so explicit implementations let one
        /// object answer yes to the battle pass at level 30 and to the daily challenges at level
        /// 31.
        /// </summary>
        bool IBattlePassEntry.ShouldShowTutorial() => levels.GetActiveLevel() == 30;

        bool IDailyChallengesEntry.ShouldShowTutorial() => levels.GetActiveLevel() == 31;
    }
}
