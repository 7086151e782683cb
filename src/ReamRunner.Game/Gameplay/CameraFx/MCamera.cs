using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Publishes <see cref="CCamera"/>: its shake flag drives the camera animator's "Shake" parameter.</summary>
public sealed class MCamera : Component
{
    public const string ShakeParameter = "Shake";

    public Animator? cameraAnimator;

    private readonly CCamera _contract = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    protected override void OnEnable()
    {
        _contract.Target = GameObject;
        // Set once here, so the first shake in play does not make the animator's table of flags.
        cameraAnimator?.SetBool(ShakeParameter, false);
        _contract.Shake.Subscribe(this, static (shake, m) => m.cameraAnimator?.SetBool(ShakeParameter, shake)).AddTo(_lifetimeDisposables);
        _lifetimeDisposables.Add(App.Common.Register(_contract));
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();
}
