using ReamRunner.Engine.Tweening;

namespace ReamRunner.UI.Framework;

/// <summary>
/// Pops a window's elements in one after another: all start together from a small scale, and each
/// later element takes <see cref="delayBetweenElements"/> longer, so they settle in list order.
/// </summary>
public sealed class UIWindowPopupFx : Component
{
    public float animationTime = 0.5f;
    public float delayBetweenElements = 0.2f;
    public float startScale = 0.3f;
    public List<Transform> elements = new();

    /// <summary>Raised once per element as it settles.</summary>
    public event Action? EffectEnded;

    private float _time;
    // Each element's pop, made when the window is made and played at every showing.
    private readonly Dictionary<Transform, Pop> _pops = new();

    protected override void Start()
    {
        foreach (var element in elements)
            if (element is not null) PopOf(element);
    }

    public void StartFx()
    {
        // Completing, not just stopping, puts an interrupted element back at its full size first.
        CancelFx();
        _time = animationTime;
        foreach (var element in elements)
        {
            if (element is null || !element.GameObject.ActiveInHierarchy) continue;
            PopOf(element).Play(_time);
            _time += delayBetweenElements;
        }
    }

    public void CancelFx()
    {
        foreach (var element in elements)
            if (element is not null) element.DOKill(complete: true);
    }

    private void RaiseEffectEnded() => EffectEnded?.Invoke();

    private Pop PopOf(Transform element)
    {
        if (!_pops.TryGetValue(element, out var pop)) _pops.Add(element, pop = new Pop(this, element));
        return pop;
    }

    private sealed class Pop
    {
        private readonly UIWindowPopupFx _owner;
        private readonly Transform _element;
        private readonly Action _settled;
        private Tweener? _tween;
        private Vector3 _finalScale;

        public Pop(UIWindowPopupFx owner, Transform element)
        {
            _owner = owner;
            _element = element;
            _settled = Settled;
            // Made stopped, to be replayed: the first showing then makes nothing either.
            _tween = NewTween(element.LocalScale, 0f);
            _tween.Kill();
        }

        public void Play(float duration)
        {
            _finalScale = _element.LocalScale;
            _element.LocalScale = _finalScale * _owner.startScale;
            // The length depends on how many elements before this one are active now.
            if (_tween.TryReplay(_finalScale, duration)) return;
            _tween = NewTween(_finalScale, duration);
        }

        private Tweener NewTween(Vector3 scale, float duration) => _element.DOScale(scale, duration).SetEase(Ease.OutBack).OnComplete(_settled);

        private void Settled()
        {
            _element.LocalScale = _finalScale;
            _owner.RaiseEffectEnded();
        }
    }
}
