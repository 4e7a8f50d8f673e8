/*
 * Turns a motion's name from an episode's file into a Clip of timed keys for one node. Idle builds
 * a round that looks the same at its end as at its start, so that a caller can loop it. Appear
 * brings the node to its rest pose, and Disappear takes it from there to full transparency.
 * Nothing is played here and no state is kept, but the node's alpha is read while the clip is
 * built. A name that no switch knows throws a FormatException.
 */
namespace Kelbrine.Meta.Episodes;

/// <summary>The motions that an episode's file can name. Each starts from the node's rest pose or ends in it.</summary>
internal static class SceneMotions
{
    private const float OffStage = 1100;

    /// <summary>One round of a looping motion. Rounds differ a little in length, so that neighbours fall out of step.</summary>
    public static Clip Idle(string name, Node node, float amount = 1, float? period = null)
    {
        // The amount scales the reach of each motion except "spin", which takes only its sign: a
        // negative amount turns the other way and 0 does not turn at all. "spin" also lasts
        // exactly 8 seconds when no period is given, without the random spread.
        return name switch
        {
            "sway" => new Clip().Rotate(node, Wave(3.6f, 2.5f)),
            "swing" => new Clip().Rotate(node, Wave(2.4f, 12)),
            "spin" => new Clip().Rotate(node, (0, 0), (period ?? 8, -360 * MathF.Sign(amount), Ease.Linear)),
            "bob" => new Clip().MoveY(node, Wave(2.8f, 7)),
            "drift" => new Clip().MoveX(node, Wave(16, 50)),
            "float" => Float(Seconds(6)),
            "pulse" => new Clip().Scale(node, Beats(1.8f, 1, 0.06f, 0)),
            "twinkle" => Twinkle(Seconds(2)),
            "flicker" => Flicker(Seconds(0.7f)),
            "hop" => new Clip().MoveY(node, Beats(1.2f, 0, 36, 0, 10, 0, 0, 0)),
            "wiggle" => new Clip().Rotate(node, Beats(1.2f, 0, 7, -7, 5, -3, 0, 0, 0)),
            _ => throw Unknown("motion", name),
        };

        // A given period is used as it is. Otherwise 6 seconds, for example, become 5.28 to 6.72,
        // drawn once for each clip, so every loop of that clip has the same length.
        float Seconds(float usual) => period ?? usual * Rng.Effects.Range(0.88f, 1.12f);

        Key[] Wave(float usual, float reach) => Sine(Seconds(usual), reach * amount);

        // Spreads the offsets evenly after a first key at rest. "hop" has six in about 1.2
        // seconds, so one each 0.2: up 36, down, up 10, down, then two zeros that make a pause.
        // The last offset must be 0, or the loop would jump.
        Key[] Beats(float usual, float rest, params float[] offsets)
        {
            var step = Seconds(usual) / offsets.Length;
            return [(0, rest), .. offsets.Select((offset, i) => new Key(step * (i + 1), rest + offset * amount))];
        }

        Clip Float(float seconds) =>
            new Clip().MoveX(node, Sine(seconds, 14 * amount)).MoveY(node, (0, 0), (seconds / 2, 20 * amount), (seconds, 0));

        // Dims to 35% of the node's own alpha at amount 1. Above about 1.54 the factor would turn
        // negative, so it stops at 0.
        Clip Twinkle(float seconds) =>
            new Clip()
                .Fade(node, (0, node.Alpha), (seconds / 2, node.Alpha * Math.Max(0, 1 - 0.65f * amount)), (seconds, node.Alpha));

        Clip Flicker(float seconds) => new Clip().Squash(
            node,
            (0, 1, 1),
            (seconds * 0.3f, 1 - 0.06f * amount, 1 + 0.12f * amount),
            (seconds * 0.65f, 1 + 0.05f * amount, 1 - 0.07f * amount),
            (seconds, 1, 1));
    }

    public static Clip Appear(string name, Node node)
    {
        // The alpha read here is the one the node ends with, so it must already have its resting
        // value when this is called.
        var fadeIn = new Clip().Fade(node, (0, 0), (name == "fade" ? 0.7f : 0.12f, node.Alpha));
        return name switch
        {
            "pop" => fadeIn.Squash(node, (0, 0, 0), (0.25f, 0.92f, 1.18f, Ease.OutQuad), (0.42f, 1.08f, 0.93f), (0.6f, 1, 1)),
            "drop" => fadeIn.MoveY(node, (0, 420), (0.25f, 0, Ease.InQuad), (0.42f, 22, Ease.OutQuad), (0.56f, 0, Ease.InQuad))
                .Squash(node, (0, 0.94f, 1.08f), (0.24f, 0.94f, 1.08f), (0.3f, 1.12f, 0.86f), (0.45f, 0.98f, 1.03f),
                    (0.65f, 1, 1)),
            "rise" => fadeIn.Squash(node, (0, 0.85f, 0), (0.4f, 0.97f, 1.08f, Ease.OutQuad), (0.56f, 1.02f, 0.97f), (0.7f, 1, 1)),
            "fade" => fadeIn,
            "slide-left" => fadeIn.MoveX(node, (0, OffStage), (0.7f, 0, Ease.OutBackBy(0.7f))),
            "slide-right" => fadeIn.MoveX(node, (0, -OffStage), (0.7f, 0, Ease.OutBackBy(0.7f))),
            _ => throw Unknown("way to appear", name),
        };
    }

    public static Clip Disappear(string name, Node node)
    {
        // Except for "fade", the alpha starts to fall only at 0.35 seconds, so that the movement
        // is seen first. All of them end at 0.5.
        var fadeOut = new Clip().Fade(node, (name == "fade" ? 0 : 0.35f, node.Alpha), (0.5f, 0));
        return name switch
        {
            "shrink" => fadeOut.Scale(node, (0, 1), (0.5f, 0, Ease.InBack)),
            "sink" => fadeOut.Squash(node, (0, 1, 1), (0.15f, 0.96f, 1.08f), (0.5f, 1.1f, 0, Ease.InQuad)),
            "fade" => fadeOut,
            "fly" => fadeOut.Move(node, (0, 0, 0), (0.5f, 160, 700, Ease.InBack)).Rotate(node, (0, 0), (0.5f, -40, Ease.InQuad)),
            _ => throw Unknown("way to disappear", name),
        };
    }

    /// <summary>Out to one side, over to the other, and back.</summary>
    public static Key[] Sine(float seconds, float reach) =>
        [(0, 0), (seconds / 4, reach, Ease.OutSine), (seconds * 3 / 4, -reach), (seconds, 0, Ease.InSine)];

    private static FormatException Unknown(string what, string name) => new($"there is no {what} \"{name}\"");
}
