/*
 * Turns a parsed episode file into a node tree under an EpisodeSceneRoot. Build adds the items
 * first, because the later steps for spacing, environment and clips use what that leaves in
 * _items, _characters and the narrative nodes. Items with a name get a SceneItemBuilder, through
 * which clips find them; the others become static scenery. The fields fill up during Build, so
 * each scene needs a new builder.
 */
namespace Kelbrine.Meta.Episodes;

/// <summary>Builds the scene that an episode's file describes.</summary>
public sealed class EpisodeSceneBuilder(string name, EpisodeFile file)
{
    private readonly ScenePieces _pieces = new(name);
    private readonly Dictionary<string, SceneItemBuilder> _items = [];
    private readonly List<Node> _characters = [];

    /// <exception cref="FormatException">The file names a motion, an item or a task that does not exist.</exception>
    public EpisodeSceneRoot Build()
    {
        var root = new EpisodeSceneRoot(name);
        foreach (var (order, entry) in file.Items.Index())
        {
            var node =
                entry.ItemName is { } itemName ? AddItem(root, entry, itemName) : _pieces.AddPart(root.StaticItemsRoot, entry);
            // The place in the file is the sorting order, so moving an entry in the file changes
            // how the items overlap.
            node.SortingOrder = order;
            if (entry.Voice is { } voice)
            {
                // The voice's node takes the highest top edge among the item's pictures, or the
                // item's own height if it has none. World positions are needed, so this has to
                // follow the placing of the item.
                var top =
                    node.FindAll<Sprite>().Select(picture => picture.WorldRect.Top).DefaultIfEmpty(node.WorldPosition.Y).Max();
                root.NarrativeNodesRoot.Add(new Node(voice.ToNodeIdString())).WorldPosition = node.WorldPosition with { Y = top };
            }
        }

        SpaceTheFrontFigures(root);
        AddEnvironment(root);
        root.StartClipData.AddRange(file.StartClips.Select(clip => Clip(root, clip)));
        root.IdleClipData.AddRange(file.IdleClips.Select(clip => Clip(root, clip)));
        if (name == EpisodeFiles.Transition)
        {
            root.Add(new EpisodeTransitionView());
        }

        root.CollectItems();
        return root;
    }

    private Node AddItem(EpisodeSceneRoot root, ItemEntry entry, string itemName)
    {
        // ReactionsOf gives the same list, in the same order, from which EpisodeDataBuilder takes
        // a reaction's id, so the order must be kept for the ids to match.
        var builder = new SceneItemBuilder(entry, _pieces, file.ReactionsOf(itemName), root.CameraShake);
        // Cues and tasks find items by name, so a name may occur once. An unnamed character goes
        // by its character id; a second copy of it needs a Name.
        if (!_items.TryAdd(itemName, builder))
        {
            throw new FormatException($"two items are named \"{itemName}\"");
        }

        var item = builder.Item;
        item.TemplateName = itemName;
        // An item that some task shows starts disabled. In the transition episode this holds for
        // every named item.
        item.StartEnabled = name != EpisodeFiles.Transition && !file.Tasks.Any(task => task.Show.Contains(itemName));
        if (entry.Character is not null)
        {
            _characters.Add(builder.Body);
        }

        return root.DynamicItemsRoot.Add(ScenePieces.Place(item.Node, entry));
    }

    private void SpaceTheFrontFigures(EpisodeSceneRoot root)
    {
        var spacing = root.AddComponent<CastSpacing>();
        // A character always has an ItemName, its own or its character id, so the ! holds and
        // AddItem has already put it in _items.
        foreach (var entry in file.Items.Where(entry => entry.Character is not null && entry.At.Y >= CastSpacing.FrontLine))
        {
            // Finds the node by the name that Build gave it, which is why the narrative nodes must
            // exist by now.
            var voice = entry.Voice is { } id ? root.NarrativeNodesRoot.Children.FirstOrDefault(node => node.Name == id.ToNodeIdString()) : null;
            spacing.Add(_items[entry.ItemName!].Item.Node, voice);
        }
    }

    private void AddEnvironment(EpisodeSceneRoot root)
    {
        var settings = root.EnvironmentSettingsObject;
        // Items have the orders 0 to Count - 1, so Count is the first one past them.
        settings.SortingOrder = file.Items.Count;
        if (file.Light is { } light)
        {
            settings.AddComponent(new EnvironmentLightSettings(light.Sky, light.Equator, light.Ground, _characters));
        }

        if (file.Fog is { } fog)
        {
            settings.AddComponent(new EpisodeFogSettings(fog.Color) { FogStartEnd = new Vector2(fog.Start, fog.End) });
        }

        // Light and fog depend on the file, but the shadow settings are added in either case.
        settings.AddComponent(new EpisodeShadowSettings(_characters));
    }

    private ClipData Clip(EpisodeSceneRoot root, ClipEntry clip) =>
        new(new Timeline(clip.Seconds, [.. clip.Cues.Select(cue => Track(root, cue))]))
        {
            Weight = clip.Weight,
            TaskIdsForActivation = file.TaskIds(clip.After),
            TaskIdsForDeactivation = file.TaskIds(clip.Until),
        };

    /// <summary>
    /// The speaker's case is tried first, so a cue with all four values becomes a line and its
    /// motion is not used. Scenery is not in _items, so a cue that names it throws.
    /// </summary>
    private TimelineTrack Track(EpisodeSceneRoot root, CueEntry cue) => cue switch
    {
        { Speaker: { } speaker, Text: { } text } => new NarrativeTimelineTrack(
            root, new NarrativeDialogueClip(cue.At, cue.Seconds, new NarrativeDialogueBehaviour(speaker, text))),
        { Item: { } item, Motion: { } motion } => _items.TryGetValue(item, out var builder)
            ? new TimelineTrack(item, builder.Item.Node, builder.Gesture(motion, cue.At))
            : throw new FormatException($"a clip names the item \"{item}\", which is not in the scene"),
        _ => throw new FormatException("a cue needs an item and a motion, or a speaker and a text"),
    };
}
