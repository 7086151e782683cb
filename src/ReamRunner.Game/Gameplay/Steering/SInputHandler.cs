using ReamRunner.Engine.Physics;
using ReamRunner.Framework;
using ReamRunner.Framework.Infos;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Input;
using ReamRunner.UI.Framework;
using PhysicsQuery = ReamRunner.Engine.Physics.Physics;
using EngineInput = ReamRunner.Engine.Input;

namespace ReamRunner.Gameplay.Steering;

/// <summary>
/// Steers the player while gameplay runs: keeps it running forward, shifts it sideways by the
/// finger's horizontal movement while held, keeps it inside the corridor, refuses sideways moves
/// into obstacles and turns its heading towards where it is steered. The finger is read straight
/// from the pointer every physics step; the input module only switches steering on and off. The
/// first hold's release is watched once per rendered frame.
/// </summary>
public sealed class SInputHandler : BaseSystem
{
    public const float CorridorHalfWidth = 1.35f;
    public const float MiddleProbeHeight = 1.2f;
    public const float TopProbeHeight = 2.4f;
    public const float MaxUpwardSpeed = 0.1f;
    public const string ObstacleLayer = "Obstacle";

    private readonly CompositeDisposable _moveDisposables = new();
    private readonly CompositeDisposable _firstTapDisposables = new();

    /// <summary>The direction the body should face; its y and z are also its vertical and forward velocity.</summary>
    public Vector3 desiredVel;

    private CGame _game = null!;
    private CInput _input = null!;
    private CConfig _config = null!;
    private CUIGameplay? _gameplayWindow;
    private Player.Player? _player;
    private Rigidbody? _rb;
    private Vector3 lastMousePosition;
    private float maxDelta;
    private int _obstacleMask;

    private CoreConfig Core => _config.Core;

    protected override async Task OnSystemEnable()
    {
        _moveDisposables.Clear();
        _firstTapDisposables.Clear();

        _config = await App.Common.ResolveAsync<CConfig>();
        _game = await App.Common.ResolveAsync<CGame>();
        _input = await Modules.All.ResolveAsync<CInput>();
        _gameplayWindow = await UIManagerX.Windows.ResolveAsync<CUIGameplay>();
        _player = _game.Player.Value;
        _rb = _player?.rb;
        if (_player is null || _rb is null)
        {
            Debug.LogWarning("[SInputHandler] Gameplay started without a player to steer");
            return;
        }
        _obstacleMask = LayerMask.GetMask(ObstacleLayer);

        _rb.Velocity = new Vector3(0f, 0f, _player.speed);

        // The release is a frame's event: a frame without a physics step (most of them at a high frame limit) must see it too.
        Observable.EveryUpdate(GameObject.World.FrameProvider).Subscribe(this, static (_, s) => s.WatchFirstRelease()).AddTo(_firstTapDisposables);
        Observable.EveryUpdate(GameObject.World.FixedFrameProvider).Subscribe(this, static (_, s) => s.HeadingAndCruise()).AddTo(_player.LifetimeDisposables);
        _input.OnHoldStarted.Subscribe(this, static (_, s) => s.HoldStart()).AddTo(_player.LifetimeDisposables);

        // Steering starts held: the tap that started the level is still ending.
        _input.OnHoldStarted.Execute(Unit.Default);
    }

    protected override void OnSystemDisable()
    {
        _moveDisposables.Clear();
        _firstTapDisposables.Clear();
    }

    /// <summary>The finger that started the level lifts over a button, which the input module never sees.</summary>
    private void WatchFirstRelease()
    {
        if (!EngineInput.GetMouseButtonUp(0)) return;
        _input.OnHoldReleased.Execute(0f);
        _firstTapDisposables.Clear();
    }

    private void HeadingAndCruise()
    {
        var player = _player!;
        if (_rb is not { IsAlive: true } rb) return;
        if (!_input.IsPressed.Value)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, v.Y, MathF.Max(Core.playerSpeed, v.Z));
        }
        // A steering step places the roll inside the corridor itself, by its own rule past the edge.
        if (_moveDisposables.Count == 0) KeepInCorridor(rb);
        if (player.currentScale == 0f) return;
        var t = player.Transform;
        t.Rotation = Quaternion.Slerp(t.Rotation, LookRotation(desiredVel), Time.FixedDeltaTime * Core.rotationSpeed);
    }

    /// <summary>
    /// A wall's corner turns the forward push into sideways speed, which cruising keeps: that speed
    /// may carry the roll along the corridor but never out of it, and a contact that shoved it out
    /// is undone. Runs before the physics step, so the step's own move ends inside too.
    /// </summary>
    private static void KeepInCorridor(Rigidbody rb)
    {
        if (rb.IsKinematic) return;
        var p = rb.Position;
        float x = Math.Clamp(p.X, -CorridorHalfWidth, CorridorHalfWidth);
        if (x != p.X) rb.Position = new Vector3(x, p.Y, p.Z);
        var v = rb.Velocity;
        float next = x + v.X * Time.FixedDeltaTime;
        if (next is >= -CorridorHalfWidth and <= CorridorHalfWidth) return;
        v.X = (Math.Clamp(next, -CorridorHalfWidth, CorridorHalfWidth) - x) / Time.FixedDeltaTime;
        rb.Velocity = v;
    }

    private void HoldStart()
    {
        // Holds after the level ended (the building scene) do not steer the old player.
        if (!IsActiveAndEnabled || _player is not { IsAlive: true } player) return;
        _gameplayWindow?.ShowTutor.Execute(false);
        maxDelta = Core.playerMaxSideSpeed;
        lastMousePosition = PointerPosition();

        // One steering step at a time, even when a hold starts without the last one released.
        _moveDisposables.Clear();
        var step = Observable.EveryUpdate(GameObject.World.FixedFrameProvider).Subscribe(this, static (_, s) => s.SteeringStep());
        player.LifetimeDisposables.Add(step);
        _moveDisposables.Add(step);

        _input.OnHoldReleased.Take(1).Subscribe(this, static (_, s) => s.HoldEnd()).AddTo(player.LifetimeDisposables);
    }

    private void HoldEnd()
    {
        if (IsActiveAndEnabled) _gameplayWindow?.ShowTutor.Execute(true);
        _moveDisposables.Clear();
        if (_player is null) return;
        var forward = Vector3.UnitZ * _player.speed;
        if (_rb is { IsAlive: true } rb) rb.Velocity = forward;
        desiredVel = forward;
    }

    private void SteeringStep()
    {
        var player = _player!;
        if (_rb is not { IsAlive: true } rb) return;

        var pointer = PointerPosition();
        float dx = pointer.X - lastMousePosition.X;
        lastMousePosition = pointer;

        float side = Math.Clamp(dx / Core.touchSensivityCoef, -maxDelta, maxDelta);
        var p = rb.Position;
        // Past the corridor edge only moves back inwards count.
        var step = MathF.Abs(p.X) > CorridorHalfWidth && MathF.Sign(side) == MathF.Sign(p.X)
            ? new Vector3(0f, 0f, player.speed)
            : new Vector3(side, 0f, player.speed);

        // A side speed tuned down to nothing leaves the heading straight instead of dividing by zero.
        float turn = maxDelta > 0f ? step.X / maxDelta * Core.playerMaxVisualRotationAngle : 0f;
        desiredVel = new Vector3(turn, MathF.Min(MaxUpwardSpeed, rb.Velocity.Y), step.Z);
        rb.Velocity = new Vector3(0f, desiredVel.Y, desiredVel.Z);

        var target = new Vector3(Math.Clamp(p.X + step.X, -CorridorHalfWidth, CorridorHalfWidth), p.Y, p.Z);
        if (Blocked(p, step.X)) return;
        rb.Position = target;
    }

    /// <summary>Rays along the sideways step at the body's foot, middle and top against obstacles.</summary>
    private bool Blocked(Vector3 from, float sideways)
    {
        float distance = MathF.Abs(sideways);
        if (distance == 0f) return false;
        var direction = new Vector3(MathF.Sign(sideways), 0f, 0f);
        return PhysicsQuery.Raycast(from, direction, distance, _obstacleMask)
            || PhysicsQuery.Raycast(from + new Vector3(0f, MiddleProbeHeight, 0f), direction, distance, _obstacleMask)
            || PhysicsQuery.Raycast(from + new Vector3(0f, TopProbeHeight, 0f), direction, distance, _obstacleMask);
    }

    private static Vector3 PointerPosition()
    {
        var m = EngineInput.MousePosition;
        return new Vector3(m.X, m.Y, 0f);
    }

    /// <summary>Faces +z turned towards <paramref name="direction"/>, up kept up; a zero direction faces ahead.</summary>
    internal static Quaternion LookRotation(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Quaternion.Identity;
        var d = direction / length;
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)), 0f);
    }
}
