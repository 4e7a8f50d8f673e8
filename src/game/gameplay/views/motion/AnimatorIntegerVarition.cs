namespace Kelbrine.Gameplay;

/// <summary>Picks another idle variation for the node's animator each time the node comes into view.</summary>
/// <param name="animatorIntegerVariableName">The integer parameter that selects the variation.</param>
/// <param name="maxRandomValue">The number of variations. With only one there is nothing to choose.</param>
public sealed class AnimatorIntegerVarition(string animatorIntegerVariableName, int maxRandomValue = 1) : Component
{
    private Animator? _animator;
    private int _randomValue;

    protected override void OnStart()
    {
        _animator = Node.Get<Animator>();
        _randomValue = _animator?.GetInt(animatorIntegerVariableName) ?? 0;
        Randomize();
    }

    protected override void OnEnable() => Randomize();

    private void Randomize()
    {
        var previousValue = _randomValue;
        while (_animator is not null && maxRandomValue > 1 && _randomValue == previousValue)
        {
            _randomValue = Rng.Effects.Range(0, maxRandomValue);
        }

        _animator?.SetInt(animatorIntegerVariableName, _randomValue);
    }
}
