namespace Kelbrine.Gameplay;

/// <summary>The beaver's log. It is laid out along the positive x axis, and turned to run the way that it should.</summary>
internal sealed class LineSegmentLogArm : Node
{
    public const int MaxHealth = 10;
    public const float TweenDuration = 0.3f;

    /// <summary>Where the gnawed point ends and the whole log begins.</summary>
    private const float ShoulderX = 0.85f;

    private readonly Node _shaken = new("Shaken");
    private readonly Node _armParent = new("Pieces");
    private readonly Sprite _start =
        new Sprite(ObstacleArt.Key("log-gnawed"), 0.66f, 1).Pivoted(0, 0.5f).At(ShoulderX - 0.64f, 0);
    private readonly LineSegmentCellView[] _logs;
    private readonly BoardItemShakeComponent _shake;
    private Tween? _bite;

    public LineSegmentLogArm()
    {
        _logs = [.. Enumerable.Range(1, MaxHealth).Select(x => new LineSegmentCellView().At(x, 0))];

        // What slides past the shoulder has been eaten.
        var uneaten = new Mask().Pivoted(0, 0.5f).Sized(MaxHealth, 1.2f).At(ShoulderX, 0);
        uneaten.Add(_armParent.Anchored(Anchor.Left, -ShoulderX).With(_logs));
        Add(_shaken.With(_start, uneaten));
        _shake = _shaken.AddShake(degrees: 0, distance: 0.03f);
    }

    public bool FinishEaten { get; private set; }

    public void PrepareViewWithHealth(int health)
    {
        _armParent.Position = new Vector2(-ShoulderX, 0);
        _start.Scale = Vector2.One;
        _start.Active = health > 0;
        FinishEaten = health == 0;
        foreach (var (index, log) in _logs.Index())
        {
            log.Active = index < health;
            log.Picture.Key = ObstacleArt.Key(index == health - 1 ? "log-end" : "log");
        }
    }

    /// <summary>One bite: the log slides a cell towards the beaver and is then drawn a piece shorter.</summary>
    public Tween SetHealth(int health)
    {
        _bite?.Kill(complete: true);
        _shake.Play();
        var bite = new Sequence().Append(_armParent.MoveBy(-Vector2.UnitX, TweenDuration));
        if (health < 1)
        {
            bite.Join(_start.ScaleTo(Vector2.UnitY, TweenDuration).Eased(Ease.InQuad));
        }

        return _bite = bite.OnComplete(() => PrepareViewWithHealth(health));
    }

    public void Clear() => _bite?.Kill();
}

/// <summary>One cell's length of the log.</summary>
internal sealed class LineSegmentCellView : Node
{
    public LineSegmentCellView() => Picture = Add(ObstacleArt.Picture("log"));

    public Sprite Picture { get; }
}
