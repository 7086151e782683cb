/*
 * Builds the smallest world in which a paper building can run: the constructor registers the
 * shared contracts, starts recording what the game and the screen report, then makes the level,
 * the player and the prop templates. Tests call Building to get one wired to those props, press or
 * lift the finger with Hold and Lift, and let time pass through T. Dispose clears the static
 * resource registry that the constructor fills, so one rig should be finished with before the next
 * is made.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Input;
using ReamRunner.Gameplay.Player;
using ReamRunner.Services.Vibrations;

namespace ReamRunner.Tests.Gameplay.Building;

/// <summary>
/// The building scene without game flow: the contracts the building talks to, a level object with
/// the player in it, small stand-in props and a building of cubes stacked one above the other.
/// </summary>
public sealed class BuildingRig : IDisposable
{
    public static readonly Vector3 BuildingAt = new(0f, 0f, 3f);
    public static readonly Vector3 PlayerAt = new(0f, 0.5f, -1.5f);
    /// <summary>
    /// The three axes differ so that a test can tell which of them shrink while sheets are thrown.
    /// </summary>
    public static readonly Vector3 PlayerScale = new(1f, 0.8f, 0.6f);
    public static readonly Vector3 MatchRest = new(1f, 1f, -1f);
    public static readonly Color BurnGlow = new(1f, 0.8f, 0.6f);
    public const float PartSpacing = 0.5f;

    public readonly GameTestWorld T = new();
    public readonly CData Data = new();
    public readonly CGame Game = new();
    public readonly CInput Input = new();
    public readonly CVibrationsManager Vibra = new();
    public readonly CUIBuilding Screen = new();
    /// <summary>
    /// One entry for each end of a building visit, true when the building was complete. It listens
    /// to Game and not to one building, so reports from successive buildings in a test add up in
    /// order.
    /// </summary>
    public readonly List<bool> FinishedBuilding = new();
    public readonly List<bool> HoldHints = new();
    public int FinishedBurning;

    public BuildingRig()
    {
        // Templates are registered under fixed names in a static registry, so it is emptied before
        // this rig puts its own there.
        Resources.Clear();
        App.Common.Register(Data);
        App.Common.Register(Game);
        Modules.All.Register(Input);
        Modules.All.Register(Vibra);
        UIManagerX.Windows.Register(Screen);
        Game.FinishBuilding.Subscribe(FinishedBuilding.Add);
        Game.FinishBurning.Subscribe(_ => FinishedBurning++);
        Screen.ShowHoldToBuild.Subscribe(HoldHints.Add);

        Level = new GameObject("Level").Transform;
        var body = new GameObject("Player", Level);
        body.Transform.Position = PlayerAt;
        body.Transform.LocalScale = PlayerScale;
        Player = body.AddComponent<ReamRunner.Gameplay.Player.Player>();
        Game.Player.Value = Player;

        Sheet = Resources.Register("Sheet", p => Primitives.Create(PrimitiveType.Cube, null, p, "Sheet"));
        MatchTemplate = Resources.Register("Match", p =>
        {
            var go = new GameObject("Match", p);
            var rest = new GameObject("SpawnPos", go.Transform);
            // The level stays at the origin, so this local offset is also the world position where
            // tests expect the match to rest.
            rest.Transform.LocalPosition = MatchRest;
            go.AddComponent<Match>(m => m.spawnPos = rest.Transform);
            return go;
        });
        Fire = Resources.Register("Fire", p => new GameObject("Fire", p));
        Chest = Resources.Register("Chest", p =>
        {
            var go = new GameObject("Chest", p);
            var lid = new GameObject("Lid", go.Transform);
            var animator = go.AddComponent<Animator>();
            animator.AddState("Idle", 0f, (_, _) => { });
            // The lid turns with the state's progress k, from 0 degrees to -90 at the end of the
            // half second.
            animator.AddState("Open", 0.5f, (_, k) => lid.Transform.LocalEulerAngles = new Vector3(-90f * k, 0f, 0f));
            animator.AddTrigger(PaperBuilding.OpenTrigger, "Open");
            return go;
        });
        BurnMaterial = new Material("Burn", Color.White) { Shader = Material.DissolveShader };
        BurnMaterial.SetColor(Material.SecondColorProperty, BurnGlow);
    }

    public Transform Level { get; }
    public ReamRunner.Gameplay.Player.Player Player { get; }
    public Prefab Sheet { get; }
    public Prefab MatchTemplate { get; }
    public Prefab Fire { get; }
    public Prefab Chest { get; }
    public Material BurnMaterial { get; }
    public SpawnPool Pool => PoolManager.Pools[PaperBuilding.DefaultPoolName];

    /// <summary>A building of <paramref name="parts"/> cubes, each with two material slots, with <paramref name="collected"/> stored as built.</summary>
    public PaperBuilding Building(int parts, int collected = 0, Action<PaperBuilding>? configure = null, Transform? parent = null)
    {
        // Stored before the building exists, because the building reads the count when it is
        // enabled. It overwrites what an earlier visit stored, so a test that continues a building
        // has to pass that count back in.
        Data.CurrentBuildingPartsCollected.Value = collected;
        PaperBuilding building;
        using (T.World.BeginConstruction())
        {
            building = Build(parts, parent ?? Level, configure);
            building.Transform.Position = BuildingAt;
        }
        Game.Building.Value = building;
        return building;
    }

    /// <summary>The same building as a template, for a pool to make once and keep.</summary>
    public Prefab BuildingTemplate(int parts) => Resources.Register("Building", p => Build(parts, p, null).GameObject);

    /// <summary>
    /// Makes the cubes first and hands them over in the component's setup callback, so the building
    /// has its parts and props from the start.
    /// </summary>
    private PaperBuilding Build(int parts, Transform? parent, Action<PaperBuilding>? configure)
    {
        var paper = new Material("Paper", Color.White);
        var root = new GameObject("Building", parent);
        var cubes = new GameObject[parts];
        for (int i = 0; i < parts; i++)
        {
            cubes[i] = Primitives.Create(PrimitiveType.Cube, null, root.Transform, $"Part {i}");
            // Index order is bottom to top: part 0 sits at 0.5, part 1 at 1.0 and part 3 at 2.0.
            // The root stands at height 0, so world heights are the same numbers.
            cubes[i].Transform.LocalPosition = new Vector3(0f, 0.5f + PartSpacing * i, 0f);
            // Two slots, so that a test can notice a burn that replaces just the first material.
            cubes[i].GetComponent<MeshRenderer>()!.SharedMaterials = [paper, paper];
        }
        return root.AddComponent<PaperBuilding>(b =>
        {
            b.paperPrefab = Sheet;
            b.matchPrefab = MatchTemplate;
            b.firePrefab = Fire;
            b.chestPrefab = Chest;
            b.burnMat = BurnMaterial;
            b.gameObjects = cubes;
            // Runs after the defaults above, so a test can replace any of them.
            configure?.Invoke(b);
        });
    }

    public void Hold() => Input.IsPressed.Value = true;

    public void Lift() => Input.IsPressed.Value = false;

    /// <summary>
    /// Counts each part's own flag, so the result doesn't depend on whether the building itself is
    /// active.
    /// </summary>
    public int ActiveParts(PaperBuilding b) => b.gameObjects.Count(p => p.ActiveSelf);

    public void Dispose()
    {
        T.Dispose();
        Resources.Clear();
    }
}
