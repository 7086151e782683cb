using ReamRunner.Engine.Physics;
using ReamRunner.Framework.Infos;

namespace ReamRunner.Gameplay.Boosters;

/// <summary>Marks the magnet's reach; nothing reads it yet.</summary>
public class MagnetColliderInfo : BaseInfo<MagnetColliderInfo>
{
    public Collider? collider;
}
