namespace Kelbrine.UI;

/// <summary>A jointed pet, 256 units high, and the clips of its moods. Every clip moves every joint, so any two blend.</summary>
public class Mascot : Node
{
    public const float Side = 256;

    private readonly string _who;
    private readonly Node _body;
    private readonly Dictionary<(string Part, string? Look), string> _keys = [];
    private readonly Node _head;
    private readonly Node[] _ears;
    private readonly Node[] _paws;
    private readonly Sprite _eyes;
    private readonly Sprite _mouth;
    private readonly Sprite _torso;

    /// <param name="who">The stem of its pictures under "mascots/".</param>
    public Mascot(string who)
    {
        _who = who;
        (_eyes, _mouth, _torso) = (Part("eyes-open"), Part("mouth-smile"), Part("body"));
        Sprite[] limbs = [Part("ear-left"), Part("ear-right"), Part("paw-left"), Part("paw-right"), Part("head")];
        _ears = [Joint(84, 70, limbs[0]), Joint(172, 70, limbs[1])];
        _paws = [Joint(80, 196, limbs[2]), Joint(176, 196, limbs[3])];
        _head = Joint(128, 184, [.. _ears, limbs[4], _eyes, _mouth]);
        _body = Add(Joint(128, 256, [_torso, _head, .. _paws]));
        Player = AddComponent<ClipPlayer>();

        // Every part is a picture of the whole canvas, so at rest they all stand at the body's size: painted with it when it
        // first comes to rest, the others have their bitmaps ready for the moment that each of them stops too.
        foreach (var part in (Sprite[])[.. limbs, _eyes, _mouth])
        {
            _torso.AlsoShows(part.Key!);
        }
    }

    public ClipPlayer Player { get; }

    /// <summary>Spans the whole canvas. Add a hat to it.</summary>
    public Node Head => _head;

    /// <summary>Adds pictures that are drawn on the pet's own canvas: behind its body, on its head and in its right paw.</summary>
    public void Dress(string cape, string hat, string held)
    {
        _body.Add(new Sprite(cape, Side, Side)).SendToBack();
        _head.Add(new Sprite(hat, Side, Side));
        _paws[1].Add(new Sprite(held, Side, Side)).SendToBack();
    }

    /// <summary>Breathes, blinks once and tilts its head by some degrees.</summary>
    public Clip Idle(float tilt)
    {
        WillShow(_eyes, KeyOf("eyes", "closed"));
        return Pose(2.6f, "open", "smile", new(Breath: 0.02f, Tilt: tilt, Ears: 5))
            .At(1.9f, () => SetEyes("closed"))
            .At(2.02f, () => SetEyes("open"));
    }

    public Clip Startle() => Pose(0.45f, "worried", "open", new(Breath: 0.1f, Ears: -18, Paws: 50));

    public Clip Fret() => Pose(0.9f, "worried", "worried", new(Breath: 0.02f, Tilt: 4, Ears: 8, Droop: 6), sways: true);

    public Clip Relax() => Pose(0.25f, "closed", "smile", new(Breath: -0.04f));

    public Clip Cheer() => Pose(0.55f, "happy", "open", new(Breath: 0.12f, Ears: -24, Paws: 145));

    public Clip Dance() => Pose(0.7f, "happy", "open", new(Breath: 0.05f, Tilt: 8, Ears: 14, Paws: 22, Raise: 125), sways: true);

    public Clip Conjure() =>
        Pose(0.5f, "happy", "open", new(Breath: 0.05f, Tilt: 7, Ears: 14, Paws: 22, Raise: 30), sways: true);

    public Clip Sink() => Pose(0.4f, "closed", "sad", new(Breath: -0.07f, Droop: 14));

    public Clip Sulk() => Pose(2.4f, "sad", "sad", new(Breath: -0.025f, Tilt: 3, Droop: 18), sways: true);

    /// <summary>Moves only the eyes, so it can run beside another clip.</summary>
    public Clip Blink()
    {
        WillShow(_eyes, KeyOf("eyes-closed"));
        string? before = null;
        return new Clip()
            .At(0, () => (before, _eyes.Key) = (_eyes.Key, KeyOf("eyes-closed")))
            .At(0.12f, () => _eyes.Key = before);
    }

    /// <summary>A node over the whole canvas that turns about a point of the drawing, counted from its top-left corner.</summary>
    private static Node Joint(float x, float y, params Node[] parts) =>
        new Node { Children = parts }.Sized(Side, Side).Pivoted(x / Side, 1 - y / Side).At(x - Side / 2, Side / 2 - y);

    /// <summary>Each key is put together once, so that blinking allocates nothing.</summary>
    private string KeyOf(string part, string? look = null) => _keys.TryGetValue((part, look), out var key)
        ? key
        : _keys[(part, look)] = look is null ? $"mascots/{_who}-{part}" : $"mascots/{_who}-{part}-{look}";

    /// <summary>The pictures are read now, and not in the frame that first shows them.</summary>
    private Action WearFace(string eyes, string mouth)
    {
        var face = (Art.Get(KeyOf("eyes", eyes)).Key, Art.Get(KeyOf("mouth", mouth)).Key);
        WillShow(_eyes, face.Item1);
        WillShow(_mouth, face.Item2);
        return () => (_eyes.Key, _mouth.Key) = face;
    }

    private Sprite Part(string part) => new(KeyOf(part), Side, Side);

    private void SetEyes(string look) => _eyes.Key = KeyOf("eyes", look);

    /// <summary>A look of the face is painted ahead with the part that wears it, and with the body.</summary>
    private void WillShow(Sprite part, string key)
    {
        part.AlsoShows(key);
        _torso.AlsoShows(key);
    }

    private Clip Pose(float seconds, string eyes, string mouth, Motion motion, bool sways = false)
    {
        var clip = new Clip()
            .At(0, WearFace(eyes, mouth))
            .Squash(_body, (0, 1, 1), (seconds / 2, 1 - motion.Breath / 2, 1 + motion.Breath), (seconds, 1, 1))
            .Rotate(_head, Swing(0, motion.Tilt));
        for (var i = 0; i < 2; i++)
        {
            var outwards = i == 0 ? 1 : -1;
            clip.Rotate(_ears[i], Swing(outwards * motion.Droop, outwards * motion.Ears))
                .Rotate(_paws[i], Swing(-outwards * motion.Raise, -outwards * motion.Paws));
        }

        return clip;

        Key[] Swing(float rest, float reach) => sways
            ? [(0, rest), (seconds / 4, rest + reach, Ease.OutSine), (seconds * 3 / 4, rest - reach), (seconds, rest, Ease.InSine)]
            : [(0, rest), (seconds / 2, rest + reach), (seconds, rest)];
    }

    /// <summary>How far each joint swings, in degrees, and where the ears and paws rest meanwhile.</summary>
    private readonly record struct Motion(float Breath, float Tilt = 0, float Ears = 0, float Paws = 0, float Droop = 0, float Raise = 0);
}
