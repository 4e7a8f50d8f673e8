namespace Kelbrine.Gameplay;

/// <summary>A named clip of a jointed figure, and a number that shapes it.</summary>
public readonly record struct AnimationValue(string Name, float Value = 0);

/// <summary>A fork, two bands and a pouch, with a shot for each of twenty regions of the board.</summary>
public sealed class Slingshot : Node
{
    /// <summary>From the start of a shot to the moment when the pouch is let go.</summary>
    public const float DrawSeconds = 0.3f;

    public static readonly AnimationValue AppearAnimation = new("Appear");
    public static readonly AnimationValue DisappearAnimation = new("Disappear");

    private const float ShotSeconds = 0.58f;

    /// <summary>Where the right band is tied, from the middle of the fork's picture.</summary>
    private static readonly Vector2 Prong = new Vector2(76, 104) / Art.UnitsPerCell;

    private static readonly string[] Sides = ["Left", "MidLeft", "", "MidRight", "Right"];

    /// <summary>From the nearest rows to the farthest: degrees of lean for each step aside, and how far the pouch is drawn.</summary>
    private static readonly (string Name, float Lean, float Pull)[] Ranges =
        [("DownFar", 24, 0.8f), ("Down", 18, 0.95f), ("", 12, 1.1f), ("Up", 8, 1.25f)];

    private readonly Node _fork;
    private readonly Sprite[] _bands = [Band(-1), Band(1)];
    private readonly Animator _animator;

    public Slingshot()
    {
        Pouch = new Node(nameof(Pouch)) { Sprite.World("boosters/slingshot-pouch", 1.15f) }.At(0, Prong.Y - 0.3f);
        _fork = Add(new Node("Fork") { Sprite.World("boosters/slingshot-frame"), _bands[0], _bands[1], Pouch });
        _animator = AddComponent<Animator>()
            .State(AppearAnimation.Name, new Clip()
                .MoveY(_fork, (0, -2.5f), (0.22f, 0, Ease.OutBack)).Scale(_fork, (0, 0.3f), (0.22f, 1, Ease.OutBack)))
            .State(DisappearAnimation.Name, new Clip()
                .MoveY(_fork, (0, 0), (0.2f, -2.5f, Ease.InBack)).Scale(_fork, (0.05f, 1), (0.2f, 0, Ease.InQuad)));
        for (var range = 0; range < Ranges.Length; range++)
        {
            for (var side = 0; side < Sides.Length; side++)
            {
                var shot = Shot(range, side);
                _animator.State(shot.Name, ShotClip(lean: shot.Value, Ranges[range].Pull));
            }
        }
    }

    public Node Pouch { get; }

    /// <summary>The shot at a point, given in cells from the slingshot. Its value is the lean in degrees.</summary>
    public static AnimationValue ShotFor(Vector2 offset) => Shot(
        offset.Y switch { < 3 => 0, < 5 => 1, < 8 => 2, _ => 3 },
        offset.X switch { < -2 => 0, < -1 => 1, <= 1 => 2, <= 2 => 3, _ => 4 });

    public Task Play(AnimationValue animation, CancellationToken token) => _animator.PlayAsync(animation.Name, token);

    protected override void OnLateUpdate()
    {
        foreach (var band in _bands)
        {
            var reach = Pouch.Position + new Vector2(0.36f * MathF.Sign(band.Position.X), 0) - band.Position;
            (band.Rotation, band.Size) = (Maths.Angle(reach), new Vector2(reach.Length(), band.Size.Y));
        }
    }

    private static Sprite Band(int side) => Sprite.World("boosters/slingshot-band").Pivoted(0, 0.5f).At(side * Prong.X, Prong.Y);

    private static AnimationValue Shot(int range, int side)
    {
        var region = Sides[side] + Ranges[range].Name;
        return new AnimationValue($"{(region.Length > 0 ? region : "Mid")}Shoot", (2 - side) * Ranges[range].Lean);
    }

    private Clip ShotClip(float lean, float pull) => new Clip()
        .Rotate(_fork, (0, 0), (0.2f, lean, Ease.OutQuad), (DrawSeconds + 0.1f, lean), (ShotSeconds, 0))
        .Squash(_fork, (0, 1, 1), (DrawSeconds, 1.06f, 0.92f), (DrawSeconds + 0.06f, 0.96f, 1.08f), (ShotSeconds, 1, 1))
        .MoveY(
            Pouch,
            (0, 0),
            (DrawSeconds, -pull, Ease.OutCubic),
            (DrawSeconds + 0.06f, 0.9f, Ease.InQuad),
            (DrawSeconds + 0.14f, -0.3f),
            (DrawSeconds + 0.21f, 0.15f),
            (ShotSeconds, 0));
}
