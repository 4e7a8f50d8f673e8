/*
 * Joins the cells of a free-form obstacle into one outline. Each cell draws its share of the tray
 * as four quarter sprites, and SetBorders picks a piece for each quarter from the three neighbours
 * that touch it. The frozen bomb builds on this with a picture that follows its health, ice on
 * each hit, and ice with fire on the burst.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>One cell of a free-form obstacle: a picture on four quarters of a tray that joins up with its neighbours.</summary>
public abstract class OutlinedObstacleMonoView : DrawnObstacleMonoView, IOutlinedObstacleView
{
    private readonly string _trayFamily;
    private readonly Sprite _topLeft;
    private readonly Sprite _topRight;
    private readonly Sprite _bottomLeft;
    private readonly Sprite _bottomRight;

    private protected OutlinedObstacleMonoView(string trayFamily, string picture, ParticleSettings debris)
        : base(picture, debris, cells: 1)
    {
        _trayFamily = trayFamily;
        // The tray is made before the quarters, since each is added to it. They are half a cell
        // wide and centred 0.25 from the middle, so together they fill the cell.
        var tray = Add(new Node("Tray").Sorted(LayerConstants.LevelItems, -1));
        (_topLeft, _topRight, _bottomLeft, _bottomRight) = (Quarter(-1, 1), Quarter(1, 1), Quarter(-1, -1), Quarter(1, -1));
        // The tray is not part of the figure, so the burst needs its own fade for it, from 0.05 to
        // 0.16 seconds.
        ItemAnimator.State(
            AnimationConstants.Destroy, Figure.Burst(OnBurstShown).Fade(tray, (0.05f, 1), (0.16f, 0)).AtEnd(OnAnimateDestroyed),
            isFinal: true);

        // Only the top-left quarter is drawn; the others are its mirror images.
        Sprite Quarter(int x, int y) =>
            tray.Add(new Sprite(null, 0.5f, 0.5f) { FlipX = x > 0, FlipY = y < 0 }.At(x / 4f, y / 4f));
    }

    /// <summary>0 is an outer corner, 1 a vertical edge, 2 a horizontal edge, 3 an inner corner and 4 the inside.</summary>
    public static int GetBackgroundIndex(bool vertical, bool horizontal, bool diagonal) =>
        vertical && horizontal && diagonal ? 4 : (vertical ? 1 : 0) + (horizontal ? 2 : 0);

    public virtual void SetBorders(
        bool upLeft, bool up, bool upRight, bool left, bool right, bool downLeft, bool down, bool downRight)
    {
        // True means that the obstacle goes on in that direction, so a quarter with three false
        // values is drawn as an outer corner.
        _topLeft.Key = Piece(up, left, upLeft);
        _topRight.Key = Piece(up, right, upRight);
        _bottomLeft.Key = Piece(down, left, downLeft);
        _bottomRight.Key = Piece(down, right, downRight);
    }

    /// <summary>
    /// Neighbours above and to the left without the one between them give 1 + 2 = 3, an inner
    /// corner; with all three it is 4. A diagonal neighbour alone changes nothing and gives 0.
    /// </summary>
    private string Piece(bool vertical, bool horizontal, bool diagonal) =>
        ObstacleArt.Key($"{_trayFamily}-{GetBackgroundIndex(vertical, horizontal, diagonal)}");
}

/// <summary>One frozen bomb.</summary>
public sealed class FiveLayerBombObstacleMonoView : OutlinedObstacleMonoView, IFiveLayerBombObstacleView
{
    private static readonly ParticleSettings Fire = Debris.Smoke with
    {
        Art = ["fx/explosion"],
        Colors = [Rgba.White],
        Burst = 2,
        Lifetime = 0.35f,
        Size = (1, 1.4f),
    };

    private readonly ParticleEmitter _fire;

    public FiveLayerBombObstacleMonoView()
        : base("ice-tray", "ice-bomb-5", Debris.Glass) => _fire = Add(Fire.Emitter());

    public void SpawnIceParticle() => ThrowDebris();

    /// <summary>
    /// The health goes straight into the picture's name, so each health that is shown needs a
    /// picture of its own.
    /// </summary>
    protected override void ShowHealth(int health) => ShowPicture($"ice-bomb-{health}");

    protected override void OnHitShown() => SpawnIceParticle();

    protected override void OnBurstShown()
    {
        SpawnIceParticle();
        _fire.Play();
    }
}
