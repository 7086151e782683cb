using System.Numerics;
using ReamRunner.Engine.UI;

namespace ReamRunner.Engine.Tweening;

internal enum TweenKind
{
    LocalScale,
    Position,
    LocalPosition,
    CanvasGroupAlpha,
    Float,
}

/// <summary>
/// One running animation of a value from where it stands (read when the tween starts, after its
/// delay) to an end value. Made by the DO… helpers; configured in a chain right after creation.
/// Time starts counting from the frame after the one that made it.
/// </summary>
public sealed class Tween
{
    // A tween whose elapsed time is within this of its duration has finished (float sums of frame times).
    private const float CompletionEpsilon = 1e-5f;

    private readonly TweenKind _kind;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private Vector4 _from;
    private readonly Vector4 _to;
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;

    internal Tween(TweenKind kind, object target, Vector4 to, float duration, Func<float>? getter = null, Action<float>? setter = null)
    {
        _kind = kind;
        Target = target;
        _to = to;
        Duration = Math.Max(0f, duration);
        _getter = getter;
        _setter = setter;
        CreatedFrame = World.Current.Clock.FrameCount;
        IsActive = true;
    }

    /// <summary>What the tween animates; killing by target finds it through this.</summary>
    public object Target { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Runs on real time, not slowed or stopped by the game's time scale.</summary>
    public bool IsIndependentUpdate { get; private set; }

    /// <summary>False once it has completed or was killed.</summary>
    public bool IsActive { get; private set; }

    internal long CreatedFrame { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <param name="isIndependentUpdate">true: real time, whatever the time scale.</param>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        IsIndependentUpdate = isIndependentUpdate;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Apply(1f);
            Finish();
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true while it keeps running.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        _elapsed += dt;
        if (_elapsed + CompletionEpsilon < Delay) return true;
        if (!_started) Begin();
        float run = _elapsed - Delay;
        if (Duration <= 0f || run + CompletionEpsilon >= Duration)
        {
            Apply(1f);
            Finish();
            return false;
        }
        Apply(EaseCurves.Evaluate(Ease, run / Duration));
        return true;
    }

    private void Begin()
    {
        _started = true;
        _from = Read();
    }

    private void Finish()
    {
        IsActive = false;
        _onComplete?.Invoke();
    }

    private Vector4 Read() => _kind switch
    {
        TweenKind.LocalScale => new Vector4(((Transform)Target).LocalScale, 0f),
        TweenKind.Position => new Vector4(((Transform)Target).Position, 0f),
        TweenKind.LocalPosition => new Vector4(((Transform)Target).LocalPosition, 0f),
        TweenKind.CanvasGroupAlpha => new Vector4(((CanvasGroup)Target).alpha, 0f, 0f, 0f),
        _ => new Vector4(_getter!(), 0f, 0f, 0f),
    };

    private void Apply(float eased)
    {
        if (!_started) Begin();
        var v = _from + (_to - _from) * eased;
        // The end value exactly, not a float sum of steps.
        if (eased == 1f) v = _to;
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (_kind)
        {
            case TweenKind.LocalScale: ((Transform)Target).LocalScale = xyz; break;
            case TweenKind.Position: ((Transform)Target).Position = xyz; break;
            case TweenKind.LocalPosition: ((Transform)Target).LocalPosition = xyz; break;
            case TweenKind.CanvasGroupAlpha: ((CanvasGroup)Target).alpha = v.X; break;
            default: _setter!(v.X); break;
        }
    }
}
