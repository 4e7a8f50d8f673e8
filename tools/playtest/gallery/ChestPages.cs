using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;

namespace Kelbrine.Playtest;

/// <summary>Every design of chest, shut and opened.</summary>
internal sealed class ChestPages : IGallerySource
{
    private const float Step = 330;
    private const float ChestScale = 0.75f;

    public IEnumerable<GalleryPage> Pages => [Page("chests/shut", isOpen: false), Page("chests/open", isOpen: true)];

    private static GalleryPage Page(string name, bool isOpen) => new(name, host =>
    {
        var canvas = Stage.Add(new UiCanvas("Chests"));
        // Three chests a row, closer together and smaller where the screen is narrower than they are wide.
        var step = MathF.Min(Step, canvas.Size.X / 3 - 8);
        var kinds = Enum.GetValues<ResourceType>().Where(type => type.IsChestType()).DistinctBy(type => type.ChestLook());
        foreach (var (index, kind) in kinds.Append(ResourceType.BattlePassGoldBank).Index())
        {
            var chest = canvas.Add(new ChestClaimAnimationItem(kind).At((index % 3 - 1) * step, (1 - index / 3) * 520));
            chest.Scale = new Vector2(ChestScale * step / Step);
            if (isOpen)
            {
                chest.PlayOpenAnimation(null).Forget();
            }
        }

        host.Advance(1);
    });
}
