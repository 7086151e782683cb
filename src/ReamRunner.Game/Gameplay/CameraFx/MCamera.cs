using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Publishes <see cref="CCamera"/>: its shake flag drives the camera animator's "Shake" parameter.</summary>
public sealed class MCamera : Component
{
    public const string ShakeParameter = "Shake";

    public Animator? cameraAnimator;

    private CCamera? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CCamera OwnContract => _contract ??= this.Get<CCamera>();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    protected override void OnEnable()
    {
        // Set once here, so the first shake in play does not make the animator's table of flags.
        cameraAnimator?.SetBool(ShakeParameter, false);
        OwnContract.Shake.Subscribe(this, static (shake, m) => m.cameraAnimator?.SetBool(ShakeParameter, shake)).AddTo(_lifetimeDisposables);
        _lifetimeDisposables.Add(App.Common.Register(OwnContract));
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();
}
