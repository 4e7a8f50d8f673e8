namespace Kelbrine.Tutorials;

/// <summary>A hand with its fingertip on the node's origin. It taps or swipes for as long as that parameter is set.</summary>
public sealed class TutorialHand : Node
{
    private const string Idle = "Idle";
    private const float Side = 132;
    private const float Cell = MaskingManager.ReferenceUnitSize11;

    private static readonly Dictionary<Vector2Int, string> Gestures = new()
    {
        [Vector2Int.Zero] = TutorialBase.HandIsTapping,
        [Vector2Int.Right] = TutorialBase.HandIsSwipingRight,
        [Vector2Int.Left] = TutorialBase.HandIsSwipingLeft,
        [Vector2Int.Up] = TutorialBase.HandIsSwipingUp,
        [Vector2Int.Down] = TutorialBase.HandIsSwipingDown,
    };

    private readonly Sprite _ripple;
    private readonly Sprite _glove;

    public TutorialHand()
    {
        IgnoresLayout = true;
        _ripple = Add(Sprite.Icon("fx/ring", 112).Faded(0));
        _glove = Add(Sprite.Icon("icons/hand", Side).Pivoted(0.375f, 0.95f).At(6, -8).Rotated(32));
        Animator = AddComponent<Animator>()
            .State(Idle, new Clip().Move(_glove, (0, 0, 0)).Scale(_glove, (0, 1)).Fade(_glove, (0, 1)).Fade(_ripple, (0, 0)))
            .When(() => Swipe is null, Idle);
        foreach (var (way, gesture) in Gestures)
        {
            Animator.State(
                gesture, way == Vector2Int.Zero ? Tapping() : Swiping(way)).WhenBool(gesture, true, gesture, from: Idle);
        }
    }

    /// <summary>Its parameters are cleared whenever the hand is hidden.</summary>
    public Animator Animator { get; }

    /// <summary>The way that the hand is swiping: zero while it taps, and null while it does neither.</summary>
    public Vector2Int? Swipe
    {
        get
        {
            foreach (var (way, gesture) in Gestures)
            {
                if (Animator.GetBool(gesture))
                {
                    return way;
                }
            }

            return null;
        }
    }

    /// <summary>The parameter of a swipe in a direction, or of a tap for no direction.</summary>
    public static string GestureOf(Vector2Int swipe) => Gestures[swipe];

    private Clip Tapping() => new Clip(1.1f)
        .Move(_glove, (0, 14, -18), (0.35f, 0, 0, Ease.InQuad), (0.5f, 0, 0), (0.9f, 14, -18, Ease.OutSine))
        .Scale(_glove, (0, 1.05f), (0.35f, 0.9f, Ease.InQuad), (0.5f, 0.9f), (0.9f, 1.05f, Ease.OutSine))
        .Scale(_ripple, (0.35f, 0.2f), (0.85f, 1, Ease.OutQuad))
        .Fade(_ripple, (0, 0), (0.35f, 1, Ease.Step), (0.85f, 0, Ease.InQuad))
        .Loop();

    private Clip Swiping(Vector2 way) => new Clip(1.6f)
        .Move(_glove, (0.35f, 0, 0), (0.95f, way.X * Cell, way.Y * Cell, Ease.InOutSine))
        .Scale(_glove, (0, 1.1f), (0.25f, 0.92f, Ease.InQuad), (1.05f, 0.92f), (1.3f, 1.1f))
        .Fade(_glove, (0, 0), (0.15f, 1), (1.2f, 1), (1.45f, 0))
        .Scale(_ripple, (0.25f, 0.2f), (0.7f, 1, Ease.OutQuad))
        .Fade(_ripple, (0, 0), (0.25f, 1, Ease.Step), (0.7f, 0, Ease.InQuad))
        .Loop();
}

/// <summary>A golden arrow that bobs towards its target.</summary>
public sealed class TutorialArrow : Node
{
    public const float Bob = 24;

    private TutorialArrow(string art, float away)
    {
        (Size, IgnoresLayout) = (new Vector2(96, 112), true);
        var picture = Add(new Sprite(art, Size.X, Size.Y));
        var bobbing = new Clip().MoveY(picture, (0, 0), (0.45f, away * Bob, Ease.InOutSine), (0.9f, 0, Ease.InOutSine));
        Animator = AddComponent<Animator>().State("Pointing", bobbing.Loop());
    }

    public Animator Animator { get; }

    public static TutorialArrow Up() => new("tutorials/arrow-up", -1);

    public static TutorialArrow Down() => new("tutorials/arrow-down", 1);
}
