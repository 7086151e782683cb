using ReamRunner.Engine.Physics;
using ReamRunner.Game.Config;

namespace ReamRunner.Gameplay.Player;

/// <summary>The roll of paper the user steers.</summary>
public class Player : Component
{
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
}
