/*
 * Turns an empty node into a character of the story. Dress hangs a Mascot or a jointed figure from
 * cast.json under the node, puts the worn parts on its joints and returns its gestures by name.
 * People get theirs from PersonRig, pets from PetGestures.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The family: four jointed people and the two pets, who all know the same motions.</summary>
internal static class Cast
{
    public const string Idle = "idle";
    public const string Cheer = "cheer";

    private const string FileName = "cast.json";
    private const float PetSide = 256;

    /// <summary>
    /// Parsed on first use and then kept, so later characters reuse the same entries.
    /// </summary>
    private static IReadOnlyDictionary<string, ItemEntry> People => field ??=
        EpisodeJson.InFile(FileName, () => EpisodeJson.Parse<Dictionary<string, ItemEntry>>(Content.ReadText(FileName)));

    /// <summary>Good enough to tap on, and known without reading any picture.</summary>
    public static Vector2 RoughSize(NarrativeNodeId? who) => who switch
    {
        NarrativeNodeId.Dad or NarrativeNodeId.Mom => new Vector2(170, 400),
        NarrativeNodeId.Girl or NarrativeNodeId.Boy => new Vector2(150, 300),
        _ => new Vector2(200, 230),
    };

    /// <summary>Stands a character on the node's origin, and returns its motions.</summary>
    public static IReadOnlyDictionary<string, Gesture> Dress(
        Node place, NarrativeNodeId who, IReadOnlyDictionary<string, ItemEntry> wears, ScenePieces pieces)
    {
        var name = who.ToNodeIdString().ToLowerInvariant();
        if (who is NarrativeNodeId.Dog or NarrativeNodeId.Cat)
        {
            var pet = place.Add(new Mascot(name).At(0, PetSide / 2));
            // A pet offers only its head; any other joint name yields null, which PutOn turns into
            // a FormatException.
            PutOn(joint => joint == "head" ? pet.Head : null);
            return PetGestures(pet);
        }

        var figure =
            place.Add(pieces.Build(People.GetValueOrDefault(name) ?? throw new FormatException($"{name} is not in the cast")));
        // The rig comes before the clothes, because it takes the first sprite it finds in the eyes
        // and mouth joints, and a worn part could be found instead.
        var rig = new PersonRig(figure, name);
        PutOn(figure.Find);
        return rig.Gestures();

        void PutOn(Func<string, Node?> find)
        {
            foreach (var (joint, entry) in wears)
            {
                var worn = pieces.AddPart(find(joint) ?? throw new FormatException($"{name} has no joint \"{joint}\""), entry);
                // Of two parts marked Behind, the later one ends up at index 0, beneath the
                // earlier.
                worn.SiblingIndex = entry.Behind ? 0 : worn.SiblingIndex;
            }
        }
    }

    /// <summary>
    /// Holds the same six names as PersonRig.Gestures, so a scene can ask any character for any
    /// motion; a name added there belongs here too.
    /// </summary>
    private static Dictionary<string, Gesture> PetGestures(Mascot pet) => new()
    {
        [Idle] = new(pet.Idle(Rng.Effects.Range(-4f, 4f))),
        ["wave"] = new(pet.Cheer(), 2),
        [Cheer] = new(pet.Cheer(), 3),
        ["dance"] = new(pet.Dance(), 3),
        ["nod"] = new(pet.Relax(), 3),
        ["look"] = new(pet.Idle(14)),
    };
}
