using ReamRunner.Engine.Physics;

namespace ReamRunner.Gameplay.Building;

/// <summary>The match that sets a complete building alight, by flying into it or by touching paper.</summary>
public sealed class Match : Component
{
    public const string PaperTag = "Paper";
    public const int PaperLayer = 9;

    /// <summary>Its local position and rotation are the match's resting place in the world.</summary>
    public Transform? spawnPos;

    public PaperBuilding? paperBuilding;

    /// <summary>Launched towards the building; it lands only once.</summary>
    public bool IsFlying { get; internal set; }

    public void MoveToSpawnPos()
    {
        if (spawnPos is null) return;
        Transform.Position = spawnPos.LocalPosition;
        Transform.Rotation = spawnPos.LocalRotation;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag(PaperTag) && collision.GameObject.Layer != PaperLayer) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        paperBuilding?.StartBurning(collision.GameObject, point);
        Destroy(GameObject);
    }
}
