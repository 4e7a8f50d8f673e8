using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Every level of the campaign as it starts.</summary>
internal sealed class CampaignPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages => Content.List(LevelFiles.Folder, "*.json").Select(
        path => new GalleryPage(Path.ChangeExtension(path, null), host => LevelDriver.Load(host, LevelFiles.Load(path))) { SettleSeconds = 2 });
}
