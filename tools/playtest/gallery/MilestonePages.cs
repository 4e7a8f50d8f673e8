using Kelbrine.Meta.Milestones;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The ladder of the weekly milestones, at its foot, in its middle and near its top.</summary>
internal sealed class MilestonePages : IGallerySource
{
    private const int Level = 25;

    public IEnumerable<GalleryPage> Pages => [Page("first", 0), Page("middle", 4), Page("near-the-top", 100)];

    private static GalleryPage Page(string name, int milestone) => GalleryPage.InGame(
        $"milestones/{name}",
        driver =>
        {
            new Player(driver.Boot()).GoHome();
            var milestones = driver.Get<MilestoneEventManager>();
            milestones.SetMilestone(Math.Min(milestone, milestones.CurrentEvent!.Milestones.Count - 2));

            // Counting nothing finds the milestone that was set.
            milestones.AutoConsumeMilestone();
            driver.Host.Run(driver.Get<PopupManager>().Open(
                new MilestonesProgressPopupData(milestones.CurrentEvent), PopupShowActions.CloseAll));
            driver.Host.Advance(1.5);
        },
        new DriverOptions { Level = Level });
}
