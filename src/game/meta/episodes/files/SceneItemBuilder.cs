/*
 * Assembles one named item: a node with a body of pictures, an emitter for its arrival, and the
 * scene item component of its kind. The constructor's order matters, since Create uses the body,
 * the acts and the arrival effect. Motion finds a movement by name, in the character's acts or
 * else in SceneMotions, and Create passes it to a skeleton, an animator or a clip player.
 * Afterwards Gesture supplies the motions for the scene's clips.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Episodes;

/// <summary>Builds one named item of a scene: its pictures, its clips, and the component of its kind.</summary>
internal sealed class SceneItemBuilder
{
    /// <summary>
    /// Seconds into the appear clip at which the arrival effect plays.
    /// </summary>
    private const float LandingTime = 0.25f;

    private readonly ItemEntry _entry;
    private readonly IReadOnlyList<ReactionEntry> _reactions;
    private readonly Node _node;
    /// <summary>
    /// The motions that a dressed character brings along, by name; empty for an item without a
    /// character.
    /// </summary>
    private readonly IReadOnlyDictionary<string, Gesture> _acts;
    private readonly EpisodeVfxComponent _arrival;

    public SceneItemBuilder(
        ItemEntry entry, ScenePieces pieces, IReadOnlyList<ReactionEntry> reactions, CameraShakeComponent shake)
    {
        (_entry, _reactions, _node) = (entry, reactions, new Node(entry.ItemName));
        // The body is a child of the node, so clips can move it while the node keeps the place
        // that the scene gives it.
        Body = _node.Add(pieces.Build(entry));
        _acts = entry.Character is { } who ? Cast.Dress(Body, who, entry.Wears, pieces) : new Dictionary<string, Gesture>();

        // The union starts from a 1 by 1 square at the origin, so an item without pictures still
        // gives the sparks a size. The node has no parent yet, so world coordinates are its own.
        var bounds =
            Body.FindAll<Sprite>().Aggregate(Rect.Around(default, Vector2.One), (all, part) => all.Union(part.WorldRect));
        var sparks = _node.Add(SceneEmitters.Arrival(bounds.Size).At(bounds.Center));
        _arrival = sparks.AddComponent(new EpisodeVfxComponent(sparks, entry.Shake ? shake : null));

        // A Kind in the file wins. Otherwise a character is Rigged, an item with reactions is
        // Mesh, and the rest are Timeline.
        Item = _node.AddComponent(Create(entry.Kind ?? (entry.Character is not null ? SceneItemKind.Rigged
            : reactions.Count > 0 ? SceneItemKind.Mesh
            : SceneItemKind.Timeline)));
        Item.AppearDelayInSeconds = entry.Delay;
    }

    public BaseEpisodeSceneItem Item { get; }

    /// <summary>What the clips move.</summary>
    public Node Body { get; }

    /// <summary>A motion that a timeline plays once, after which the item goes back to its idle.</summary>
    public GestureClip Gesture(string motion, float at)
    {
        // The rigged kinds have a skeleton on the node, which must be taught a motion before it is
        // asked for its duration. Other kinds use a ClipPlayer, which is added here if the kind
        // brought none.
        if (_node.Get<SkeletonAnimation>() is { } skeleton)
        {
            Teach(skeleton, motion);
            return new GestureClip(at, skeleton.DurationOf(motion), () => skeleton.Play(motion, loop: false));
        }

        var (clip, player) = (Motion(motion).Clip, _node.Get<ClipPlayer>() ?? _node.AddComponent<ClipPlayer>());
        return new GestureClip(at, clip.Duration, () => player.Play(clip, fade: SkeletonAnimation.BlendSeconds));
    }

    /// <summary>
    /// The last arm serves UiRigged, the only kind without an arm of its own. A kind added to the
    /// enum would also end up there until it gets one.
    /// </summary>
    private BaseEpisodeSceneItem Create(SceneItemKind kind) => kind switch
    {
        SceneItemKind.Plain => new EpisodeSceneItem { OnAppearEvent = _arrival.Play },
        SceneItemKind.Tween => new TweenEpisodeSceneItem(TweenParts()) { OnAppearEvent = _arrival.Play },
        SceneItemKind.Timeline => new TimelineEpisodeSceneItem(_node.AddComponent<ClipPlayer>())
        {
            AppearTimeline = Appear(),
            IdleTimeline = Loop(IdleName),
            DisappearTimeline = Disappear(),
        },
        SceneItemKind.Mesh => new MeshEpisodeSceneItem(_node.AddComponent(new Animator()))
        {
            AppearAnimationClip = Appear(),
            IdleAnimationClip = Loop(IdleName),
            DisappearAnimationClip = Disappear(),
            TransitionToReactionDuration = 0.1f,
            ReactionStates =
            [
                .. _reactions.Select(reaction => new ReactionStates<Clip>(
                    Loop(reaction.Then), reaction.Motion is { } motion ? Motion(motion).Clip : null, reaction.Delay)),
            ],
        },
        SceneItemKind.Rigged => new RiggedEpisodeSceneItem(Skeleton()) { ReactionStates = NamedReactions() },
        _ => new UIRiggedEpisodeSceneItem(Skeleton()) { ReactionStates = NamedReactions() },
    };

    /// <summary>
    /// The file's idle comes first, then Cast.Idle for a character. Other items get null, which
    /// Loop passes on as no clip.
    /// </summary>
    private string? IdleName => _entry.Idle ?? (_entry.Character is null ? null : Cast.Idle);

    /// <summary>
    /// The callback reads Item when it fires and not when the clip is made, because the constructor
    /// sets Item only after Create has returned.
    /// </summary>
    private Clip Appear() => SceneMotions.Appear(_entry.Appear, Body).At(LandingTime, () =>
    {
        _arrival.Play();
        Item.AnimationVibrateKeyPoint();
    });

    private Clip Disappear() => SceneMotions.Disappear(_entry.Disappear, Body);

    private Clip? Loop(string? motion) => motion is null ? null : Motion(motion).Clip.Loop();

    /// <summary>
    /// A character's own act wins over a scene motion of the same name. Amount and Period apply
    /// only to the motion named as the item's idle; another motion used in a reaction runs with the
    /// defaults.
    /// </summary>
    private Gesture Motion(string name) => _acts.GetValueOrDefault(name) ?? new Gesture(name == _entry.Idle
        ? SceneMotions.Idle(name, Body, _entry.Amount, _entry.Period)
        : SceneMotions.Idle(name, Body));

    /// <summary>The picture first, then its parts in the order of the file.</summary>
    private List<TweenPart> TweenParts()
    {
        // False sorts before true, so parts behind the picture come first, and the stable sort
        // keeps the file's order within each group: front, behind, front becomes behind, front,
        // front. Zip pairs by position, so this must match the order of the body's children.
        var entries = _entry.Parts.OrderBy(part => !part.Behind).ToList();
        var nodes = Body.Children.Where(child => child is not Drawable).Take(entries.Count);
        return
        [
            .. Body.Children.OfType<Sprite>().Select(picture => new TweenPart(picture, "fade")),
            .. nodes.Zip(entries, (node, entry) => new TweenPart(node, entry.Appear)),
        ];
    }

    private SkeletonAnimation Skeleton()
    {
        var skeleton = _node.AddComponent<SkeletonAnimation>();
        skeleton.Add(AnimationConstants.Appear, new Gesture(Appear()));
        skeleton.Add(AnimationConstants.Disappear, new Gesture(Disappear()));
        // The idle name has to exist even for an item without an idle, because NamedReactions
        // falls back to it.
        skeleton.Add(AnimationConstants.Idle, IdleName is { } idle ? Motion(idle) : new Gesture(new Clip(1)));
        // OfType drops the nulls of reactions that leave out the motion or what follows it.
        foreach (var motion in _reactions.SelectMany(reaction => new[] { reaction.Motion, reaction.Then }).OfType<string>())
        {
            Teach(skeleton, motion);
        }

        return skeleton;
    }

    private void Teach(SkeletonAnimation skeleton, string motion)
    {
        // Several reactions and cues may use the same motion, so it is added only the first time.
        if (!skeleton.Has(motion))
        {
            skeleton.Add(motion, Motion(motion));
        }
    }

    /// <summary>
    /// Keeps the order of the reactions, since a reaction's id is its place in that list.
    /// </summary>
    private List<ReactionStates<string>> NamedReactions() =>
    [
        .. _reactions.Select(reaction =>
            new ReactionStates<string>(reaction.Then ?? AnimationConstants.Idle, reaction.Motion, reaction.Delay)),
    ];
}
