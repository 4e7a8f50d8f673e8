namespace Kelbrine.Engine;

/// <summary>
/// Named clips and the rules for moving between them. The first state is where it starts. A trigger with no rule of its
/// own leads to the state of the same name, and is dropped when there is none. Parameters take effect at the next update
/// and are cleared when the animator stops being live.
/// </summary>
/// <example><code>
/// new Animator().State("Idle", idle).State("Land", land, then: "Idle").State("Destroy", burst, isFinal: true)
/// </code></example>
public sealed class Animator : ClipPlayer
{
    private readonly Dictionary<string, StateInfo> _states = [];
    private readonly List<Transition> _transitions = [];
    private readonly List<string> _triggers = [];
    private readonly Dictionary<string, float> _values = [];
    private readonly List<AreaSwitch> _switches = [];
    private StateInfo? _first;
    private StateInfo? _state;

    // The parameters change seldom, and most rules hang on nothing else: until either moves, the rules are not asked again
    // and the areas not switched again.
    private int _valuesVersion;
    private int _hasRuleOnMore;
    private (int Version, StateInfo? State)? _unmatched;
    private int? _switchedAt;

    /// <summary>The name of the present state, or null before the first.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds over which one state's pose blends into the next.</summary>
    public float CrossFade { get; set; }

    /// <param name="name">Also the trigger that leads here, unless that has a rule of its own.</param>
    /// <param name="clip">None makes a state that shows whatever pose it finds.</param>
    /// <param name="then">The state that follows when the clip has ended.</param>
    /// <param name="isFinal">Left only by <see cref="Play(string, float)"/>, a reset, or a rule that names it as its source.</param>
    public Animator State(string name, Clip? clip = null, string? then = null, bool isFinal = false)
    {
        _states[name] = new StateInfo(name, clip ?? new Clip(), then, isFinal);
        _first = _first is null || _first.Name == name ? _states[name] : _first;
        return this;
    }

    /// <summary>A rule for a trigger. The trigger stays set until one of its rules applies.</summary>
    public Animator OnTrigger(string trigger, string to, string? from = null, Func<bool>? when = null)
    {
        _transitions.Add(new Transition(trigger, to, from, when));
        return this;
    }

    /// <summary>A rule that applies whenever its condition holds in another state than its target.</summary>
    public Animator When(Func<bool> condition, string to, string? from = null)
    {
        _hasRuleOnMore++;
        return WhenParameters(condition, to, from);
    }

    public Animator WhenBool(string parameter, bool value, string to, string? from = null) =>
        WhenParameters(() => GetBool(parameter) == value, to, from);

    public Animator WhenInt(string parameter, int value, string to, string? from = null) =>
        WhenParameters(() => GetInt(parameter) == value, to, from);

    /// <summary>
    /// Makes an integer parameter a switch between areas: after each update the area at the parameter's value is on and
    /// every other one is off, and a value with no area leaves them all off.
    /// </summary>
    public Animator SwitchesAreas(string parameter, params Node[] areas)
    {
        _switches.Add(new AreaSwitch(parameter, areas));
        _switchedAt = null;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        _triggers.Remove(trigger);
        _triggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public void SetBool(string parameter, bool value) => SetFloat(parameter, value ? 1 : 0);

    public void SetInt(string parameter, int value) => SetFloat(parameter, value);

    public void SetFloat(string parameter, float value)
    {
        _values[parameter] = value;
        _valuesVersion++;
    }

    public bool GetBool(string parameter) => GetFloat(parameter) != 0;

    public int GetInt(string parameter) => (int)GetFloat(parameter);

    public float GetFloat(string parameter) => _values.GetValueOrDefault(parameter);

    public bool HasState(string name) => _states.ContainsKey(name);

    public float DurationOf(string state) => Lookup(state).Clip.Duration;

    /// <summary>Enters a state at once, at a fraction of its clip.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        var fade = _state is null ? 0 : CrossFade;
        _state = Lookup(state);
        Play(_state.Clip, normalizedTime * _state.Clip.Duration, fade);
    }

    /// <summary>Enters a state and waits until its clip has ended or been replaced.</summary>
    public Task PlayAsync(string state, CancellationToken token = default)
    {
        _state = Lookup(state);
        return PlayAsync(_state.Clip, token);
    }

    public override void Reset()
    {
        base.Reset();
        _triggers.Clear();
        _values.Clear();
        _valuesVersion++;
        _state = null;
    }

    public override void Advance(float seconds)
    {
        EnterFirstState();
        ConsumeTriggers();
        if (_hasRuleOnMore > 0 || _unmatched != (_valuesVersion, _state))
        {
            if (Match(null) is { } transition)
            {
                Play(transition.To);
            }
            else
            {
                _unmatched = (_valuesVersion, _state);
            }
        }

        base.Advance(seconds);
        if (_switchedAt != _valuesVersion)
        {
            _switchedAt = _valuesVersion;
            foreach (var areaSwitch in _switches)
            {
                areaSwitch.Show(GetInt(areaSwitch.Parameter));
            }
        }
    }

    protected override void OnEnable() => EnterFirstState();

    protected override void OnFinished(Clip clip)
    {
        if (_state is { Then: { } next } && _state.Clip == clip)
        {
            Play(next);
        }

        base.OnFinished(clip);
    }

    private void EnterFirstState()
    {
        if (_state is null && _first is not null)
        {
            Play(_first.Name);
        }
    }

    private void ConsumeTriggers()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var target = Match(trigger)?.To;
            if (target is null && HasRuleFor(trigger))
            {
                continue;
            }

            _triggers.RemoveAt(i--);
            target ??= _state is not { IsFinal: true } && HasState(trigger) ? trigger : null;
            if (target is not null)
            {
                Play(target);
            }
        }
    }

    private bool HasRuleFor(string trigger)
    {
        foreach (var transition in _transitions)
        {
            if (transition.Trigger == trigger)
            {
                return true;
            }
        }

        return false;
    }

    private Transition? Match(string? trigger)
    {
        foreach (var transition in _transitions)
        {
            var mayLeave = transition.From is null ? _state is not { IsFinal: true } : transition.From == CurrentState;
            if (transition.Trigger == trigger && mayLeave && (trigger is not null || transition.To != CurrentState)
                && transition.Condition?.Invoke() != false)
            {
                return transition;
            }
        }

        return null;
    }

    /// <summary>A rule whose condition hangs on the parameters alone.</summary>
    private Animator WhenParameters(Func<bool> condition, string to, string? from)
    {
        _transitions.Add(new Transition(null, to, from, condition));
        _unmatched = null;
        return this;
    }

    private StateInfo Lookup(string name) =>
        _states.GetValueOrDefault(name) ?? throw new KeyNotFoundException($"The animator has no state \"{name}\".");

    private sealed class AreaSwitch(string parameter, Node[] areas)
    {
        private int? _shown;

        public string Parameter => parameter;

        public void Show(int value)
        {
            if (_shown != value)
            {
                _shown = value;
                for (var i = 0; i < areas.Length; i++)
                {
                    areas[i].Active = i == value;
                }
            }
        }
    }

    private sealed record StateInfo(string Name, Clip Clip, string? Then, bool IsFinal);

    private sealed record Transition(string? Trigger, string To, string? From, Func<bool>? Condition);
}
