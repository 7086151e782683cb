using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.Player;

/// <summary>The roll of paper the user steers.</summary>
public class Player : Component
{
    /// <summary>The body that moves; game flow removes it in the building scene.</summary>
    public Rigidbody? rb;

    /// <summary>Visual root, moved by game flow in the building scene.</summary>
    public GameObject? Root;

    /// <summary>World position taken in the building scene.</summary>
    public Vector3 buildingPos;

    /// <summary>Played when an upgrade is bought.</summary>
    public ParticleSystem? upgradeFx;

    public void MoveToBuildingPos() => Transform.Position = buildingPos;

    public void OnUpgrade() => upgradeFx?.Play();
}
