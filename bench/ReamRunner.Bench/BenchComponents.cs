namespace ReamRunner.Bench;

// Stand-ins for the game's infos and systems: the same callbacks and the same kind of work.
// When the info/system framework is in, BenchInfo becomes a BaseInfo<BenchInfo> (registered
// in Infos on enable) and BenchSystem a BaseSystem<BenchInfo> that walks them.

/// <summary>Data on a scene object, moved every frame like a coin spin or a moving obstacle.</summary>
internal sealed class BenchInfo : Component
{
    public static readonly List<BenchInfo> All = new(4096);

    public Vector3 Velocity;
    public float Spin;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void Update()
    {
        var t = Transform;
        t.LocalPosition += Velocity * Time.DeltaTime;
        t.LocalEulerAngles = new Vector3(0f, Spin * Time.GameTime, 0f);
    }
}

/// <summary>Logic over every info once per physics step, like steering or the barrier checks.</summary>
internal sealed class BenchSystem : Component
{
    public int Index;
    public int Count;
    public float Result;

    protected internal override void FixedUpdate()
    {
        // Each system takes a slice, as the game's systems each take their own infos.
        var all = BenchInfo.All;
        float sum = 0f;
        int end = Math.Min(all.Count, (Index + 1) * Count);
        for (int i = Index * Count; i < end; i++)
        {
            var info = all[i];
            var p = info.Transform.LocalPosition;
            if (p.Z > BenchScene.TrackLength) info.Transform.LocalPosition = p with { Z = 0f };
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
