/*
 * Interpolates a value between two ends and hands each result to a caller's setter, with the
 * arithmetic supplied per type by small structs. Startup must run before Apply: it reads the
 * getter and fixes the start, end and change that Apply then works from. The static abstract
 * members let one tweener serve floats, vectors and colours without boxing.
 */
using System.Numerics;

namespace ReamRunner.Engine.Tweening;

/// <summary>The arithmetic a tweened value type needs.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, float k);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The target as given: an offset from the start when Relative is set, otherwise the end
    /// itself. A new value has no effect until Startup runs again, because Apply reads _end and
    /// _change.
    /// </summary>
    private T _endValue;
    private T _start = default!, _end = default!, _change = default!;

    public ValueTweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
    }

    /// <summary>The value a replay goes to.</summary>
    internal T EndValue { set => _endValue = value; }

    private protected override void Startup()
    {
        _start = _getter();
        _end = Relative ? TMath.Add(_start, _endValue) : _endValue;
        _change = TMath.Subtract(_end, _start);
    }

    /// <summary>
    /// Each loop shifts the path by one whole change, so values carry on from the previous loop:
    /// from 10 to 15, loop 2 at eased 0.5 gives 10 + 5 * 2.5 = 22.5. Eased values outside 0 to 1
    /// extrapolate.
    /// </summary>
    private protected override void Apply(float eased, int loop)
    {
        // The exact end and start, not start + change, so a finished tween lands on its value.
        if (loop == 0 && eased == 1f) _setter(_end);
        else if (loop == 0 && eased == 0f) _setter(_start);
        else _setter(TMath.Add(_start, TMath.Scale(_change, loop + eased)));
    }
}
