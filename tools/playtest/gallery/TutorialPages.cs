/*
 * Brings a level or the menu to the point where a tutorial waits for the player. The scripted
 * pages come from the level files, the dynamic ones from small boards written out here and a move
 * that provokes the prompt, and the menu ones from a booted game. Each page ends by running until
 * TutorialGuide.IsWaiting holds, and reaches a later prompt by first following the earlier ones
 * with TutorialGuide.TryFollow.
 */
using Autofac;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Tutorials;

namespace Kelbrine.Playtest;

/// <summary>Every scripted step of the campaign, the steps that start by themselves, and the tutorials of the menu.</summary>
internal sealed class TutorialPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        .. Content.List(LevelFiles.Folder, "*.json").SelectMany(ScriptedSteps),
        Dynamic("first-tap", "gbgybg/brrrrg/gbrrgb/ygbgyg", level => level.Tap(2, 2)),
        Dynamic("first-combo", "gbgybg/brgbrg/gbrrgb/ygBVyg", level => level.Tap(2, 1)),
        Dynamic("first-swipe", "Hbgybg/gbybgy/brrrrg/gbrrgb", level =>
        {
            // This board has a scripted step on H, which is followed first; the tap then comes
            // three seconds later, and Provoke waits for the prompt after it.
            level.Host.RunUntil(() => TutorialGuide.TryFollow(level.Host));
            level.Host.Advance(3);
            level.Tap(2, 0);
        }, new TutorialStepFile { Tap = "H" }),
        Dynamic("cube-swipes", "gbgybg/brgbrg/gbrrgb/ygbgyg", level =>
        {
            for (var x = 0; x < 3; x++)
            {
                level.Swipe(x, 1, Vector2Int.Up);
            }
        }),
        Dynamic("few-moves", "gbgybg/brgbrg/gbrrgb/ygbgyg", level =>
        {
            // Provoke gives the level 20 moves, so taking 15 away leaves 5 before the tap.
            level.Session.AddExtraMoves(-15);
            level.Tap(2, 1);
        }),
        Menu("story", level: 2, stepsBefore: 0),
        Menu("story-task", level: 2, stepsBefore: 1),
        Menu("play", level: 2, stepsBefore: 2),
        GalleryPage.InGame(
            "tutorials/menu-pre-level",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                driver.Tap("PlayButton");
                UntilPrompt(driver);
            },
            new DriverOptions { Level = 7 }),
        GalleryPage.InGame(
            "tutorials/menu-teams",
            driver => UntilPrompt(driver.Boot()),
            new DriverOptions { Level = 21, Register = builder => builder.RegisterInstance<ITeamsUnlock>(new SampleTeams(21)) }),
    ];

    private static void UntilPrompt(GameDriver driver) => driver.Until(() => TutorialGuide.IsWaiting, "a tutorial");

    /// <summary>
    /// Makes one page for each step that is counted as shown, numbered from 1: level 7 with three
    /// such steps gives level-007-1 to level-007-3, and a level with none gives no page. The file
    /// is parsed once, but each page loads its level afresh.
    /// </summary>
    private static IEnumerable<GalleryPage> ScriptedSteps(string path)
    {
        var file = LevelFile.Parse(Content.ReadText(path), path);
        // Steps that set Rockets or Shuffle get no page.
        var shown = file.Tutorials.Count(step => step is { Rockets: null, Shuffle: null });
        return Enumerable.Range(0, shown).Select(index => new GalleryPage($"tutorials/level-{file.Number:D3}-{index + 1}", host =>
        {
            LevelDriver.Load(host, file.ToLevel(path));
            // The condition does the work: TryFollow is called until it succeeds, once for each
            // earlier step. Page 3 has index 2, so it follows two steps and stops at the third.
            for (var step = 0; step < index; step++)
            {
                host.RunUntil(() => TutorialGuide.TryFollow(host));
            }

            host.RunUntil(() => TutorialGuide.IsWaiting);
        })
        { SettleSeconds = 0.05 });
    }

    private static GalleryPage Dynamic(string name, string rows, Action<LevelDriver> provoke, params TutorialStepFile[] script) =>
        new($"tutorials/dynamic-{name}", host => Provoke(host, rows, provoke, script)) { SettleSeconds = 0.2 };

    private static void Provoke(HeadlessHost host, string rows, Action<LevelDriver> provoke, TutorialStepFile[] script)
    {
        // Each part between slashes is one row, so "gbgybg/brrrrg/gbrrgb/ygbgyg" makes four rows
        // of six. Without a script the list of tutorials is empty.
        var file = new LevelFile
        {
            Number = 10,
            Moves = 20,
            Goals = new() { ["Blue"] = 40 },
            Groups = new() { ["any"] = new() { ["green"] = 1, ["blue"] = 1, ["yellow"] = 1 } },
            Rows = [.. rows.Split('/')],
            Tutorials = [.. script],
        };
        // The list of dynamic tutorials is registered here, which the scripted pages do not do.
        var level = new LevelDriver(
            host,
            LevelDriver.Load(host, file.ToLevel(rows), builder => builder.RegisterInstance(GlobalDynamicTutorialsList.Load())));
        level.TrySettle();
        provoke(level);
        host.RunUntil(() => TutorialGuide.IsWaiting);
    }

    /// <summary>
    /// With stepsBefore 2 the first two prompts are followed and the page stops at the third; with
    /// 0 it stops at the first.
    /// </summary>
    private static GalleryPage Menu(string name, int level, int stepsBefore) => GalleryPage.InGame(
        $"tutorials/menu-{name}",
        driver =>
        {
            driver.Boot();
            for (var step = 0; step < stepsBefore; step++)
            {
                driver.Until(() => TutorialGuide.TryFollow(driver.Host), "a tutorial");
                driver.Host.Advance(0.2);
            }

            UntilPrompt(driver);
        },
        new DriverOptions { Level = level });
}

/// <summary>Teams that unlock at a given level, for looking at their tutorial.</summary>
public sealed class SampleTeams(int unlockLevel) : ITeamsUnlock
{
    public bool IsReady() => true;

    public bool IsUnlocked() => true;

    public int GetUnlockLevel() => unlockLevel;
}
