using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.CameraRig;
using ReamRunner.Gameplay.Track;
using PlayerComponent = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Content.Players;

/// <summary>
/// The player: a roll of paper lying across the track. The body's origin is the bottom of the
/// roll, so its local y and z scale (the amount of paper) grow the roll upwards from the ground.
/// Under it: the visual root with the roll and its core, the auras, the upgrade effect, the
/// collect and magnet colliders; beside it once enabled, the follower carrying the paper trail.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const string PaperTakeFxName = "Effects/PaperTake";

    /// <summary>Width of the roll across the track; its diameter is the player's scale.</summary>
    public const float RollWidth = 1.1f;

    /// <summary>The solid capsule that walls stop, along x, in the body's local space (scaled by the roll width and the scale).</summary>
    private const float BodyRadius = 0.5f;
    private const float BodyLength = 1f;

    /// <summary>The collect box that barriers strip, in the body's local space: one roll across, one scale up and along.</summary>
    private static readonly Vector3 CollectSize = Vector3.One;

    /// <summary>
    /// Half the extent across (x) and along (z) of the collect box at a scale: what a barrier must
    /// miss. Across it is the roll's width at any scale, as the scale only grows the roll's diameter.
    /// </summary>
    public static (float HalfWidth, float HalfDepth) CollectHalfExtents(float scale) =>
        (RollWidth * CollectSize.X * 0.5f, scale * CollectSize.Z * 0.5f);

    /// <summary>
    /// Half the extent across and along of the solid capsule at a scale: what a wall must miss. Its
    /// caps grow with the diameter, so once the roll is thicker than it is wide it is as wide as thick.
    /// </summary>
    public static (float HalfWidth, float HalfDepth) BodyHalfExtents(float scale)
    {
        float radius = BodyRadius * scale;
        return (MathF.Max(RollWidth * BodyLength * 0.5f, radius), radius);
    }

    /// <summary>Height of the paper trail over the follower, above the finish stripes' tops.</summary>
    public const float TrailLift = 0.035f;
    public const float MagnetRadius = 3f;

    /// <summary>
    /// Where the roll waits in the building scene, before the building. The camera rig follows the
    /// roll along z, so this also sets how far the camera stands from the building.
    /// </summary>
    public static readonly Vector3 BuildingPos = new(0f, 0f, -0.17f);

    private static readonly Color CoreColor = new(0.62f, 0.45f, 0.28f);
    private static readonly Color SpeedColor = new(1f, 0.78f, 0.25f, 0.35f);
    private static readonly Color MagnetColor = new(0.35f, 0.6f, 1f, 0.35f);

    // Shared by every scrap effect: one is made per sheet taken.
    private static readonly Material s_scrapMaterial = new("PaperScrap", Color.White, PlayerTextures.Paper);

    public static void Register()
    {
        Resources.Register(PaperTakeFxName, BuildPaperTakeFx);
        Resources.Register(Name, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var body = new GameObject(Name, parent) { Layer = LayerMask.Player };
        body.Transform.LocalScale = new Vector3(RollWidth, 0.4f, 0.4f);
        var rb = body.AddComponent<Rigidbody>(r => r.Constraints = RigidbodyConstraints.FreezeRotation);
        // Solid, so the ground holds the roll up; its bottom is the body's origin.
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.Direction = 0;
            c.Center = new Vector3(0f, 0.5f, 0f);
            c.Radius = BodyRadius;
            c.Height = BodyLength;
        });

        var root = new GameObject("Root", body.Transform);
        var animator = root.AddComponent<Animator>();
        var roll = BuildRoll(root.Transform);
        var speedAura = BuildSpeedAura(root.Transform);
        var magnetAura = BuildMagnetAura(root.Transform);
        var upgradeFx = BuildUpgradeFx(root.Transform);
        var fxSpawn = new GameObject("PaperTakeFxSpawn", body.Transform);

        var collect = new GameObject("CollectCollider", body.Transform) { Layer = LayerMask.Player };
        var collectCollider = collect.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0.5f, 0f);
            c.Size = CollectSize;
        });

        var magnet = new GameObject("MagnetCollider", body.Transform) { Layer = LayerMask.Magnet };
        var magnetCollider = magnet.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0.5f, 0f);
            c.Radius = MagnetRadius / RollWidth;
        });
        magnet.SetActive(false);

        var follower = BuildFollower(body.Transform);

        body.AddComponent<PlayerComponent>(p =>
        {
            // Touching any of these strips sheets off the roll; none shows an effect of its own.
            foreach (var tag in TrackTags.Barriers) p.barriersTagsMap[tag] = null;
            p.buildingPos = BuildingPos;
            p.materialRenderer = roll;
            p.speedAura = speedAura;
            p.magnetAura = magnetAura;
            p.upgradeFx = upgradeFx;
            p.meshAnimator = animator;
            p.followPart = follower;
            p.paperTakeFX = Resources.GetPrefab(PaperTakeFxName);
            p.paperTakeFXSpawnPos = fxSpawn.Transform;
            p.rb = rb;
            p.collectCollider = collectCollider;
            p.magnetCollider = magnetCollider;
            p.Root = root;
        });
        follower.target = body.Transform;
        return body;
    }

    /// <summary>The outer sheet and the cardboard core showing at both ends; the spinner turns them as the roll runs.</summary>
    private static MeshRenderer BuildRoll(Transform root)
    {
        var spinner = new GameObject("Spinner", root);
        spinner.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        spinner.AddComponent<Rotation>();

        var paper = new Material("PlayerPaper", Color.White, PlayerTextures.Paper);
        var roll = Primitives.Create(PrimitiveType.Cylinder, paper, spinner.Transform, "Roll");
        // The cylinder stands on y; lying on its side its axis runs across the track.
        roll.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        roll.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);

        var core = Primitives.Create(PrimitiveType.Cylinder, new Material("RollCore", CoreColor), spinner.Transform, "Core");
        core.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        core.Transform.LocalScale = new Vector3(0.32f, 0.505f, 0.32f);
        return roll.GetComponent<MeshRenderer>()!;
    }

    private static GameObject BuildSpeedAura(Transform root)
    {
        var aura = new GameObject("SpeedAura", root);
        aura.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.4f);
        var glow = Primitives.Create(PrimitiveType.Sphere, new Material("SpeedGlow", SpeedColor) { Shader = Material.UnlitShader }, aura.Transform, "Glow");
        glow.Transform.LocalScale = new Vector3(1.15f, 1.15f, 2.2f);
        glow.GetComponent<MeshRenderer>()!.CastShadows = false;
        aura.AddComponent<ParticleSystem>(ps =>
        {
            ps.Shape = ParticleShape.Cone;
            ps.ShapeAngle = 8f;
            ps.ShapeRadius = 0.4f;
            ps.StartSpeed = new MinMax(-6f, -4f);
            ps.StartLifetime = new MinMax(0.2f, 0.35f);
            ps.StartSize = new MinMax(0.05f, 0.12f);
            ps.StartColor = new Color(1f, 0.9f, 0.55f);
            ps.RateOverTime = 40f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.SharedMaterial = new Material("SpeedStreak", Color.White) { Shader = Material.UnlitShader };
        });
        aura.SetActive(false);
        return aura;
    }

    private static GameObject BuildMagnetAura(Transform root)
    {
        var aura = new GameObject("MagnetAura", root);
        aura.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var ring = Primitives.Create(PrimitiveType.Cylinder, new Material("MagnetRing", MagnetColor) { Shader = Material.UnlitShader }, aura.Transform, "Ring");
        ring.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        ring.Transform.LocalScale = new Vector3(1.6f, 0.3f, 1.6f);
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        aura.SetActive(false);
        return aura;
    }

    private static ParticleSystem BuildUpgradeFx(Transform root)
    {
        var fx = new GameObject("UpgradeFx", root);
        fx.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return fx.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 0.8f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.6f;
            ps.StartSpeed = new MinMax(1.5f, 3f);
            ps.StartLifetime = new MinMax(0.5f, 0.8f);
            ps.StartSize = new MinMax(0.08f, 0.16f);
            ps.StartColor = new Color(1f, 0.85f, 0.3f);
            ps.RateOverTime = 0f;
            ps.Bursts = [new ParticleBurst(0f, 40)];
            ps.GravityModifier = -0.2f;
            ps.SharedMaterial = new Material("UpgradeSpark", Color.White) { Shader = Material.UnlitShader };
        });
    }

    /// <summary>Follows the body's position without its scale; the paper it leaves lies flat behind it.</summary>
    private static FollowPlayer BuildFollower(Transform body)
    {
        var go = new GameObject("FollowPart", body);
        var trail = new Material("PaperTrail", Color.White);
        trail.SetTexture(Material.TextureSample0Property, PlayerTextures.Trail);
        // Just above the floor and the finish stripes, never in the same plane: no depth fighting.
        var ribbonObject = new GameObject("Ribbon", go.Transform);
        ribbonObject.Transform.LocalPosition = new Vector3(0f, TrailLift, 0f);
        var ribbon = ribbonObject.AddComponent<TrailRenderer>(t =>
        {
            t.Alignment = TrailAlignment.Flat;
            t.TextureMode = TrailTextureMode.Tile;
            t.Time = 2.5f;
            t.StartWidth = RollWidth * 0.95f;
            t.EndWidth = RollWidth * 0.95f;
            t.MinVertexDistance = 0.8f;
            t.SharedMaterial = trail;
        });
        go.AddComponent<Trail>(t => t.materialRenderers = [ribbon]);
        return go.AddComponent<FollowPlayer>();
    }

    /// <summary>Scraps of paper bursting from the roll when it takes a sheet; gone once they have fallen.</summary>
    private static GameObject BuildPaperTakeFx(Transform? parent)
    {
        var go = new GameObject("PaperTakeFx", parent);
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.Loop = false;
            ps.Duration = 0.5f;
            // Every direction: the effect is placed with no rotation.
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.2f;
            ps.StartSpeed = new MinMax(1.5f, 3f);
            ps.StartLifetime = new MinMax(0.35f, 0.6f);
            ps.StartSize = new MinMax(0.08f, 0.15f);
            ps.StartRotation = new MinMax(0f, 360f);
            ps.RotationSpeed = new MinMax(-360f, 360f);
            ps.StartColor = Color.White;
            ps.RateOverTime = 0f;
            ps.Bursts = [new ParticleBurst(0f, 8)];
            ps.GravityModifier = 1f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.SharedMaterial = s_scrapMaterial;
        });
        go.AddComponent<DespawnAfterPlay>(); // spawned from the shared pool, and back into it once played
        return go;
    }
}
