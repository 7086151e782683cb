using ReamRunner.Engine.Tweening;

namespace ReamRunner.Gameplay.Building;

public partial class PaperBuilding
{
    /// <summary>
    /// One object flying along a curve: the curve, the tween and its callbacks are made once (when
    /// the building starts) and flown again once it has landed, so a throw allocates nothing. One tween
    /// over the whole flight visits the points in turn, each segment taking time / points: a chain
    /// of short tweens would lose up to a frame at every point and land late.
    /// </summary>
    private sealed class Flight
    {
        private readonly PaperBuilding _owner;
        private readonly Tweener _tween;
        private Transform _obj = null!;
        private Vector3 _from;
        private Quaternion _spin;
        private float _turn;
        private readonly int _count;
        private bool _activate;
        private bool _flying;
        private Action? _onFinish;

        public Flight(PaperBuilding owner, float time, int points)
        {
            _owner = owner;
            Time = time;
            _count = points;
            Curve.Points = new Vector3[points];
            // Made and stopped at once: each flight replays it.
            _tween = DOTween.To(() => Curve.CurrentPoint, Move, points, time).SetEase(Ease.Linear).OnComplete(Land);
            _tween.Kill();
        }

        public BezierCurve Curve { get; } = new();
        public float Time { get; }

        /// <summary>Whether it can fly a curve of <paramref name="points"/> points in <paramref name="time"/> now.</summary>
        /// <remarks>A flight whose object was destroyed in the air never lands, and is not used again.</remarks>
        public bool IsFree(float time, int points) => time == Time && points == _count && !_flying;

        /// <summary>Flies <paramref name="obj"/> along <see cref="Curve"/>, built just before; false when its tween still runs.</summary>
        public bool Fly(Transform obj, bool activate, Action? onFinish)
        {
            _obj = obj;
            _from = obj.Position;
            _spin = obj.Rotation;
            _turn = _owner.rotationsCount * MathF.Tau;
            _activate = activate;
            _onFinish = onFinish;
            Curve.CurrentPoint = 0;
            _tween.SetTarget(obj);
            if (!_tween.TryReplay()) return false;
            _flying = true;
            return true;
        }

        /// <summary>Stops a flight in the air: the object neither lands nor counts, and goes back where it came from.</summary>
        public void Ground()
        {
            if (!_flying) return;
            _flying = false;
            _onFinish = null;
            _tween.Kill();
            _tween.SetTarget(null);
            _owner.PutAway(_obj);
            _obj = null!;
        }

        private void Move(float u)
        {
            int segment = Math.Min((int)u, _count - 1);
            var a = segment == 0 ? _from : Curve.Points[segment - 1];
            _obj.Position = Vector3.Lerp(a, Curve.Points[segment], u - segment);
            _obj.Rotation = _spin * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _turn * u / _count);
            Curve.CurrentPoint = (int)u;
        }

        private void Land()
        {
            _flying = false;
            Curve.CurrentPoint = _count;
            _obj.Position = Curve.Points[_count - 1];
            var onFinish = _onFinish;
            _onFinish = null;
            _owner.Arrive(_obj, _activate, onFinish);
        }
    }
}
