namespace Kelbrine.Meta.Episodes;

/// <summary>An item made of parts that come and go by tweens. It has no idle and no reactions.</summary>
public abstract class PartsSceneItem : BaseEpisodeSceneItem
{
    protected const float AnimationLength = 0.5f;

    /// <summary>Raised for each part that is animated in.</summary>
    public Action? OnAppearEvent { get; init; }

    protected abstract IEnumerable<Node> Parts { get; }

    public override void SetVisible(bool isVisible)
    {
        base.SetVisible(isVisible);
        foreach (var part in Parts)
        {
            part.Active = isVisible;
        }
    }

    public override async Task Hide(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        foreach (var part in Parts)
        {
            var scale = part.Scale;
            if (!isImmediate)
            {
                await part.ScaleTo(0, AnimationLength).Eased(Ease.InBack).WaitAsync(token);
            }

            // A later Show grows the part back to the scale that it finds.
            (part.Active, part.Scale) = (false, scale);
        }
    }
}

/// <summary>An item whose parts pop in and out one after another.</summary>
public sealed class EpisodeSceneItem : PartsSceneItem
{
    /// <summary>Without any, the item's own node is the only part.</summary>
    public IReadOnlyList<Node> ItemParts { get; init; } = [];

    protected override IEnumerable<Node> Parts => ItemParts.DefaultIfEmpty(Node);

    public override async Task Show(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        foreach (var part in Parts)
        {
            part.Active = true;
            if (!isImmediate)
            {
                var scale = part.Scale;
                part.Scale = Vector2.Zero;
                var pop = part.ScaleTo(scale, AnimationLength).Eased(Ease.OutBack).Delayed(AppearDelayInSeconds);
                OnAppearEvent?.Invoke();
                await pop.WaitAsync(token);
            }
        }
    }
}

/// <summary>An item whose parts each have a tween of their own. They start one after another and run side by side.</summary>
public sealed class TweenEpisodeSceneItem(IReadOnlyList<TweenPart> itemParts) : PartsSceneItem
{
    public IReadOnlyList<TweenPart> ItemParts => itemParts;

    protected override IEnumerable<Node> Parts => itemParts.Select(part => part.Node);

    public override async Task Show(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        foreach (var part in itemParts)
        {
            part.Node.Active = isImmediate;
        }

        List<Task> running = [];
        foreach (var part in isImmediate ? [] : itemParts)
        {
            await Pause(AppearDelayInSeconds, token);
            part.Node.Active = true;
            running.Add(part.Play().WaitAsync(token));
            OnAppearEvent?.Invoke();
        }

        await Task.WhenAll(running);
    }
}

/// <summary>A node, and the way in which it comes in.</summary>
public sealed class TweenPart(Node node, string appear)
{
    private readonly Clip _clip = SceneMotions.Appear(appear, node);

    public Node Node => node;

    public Tween Play()
    {
        _clip.Sample(0);
        return Tween.To(0, _clip.Duration, _clip.Duration, _clip.Sample).Eased(Ease.Linear).For(node);
    }
}
