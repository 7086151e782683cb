using ReamRunner.Framework.Infos;

namespace ReamRunner.Bench;

/// <summary>Data on a scene object, as the game's infos hold it (a coin, a saw, a sheet of paper).</summary>
internal sealed class BenchInfo : BaseInfo<BenchInfo>
{
    public Vector3 Velocity;
    public float Spin;
}

/// <summary>Moves and spins its share of the infos each frame, like the coin and saw spin.</summary>
internal sealed class BenchMoverSystem : BaseSystem<BenchInfo>, ISystemWithUpdate
{
    // Systems of one kind split the infos between them, so each info moves once a frame.
    public int Share, Shares = 1;

    protected override void OnUpdate(LinkedList<BenchInfo> infos)
    {
        float dt = Time.DeltaTime;
        var spin = new Vector3(0f, Time.GameTime, 0f);
        int k = 0;
        for (var node = infos.First; node is not null; node = node.Next)
        {
            if (k++ % Shares != Share) continue;
            var info = node.Value;
            var t = info.Transform;
            t.LocalPosition += info.Velocity * dt;
            t.LocalEulerAngles = spin * info.Spin;
        }
    }
}

/// <summary>Checks its share of the infos once per physics step, like steering or the barrier checks.</summary>
internal sealed class BenchCheckSystem : BaseSystem<BenchInfo>, ISystemWithFixedUpdate
{
    public int Share, Shares = 1;
    public float Result;

    protected override void OnFixedUpdate(LinkedList<BenchInfo> infos)
    {
        float sum = 0f;
        int k = 0;
        for (var node = infos.First; node is not null; node = node.Next)
        {
            if (k++ % Shares != Share) continue;
            var t = node.Value.Transform;
            var p = t.LocalPosition;
            if (p.Z > BenchScene.TrackLength) t.LocalPosition = p with { Z = 0f };
            sum += p.X * p.X + p.Z;
        }
        Result = sum;
    }
}

/// <summary>Follows a target after everything has moved, like the camera rig.</summary>
internal sealed class BenchFollower : Component
{
    public Transform? Target;

    protected internal override void LateUpdate()
    {
        if (Target is null) return;
        var t = Transform;
        t.LocalPosition = Vector3.Lerp(t.LocalPosition, Target.Position + new Vector3(0f, 6f, -8f), 0.1f);
    }
}
