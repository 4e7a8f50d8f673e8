/*
 * Makes the motions of one person out of a few key lists. The joints are looked up as the rig is
 * constructed, so a figure that lacks one fails there and not in the middle of a motion. Gestures
 * then calls Pose once per motion, and Pose adds breathing, the face and, for open eyes, a blink
 * to the tracks it is given.
 */
namespace Kelbrine.Meta.Episodes;

/// <summary>The joints of a person and the clips that move them. Every clip moves every joint, so any two blend.</summary>
internal sealed class PersonRig(Node figure, string who)
{
    private const float BlinkSeconds = 0.12f;
    private const float Breath = 3;

    /// <summary>
    /// Stands in for a track that a motion leaves out, so the joint returns to zero instead of
    /// staying where the last motion had it.
    /// </summary>
    private static readonly Key[] Still = [(0, 0)];

    private readonly Node _body = Joint(figure, "body");
    private readonly Node _head = Joint(figure, "head");
    private readonly Node _leftArm = Joint(figure, "arm-left");
    private readonly Node _rightArm = Joint(figure, "arm-right");
    private readonly Sprite _eyes = Joint(figure, "eyes").Find<Sprite>()!;
    private readonly Sprite _mouth = Joint(figure, "mouth").Find<Sprite>()!;

    /// <summary>
    /// Every list given to Steps ends in 0, so a round finishes at rest and the next one starts
    /// without a jump.
    /// </summary>
    public Dictionary<string, Gesture> Gestures()
    {
        // Drawn anew for each rig, so that people standing side by side seldom breathe and blink
        // in unison.
        var calm = Rng.Effects.Range(2.8f, 3.8f);
        return new()
        {
            [Cast.Idle] = new(Pose(calm, "open", "smile")),
            ["wave"] = new(Pose(
                1.8f, "open", "open", head: Hold(1.8f, 5), right: Steps(1.8f, 140, 115, 150, 115, 150, 0))),
            [Cast.Cheer] = new(Pose(
                1.6f,
                "happy",
                "open",
                left: Steps(1.6f, -150, -125, -150, -125, 0),
                right: Steps(1.6f, 150, 125, 150, 125, 0),
                lift: Steps(1.6f, 34, 0, 34, 0, 0))),
            ["dance"] = new(
                Pose(
                    0.9f,
                    "happy",
                    "open",
                    lean: SceneMotions.Sine(0.9f, 6),
                    head: SceneMotions.Sine(0.9f, 6),
                    left: Steps(0.9f, -80, -30, -20, 0),
                    right: Steps(0.9f, 20, 30, 80, 0),
                    lift: Steps(0.9f, 10, 0, 10, 0)),
                Rounds: 3),
            ["nod"] = new(Pose(1.2f, "happy", "smile", head: Steps(1.2f, -7, 2, -7, 0))),
            ["look"] = new(Pose(2.6f, "open", "smile", lean: SceneMotions.Sine(2.6f, 2), head: Steps(2.6f, 9, 9, -9, -9, 0))),
        };
    }

    private static Node Joint(Node figure, string name) =>
        figure.Find(name) ?? throw new FormatException($"a person of the cast has no \"{name}\"");

    /// <summary>
    /// Spreads the values evenly after a start at 0: Steps(1.2f, -7, 2, -7, 0) gives -7 at 0.3 s, 2
    /// at 0.6 s, -7 at 0.9 s and 0 at 1.2 s.
    /// </summary>
    private static Key[] Steps(float seconds, params float[] values) =>
        [(0, 0), .. values.Select((value, i) => new Key(seconds * (i + 1) / values.Length, value))];

    /// <summary>
    /// Hold(1.8f, 5) reaches 5 at 0.45 s, keeps it until 1.35 s and is back at 0 at 1.8 s.
    /// </summary>
    private static Key[] Hold(float seconds, float value) => Steps(seconds, value, value, value, 0);

    /// <summary>Read with the scene, and not in the frame of the first blink or word.</summary>
    private static string Face(string who, string part)
    {
        var art = Art.Get($"cast/{who}-{part}");
        art.Prepare();
        return art.Key;
    }

    private Clip Pose(
        float seconds,
        string eyes,
        string mouth,
        Key[]? lean = null,
        Key[]? head = null,
        Key[]? left = null,
        Key[]? right = null,
        Key[]? lift = null)
    {
        var (open, closed, lips) = (Face(who, $"eyes-{eyes}"), Face(who, "eyes-closed"), Face(who, $"mouth-{mouth}"));
        _eyes.AlsoShows(open);
        _eyes.AlsoShows(closed);
        _mouth.AlsoShows(lips);
        // The face is set at time 0 because the motion before may have left other eyes or another
        // mouth. The head dips half as far as the body and later, at two thirds of the clip
        // instead of half.
        var clip = new Clip(seconds)
            .At(0, () => (_eyes.Key, _mouth.Key) = (open, lips))
            .MoveY(figure, lift ?? Still)
            .MoveY(_body, Steps(seconds, -Breath, 0))
            .MoveY(_head, Steps(seconds, 0, -Breath / 2, 0))
            .Rotate(_body, lean ?? Still)
            .Rotate(_head, head ?? Still)
            .Rotate(_leftArm, left ?? Still)
            .Rotate(_rightArm, right ?? Still);
        // Only open eyes blink: a clip of 2.6 s shuts them at 1.82 s and opens them at 1.94 s. A
        // clip must last longer than 0.4 s for the reopening to fall inside it.
        return eyes == "open"
            ? clip.At(seconds * 0.7f, () => _eyes.Key = closed).At(seconds * 0.7f + BlinkSeconds, () => _eyes.Key = open)
            : clip;
    }
}
