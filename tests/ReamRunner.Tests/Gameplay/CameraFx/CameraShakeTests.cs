/*
 * Checks the camera shake from the contract's command down to the camera's local position. The
 * constructor puts an animator and a shake component on a camera under a rig, and the manager gets
 * that animator. Executing Shake sets the animator's parameter, and the tests advance frames to
 * watch the offset from Rest grow, fade and vanish.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.CameraFx;

namespace ReamRunner.Tests.Gameplay.CameraFx;

public class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Rest = new(0f, 7f, -9f);

    private readonly GameTestWorld _t = new();
    private readonly Animator _animator;
    private readonly CameraShake _shake;
    private readonly MCamera _manager;

    public CameraShakeTests()
    {
        var rig = new GameObject("Camera Rig");
        var camera = new GameObject("Main Camera", rig.Transform);
        // A rest position away from zero shows that the shake returns to where the camera was, not
        // to the origin.
        camera.Transform.LocalPosition = Rest;
        _animator = camera.AddComponent<Animator>();
        _shake = camera.AddComponent<CameraShake>();
        _manager = new GameObject("MCamera").AddComponent<MCamera>(m => m.cameraAnimator = _animator);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Resolved anew on every use, so it turns null while the manager is disabled.
    /// </summary>
    private CCamera Contract => App.Common.Resolve<CCamera>()!;

    [Fact]
    public void Shake_true_then_false_leaves_the_parameter_false()
    {
        Contract.Shake.Execute(true);
        Assert.True(_animator.GetBool(MCamera.ShakeParameter));

        Contract.Shake.Execute(false);
        Assert.False(_animator.GetBool(MCamera.ShakeParameter));
    }

    [Fact]
    public void The_camera_jolts_while_shaking_and_comes_to_rest_where_it_was()
    {
        Contract.Shake.Execute(true);
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _t.AdvanceFrames();
            largest = MathF.Max(largest, Vector3.Distance(_shake.Transform.LocalPosition, Rest));
        }
        // A second of shaking keeps starting new jolts rather than dying out after the first.
        Assert.True(_shake.IsShaking);
        // The lower bound proves that the camera moved at all, the upper one that it stays near
        // the set amplitude.
        Assert.InRange(largest, 0.02f, _shake.amplitude * 1.5f);

        Contract.Shake.Execute(false);
        // One whole pulse lets the last jolt finish, and the extra 0.05 s covers frame rounding.
        _t.AdvanceSeconds(_shake.pulseSeconds + 0.05);

        Assert.False(_shake.IsShaking);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void Jolts_die_away_within_one_pulse()
    {
        Contract.Shake.Execute(true);
        _t.AdvanceFrames(2);
        // Stopping after two frames leaves a single jolt to fade, with no new one to blur the
        // comparison.
        Contract.Shake.Execute(false);
        var early = new List<float>();
        var late = new List<float>();
        // At 60 frames a second, a pulse of 0.5 s would give 30 frames, the first 10 counted as
        // early.
        int frames = (int)(_shake.pulseSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            _t.AdvanceFrames();
            (i < frames / 3 ? early : late).Add(Vector3.Distance(_shake.Transform.LocalPosition, Rest));
        }

        Assert.True(late.Max() < early.Max() * 0.5f, $"early {early.Max()}, late {late.Max()}");
    }

    [Fact]
    public void Disabling_the_manager_unregisters_its_contract_and_stops_following_it()
    {
        // Kept from before the disabling, because the registry no longer hands it out afterwards.
        var contract = Contract;
        _manager.Enabled = false;

        Assert.Null(App.Common.Resolve<CCamera>());
        contract.Shake.Execute(true);
        Assert.False(_animator.GetBool(MCamera.ShakeParameter));

        _manager.Enabled = true;
        Assert.Same(contract, App.Common.Resolve<CCamera>());
    }
}
