using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// Paper confetti over a screen: each child piece falls from above the top edge, swaying and
/// flipping, and starts again from the top once it has left the bottom.
/// </summary>
public sealed class UiConfetti : Component
{
    // Never quite edge-on, so a piece does not vanish while it turns.
    private const float MinFlipWidth = 0.15f;
    private const float FlipRate = 1.7f;
    private const float SwayRate = 3f;

    public float minFallSpeed = 260f;
    public float maxFallSpeed = 520f;
    public float swayWidth = 60f;

    private RectTransform[] _pieces = [];
    private Vector2[] _origins = [];
    private float[] _speeds = [];
    private float[] _phases = [];
    private float[] _fallen = [];

    protected override void Awake()
    {
        var children = Transform.Children;
        int n = 0;
        foreach (var child in children) if (child is RectTransform) n++;
        _pieces = new RectTransform[n];
        _origins = new Vector2[n];
        _speeds = new float[n];
        _phases = new float[n];
        _fallen = new float[n];
        int i = 0;
        foreach (var child in children) if (child is RectTransform rect) _pieces[i++] = rect;
    }

    protected override void OnEnable()
    {
        var random = GameRandom.Cosmetic;
        float height = Height();
        for (int i = 0; i < _pieces.Length; i++)
        {
            _origins[i] = new Vector2(random.Value, 0f);
            _speeds[i] = random.Range(minFallSpeed, maxFallSpeed);
            _phases[i] = random.Range(0f, MathF.Tau);
            // Spread over the screen's height above the top, so they do not arrive as one row.
            _fallen[i] = -random.Range(0f, height);
            Place(i, height);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float height = Height();
        for (int i = 0; i < _pieces.Length; i++)
        {
            _fallen[i] += _speeds[i] * dt;
            _phases[i] += dt * SwayRate;
            if (_fallen[i] > height + _pieces[i].sizeDelta.Y) _fallen[i] = -_pieces[i].sizeDelta.Y;
            Place(i, height);
        }
    }

    private void Place(int i, float height)
    {
        var piece = _pieces[i];
        piece.anchorMin = piece.anchorMax = new Vector2(_origins[i].X, 0f);
        piece.anchoredPosition = new Vector2(MathF.Sin(_phases[i]) * swayWidth, _fallen[i]);
        // A flat piece turning over: its width follows the cosine.
        var s = piece.LocalScale;
        s.X = MathF.Max(MinFlipWidth, MathF.Abs(MathF.Cos(_phases[i] * FlipRate)));
        piece.LocalScale = s;
    }

    private float Height() => Transform is RectTransform rect ? rect.rect.Height : 0f;
}
