using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Config;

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

    // The members the barrier, booster and trail systems act on.
    public Collider? collectCollider;
    public Collider? magnetCollider;
    public BarriersTagsMap barriersTagsMap = new();
    public float currentScale;
    public float barrierDamage;
    public bool immortal;
    public ReactiveProperty<float> speedBooster = new();
    public ReactiveProperty<bool> magnetBooster = new();
    public ReactiveCommand OnDeath = new();
    public CompositeDisposable LifetimeDisposables = new();

    public void MoveToBuildingPos() => Transform.Position = buildingPos;

    public void OnUpgrade() => upgradeFx?.Play();
}
