using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Playtest;

/// <summary>A sheet of team badges from the shipped collection: icons in their colours, flags, every background.</summary>
internal sealed class TeamPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages => [UiStage.Page($"{GalleryPage.Developer}teams/badges", ShowBadges)];

    private static void ShowBadges(UiStage stage)
    {
        var collection = JsonConvert.DeserializeObject<TeamsCollection>(Content.ReadText("teams/TeamsCollection.json"))!;
        var panel = stage.Container.SafeAreaRoot.Add(new Sprite("ui/panel", 900, 1300));
        for (var index = 0; index < 20; index++)
        {
            var (column, row) = (index % 4, index / 4);
            var badge = panel.Add(new TeamBadgeComponent(170).At(-315 + (column * 210), 480 - (row * 230)));
            var flag = row == 4 ? index % collection.Flags.Count : -1;
            var metadata = new TeamsMetaData(
                index % collection.Backgrounds.Count, index % collection.Colors.Count, index % collection.Icons.Count, flag, 0, "en");
            stage.Host.Run(badge.SetData(metadata, collection, default));
        }
    }
}
