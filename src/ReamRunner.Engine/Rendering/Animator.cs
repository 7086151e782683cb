namespace ReamRunner.Engine.Rendering;

/// <summary>
/// Plays named procedural animations: a state is a duration and a function of the object and
/// the normalised time (0 to 1). Triggers map to states, as an editor's transitions would.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<State> _states = new();
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private State? _current;
    private float _time;

    private sealed record State(string Name, float Duration, bool Loop, Action<Animator, float> Sample);

    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Progress through the current state, 0 to 1 (wrapping for a looping state).</summary>
    public float NormalizedTime => _current is null ? 0f : _current.Duration <= 0f ? 1f : Math.Clamp(_time / _current.Duration, 0f, 1f);

    /// <summary>True while a non-looping state has time left, or a looping state runs.</summary>
    public bool IsPlaying => _current is not null && (_current.Loop || _time < _current.Duration);

    /// <summary>Whether the current state loops.</summary>
    public bool IsLooping => _current is { Loop: true };

    /// <summary>Seconds at speed 1 of the state a trigger leads to, or of the state of that name; null for neither.</summary>
    public float? GetStateLength(string triggerOrState) =>
        (_triggers.TryGetValue(triggerOrState, out var target) ? FindState(target) : FindState(triggerOrState))?.Duration;

    public void AddState(string name, float duration, Action<Animator, float> sample, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (FindState(name) is not null) throw new ArgumentException($"Animator state '{name}' already exists.", nameof(name));
        _states.Add(new State(name, duration, loop, sample));
    }

    public void AddTrigger(string trigger, string stateName)
    {
        if (FindState(stateName) is null) throw new ArgumentException($"Animator has no state '{stateName}'.", nameof(stateName));
        _triggers[trigger] = stateName;
    }

    public bool HasState(string name) => FindState(name) is not null;

    /// <summary>A named flag that the object's own animation components read, as an editor's bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>False for a flag never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool value) && value;

    /// <summary>Starts a state from its beginning and shows its first pose at once.</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }
        _current = state;
        _time = 0f;
        Sample();
    }

    /// <summary>Plays the state the trigger leads to, or the state of that name.</summary>
    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var target)) Play(target);
        else if (FindState(trigger) is not null) Play(trigger);
        else Debug.LogWarning($"Animator on '{GameObject.Name}' has no trigger '{trigger}'.");
    }

    protected internal override void Update()
    {
        if (_current is null || !IsPlaying) return;
        _time += Engine.Time.DeltaTime * Speed;
        if (_current.Loop && _current.Duration > 0f) _time %= _current.Duration;
        Sample();
    }

    // As an editor's animator does by default: switched off, it forgets the state it was in, so an
    // object taken back from a pool starts with no animation playing.
    protected internal override void OnDisable()
    {
        _current = null;
        _time = 0f;
    }

    private void Sample()
    {
        var state = _current!;
        float t = state.Duration <= 0f ? 1f : Math.Clamp(_time / state.Duration, 0f, 1f);
        try { state.Sample(this, t); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private State? FindState(string name)
    {
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}
