namespace ReamRunner.Toolkit;

/// <summary>
/// Short procedural clips (by convention clip 0 opens, clip 1 closes), sampled on real time
/// from 0 to 1 over their duration. The completion action of a clip runs once when it ends.
/// </summary>
public sealed class GentleAnimation : Component
{
    public sealed record Clip(float Duration, Action<GentleAnimation, float> Sample);

    internal List<Clip> clips = new();

    private Clip? _playing;
    private float _time;
    private Action? _done;

    public IReadOnlyList<Clip> Clips => clips;
    public bool IsPlaying => _playing is not null;

    public void Play(int index, Action? done = null)
    {
        Stop();
        if ((uint)index >= (uint)clips.Count)
        {
            Debug.LogWarning($"GentleAnimation on {GameObject.Name} has no clip {index}");
            done?.Invoke();
            return;
        }
        _playing = clips[index];
        _time = 0f;
        _done = done;
        Step(0f);
    }

    /// <summary>Stops where it is; the completion action of the stopped clip does not run.</summary>
    public void Stop()
    {
        _playing = null;
        _done = null;
    }

    protected override void Update()
    {
        if (_playing is not null) Step(Time.UnscaledDeltaTime);
    }

    private void Step(float dt)
    {
        var clip = _playing!;
        _time += dt;
        float t = clip.Duration <= 0f ? 1f : Math.Clamp(_time / clip.Duration, 0f, 1f);
        clip.Sample(this, t);
        if (t < 1f) return;
        var done = _done;
        _playing = null;
        _done = null;
        done?.Invoke();
    }
}
