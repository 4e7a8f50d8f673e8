using System.Collections.Concurrent;
using System.IO.Enumeration;
using Newtonsoft.Json;

namespace Kelbrine.Audio;

/// <summary>The recipes under content/sounds, which event plays which, and the sounds that have been made so far.</summary>
public sealed class SoundLibrary
{
    private static readonly JsonSerializerSettings Strict = new() { MissingMemberHandling = MissingMemberHandling.Error };

    private readonly Dictionary<uint, SoundCue> _cues = [];
    private readonly ConcurrentDictionary<string, Lazy<Sound>> _sounds = [];

    public SoundLibrary()
    {
        // The music first: it takes longest to make, and the first scene wants it at once.
        Recipes = Read<SoundRecipe>("music").Concat(Read<SoundRecipe>("recipes")).ToDictionary();

        // A name may have "*" in it; the first that fits an event holds.
        var cues = Read<SoundCue>("events");
        if (cues.FirstOrDefault(cue => cue.Value.Then is { } then && !Events.Any(entry => entry.Name == then)) is { Key: { } broken })
        {
            throw new FormatException($"The sound of \"{broken}\" is followed by an event that does not exist.");
        }

        foreach (var (name, id) in Events)
        {
            if (cues.FirstOrDefault(cue => FileSystemName.MatchesSimpleExpression(cue.Key, name)).Value is { } cue)
            {
                _cues[id] = cue;
            }
        }
    }

    public static IReadOnlyList<(string Name, uint Value)> Events { get; } = AudioIds.List(typeof(SoundEffects), typeof(Musics), typeof(Episodes));

    public IReadOnlyDictionary<string, SoundRecipe> Recipes { get; }

    public SoundCue? CueOf(uint eventId) => _cues.GetValueOrDefault(eventId);

    /// <summary>Made at first use, on whichever thread asks.</summary>
    public Sound SoundOf(string recipe) => _sounds.GetOrAdd(recipe, name => new(() => Synthesiser.Render(Recipes[name]))).Value;

    private static OrderedDictionary<string, T> Read<T>(string file) =>
        JsonConvert.DeserializeObject<OrderedDictionary<string, T>>(Content.ReadText($"sounds/{file}.json"), Strict)!;
}
