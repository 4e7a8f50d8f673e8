using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Dims the scene behind the celebration, and until the reward popup is up. It is opaque at the bottom, where the cheering
/// children would otherwise stand on their small selves.
/// </summary>
public sealed class EpisodeFinishedBackground : Node
{
    private const float FadeSeconds = 0.3f;
    private const float SkyAlpha = 0.7f;
    private const float FloorHeight = 0.5f * UiCanvas.Height;

    public EpisodeFinishedBackground()
    {
        SortingOrder = UiOrder.AboveHud - 1;
        this.Stretched().Faded(0).With(
            new Box(Palette.Night.WithAlpha(SkyAlpha)) { BottomColor = Palette.Night }.Banded(1, UiCanvas.Height - FloorHeight),
            new Box(Palette.Night).Banded(0, FloorHeight));
    }

    public void FadeIn() => this.FadeTo(1, FadeSeconds);
}
