namespace Kelbrine.Gameplay;

/// <summary>
/// The rack of test tubes: it changes colour every move, and only a blast of the colour it shows breaks a tube.
/// </summary>
public sealed class ThreeByThreeColorChangeControllerObstacle : MultiCellControllerObstacle
{
    public static readonly IReadOnlyList<Color> DefaultColorSequence =
        [Color.Red, Color.Blue, Color.Green, Color.Yellow, Color.Purple, Color.Orange];

    private readonly List<Color> _colorSequence = [];
    private ThreeByThreeColorChangeMainMonoView _view = null!;
    private Color _startingColor = Color.Red;
    private int _colorIndex;
    private bool _isDisposed;

    /// <summary>In a level that spawns no cubes there is no sequence, and the starting colour stays.</summary>
    public Color CurrentColor => _colorSequence.Count > 0 ? _colorSequence[_colorIndex] : _startingColor;

    public override void Initialize()
    {
        base.Initialize();
        _view = (ThreeByThreeColorChangeMainMonoView)Item.View;
    }

    public void SetStartingColor(Color color) => _startingColor = color;

    public void SetAvailableColors(IReadOnlySet<Color> available)
    {
        if (_isDisposed)
        {
            return;
        }

        _colorSequence.Clear();
        _colorSequence.AddRange(DefaultColorSequence.Where(available.Contains));
        _colorIndex = Math.Max(0, _colorSequence.IndexOf(_startingColor));
        _view.SetInitialState(CurrentColor);
    }

    public void NextColor()
    {
        if (_isDisposed || _colorSequence.Count == 0 || Item.Cell!.IsUnderCage)
        {
            return;
        }

        _colorIndex = (_colorIndex + 1) % _colorSequence.Count;
        _view.ChangeColor(CurrentColor);
    }

    public override void OnDamaged(Damage damage)
    {
        CollectOneGoal();
        base.OnDamaged(damage);
    }

    public override void OnDestroying(Damage damage)
    {
    }

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => GetDamageCount(damages);

    public override void Dispose()
    {
        _isDisposed = true;
        base.Dispose();
    }

    protected override bool TakesBlastOf(Color color) => color == CurrentColor;
}

/// <summary>A further cell of the rack of test tubes.</summary>
public sealed class ThreeByThreeColorChangeDependantObstacle : ForwardingDependentObstacle;
