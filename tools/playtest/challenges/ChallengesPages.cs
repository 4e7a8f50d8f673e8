using Kelbrine.Desktop;
using Kelbrine.Meta.Challenges;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// The daily challenges: the icon on the home screen, the popup as the day starts, with a quest done and its reward to
/// claim, with a tooltip on the week's chest, at the end of a full week, and the help, each in the three shapes.
/// </summary>
internal sealed class ChallengesPages : IGallerySource
{
    private const int Level = 35;

    private static readonly (string Name, WindowSize Size)[] Shapes =
        [("9x16", WindowSize.Standard), ("9x19.5", new WindowSize(443, 960)), ("3x4", new WindowSize(720, 960))];

    public IEnumerable<GalleryPage> Pages => Shapes.SelectMany(shape => (GalleryPage[])
    [
        Page($"icon-{shape.Name}", shape.Size, driver => Complete(driver, quests: 1)),
        Page($"popup-{shape.Name}", shape.Size, driver => Open(driver, new DailyChallengesPopupData())),
        Page($"popup-progress-{shape.Name}", shape.Size, driver =>
        {
            Complete(driver, quests: 1, halfOfAnother: true);
            Open(driver, new DailyChallengesPopupData(), seconds: 3);
        }),
        Page($"popup-tooltip-{shape.Name}", shape.Size, driver =>
        {
            Open(driver, new DailyChallengesPopupData());
            driver.Tap("WeeklyReward6");
            driver.Host.Advance(0.5);
        }),
        Page($"popup-week-{shape.Name}", shape.Size, driver =>
        {
            Complete(driver, quests: 3);
            Open(driver, new DailyChallengesPopupData(), seconds: 4);
            driver.Tap("DailyReward0");
            driver.Host.Advance(0.2);
        }),
        Page($"info-{shape.Name}", shape.Size, driver =>
        {
            Open(driver, new DailyChallengesPopupData());
            driver.Tap("InfoButton");
            driver.Host.Advance(1);
        }),
    ]);

    private static GalleryPage Page(string name, WindowSize size, Action<GameDriver> reach)
    {
        var page = GalleryPage.InGame(
            $"challenges/{name}",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = Level });
        page.Size = size;
        return page;
    }

    /// <summary>Finishes quests in order straight through the manager's trigger, as a bonus from outside a level would.</summary>
    private static void Complete(GameDriver driver, int quests, bool halfOfAnother = false)
    {
        var challenges = driver.Get<DailyChallengesManager>();
        for (var index = 0; index < quests; index++)
        {
            var quest = challenges.GetQuestData(index);
            Broker.Publish(new DailyChallengesTrigger((DailyChallengesQuestType)quest.Type, quest.Goal));
        }

        if (halfOfAnother && quests < 3)
        {
            var quest = challenges.GetQuestData(quests);
            Broker.Publish(new DailyChallengesTrigger((DailyChallengesQuestType)quest.Type, quest.Goal / 2));
        }

        driver.Host.Advance(1);
    }

    private static void Open(GameDriver driver, PopupData data, double seconds = 1.5)
    {
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(seconds);
    }
}
