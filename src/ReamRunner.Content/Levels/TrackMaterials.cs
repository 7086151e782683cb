using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Levels;

/// <summary>
/// The track's materials. The floor, rails and ground have one material per colour scheme id (a
/// level's look); the props keep theirs. The sky of each scheme is registered as "Sky/&lt;id&gt;".
/// </summary>
public static class TrackMaterials
{
    /// <summary>One look per colour scheme id; the last is the bonus levels' gold.</summary>
    private static readonly (Color Floor, Color Rail, Color Ground, Color SkyTop, Color SkyHorizon)[] Looks =
    [
        (new(0.55f, 0.72f, 0.95f), new(0.25f, 0.42f, 0.82f), new(0.56f, 0.8f, 0.5f), new(0.36f, 0.62f, 0.95f), new(0.78f, 0.89f, 1f)),
        (new(0.97f, 0.66f, 0.52f), new(0.85f, 0.38f, 0.28f), new(0.95f, 0.82f, 0.55f), new(0.95f, 0.58f, 0.45f), new(1f, 0.85f, 0.7f)),
        (new(0.52f, 0.82f, 0.62f), new(0.22f, 0.58f, 0.4f), new(0.78f, 0.88f, 0.55f), new(0.42f, 0.76f, 0.62f), new(0.8f, 0.95f, 0.86f)),
        (new(0.72f, 0.62f, 0.94f), new(0.45f, 0.32f, 0.78f), new(0.62f, 0.82f, 0.7f), new(0.56f, 0.46f, 0.88f), new(0.86f, 0.8f, 1f)),
        (new(1f, 0.78f, 0.3f), new(0.9f, 0.5f, 0.1f), new(0.98f, 0.9f, 0.55f), new(1f, 0.7f, 0.22f), new(1f, 0.93f, 0.62f)),
    ];

    /// <summary>
    /// Taken from the table, so a new row in Looks adds its floor, rail, ground and sky without
    /// another count to update.
    /// </summary>
    public static int SchemeCount => Looks.Length;

    // Built once, at the first registration, from the constants above and the track's textures, and
    // never changed, so every world may share them. Asked for before the textures are registered, the
    // build fails and is tried again at the next use.
    private static readonly Lazy<MaterialSet> s_set = new(static () => new MaterialSet(), LazyThreadSafetyMode.PublicationOnly);

    private static MaterialSet S => s_set.Value;

    public static Material[] Floor => S.Floor;
    public static Material[] Rail => S.Rail;
    public static Material[] Ground => S.Ground;

    public static Material Sheet => S.Sheet;
    public static Material Coin => S.Coin;
    public static Material Steel => S.Steel;
    public static Material SawHub => S.SawHub;
    public static Material Slot => S.Slot;
    public static Material Danger => S.Danger;
    public static Material Ream => S.Ream;
    public static Material Wall => S.Wall;
    /// <summary>The stack of white reams that ends the finish: light, so it reads as the end of the run, not a wall.</summary>
    public static Material EndWall => S.EndWall;
    public static Material MagnetRed => S.MagnetRed;
    public static Material MagnetTip => S.MagnetTip;
    public static Material SpeedPad => S.SpeedPad;
    public static Material SpeedArrow => S.SpeedArrow;
    public static Material ChestWood => S.ChestWood;
    public static Material ChestGold => S.ChestGold;
    public static Material Label => S.Label;
    public static Material Sparkle => S.Sparkle;

    public static Material[] FinishZones => S.FinishZones;

    /// <summary>
    /// Register uses this for both the material's name and its resource key, so a lookup made
    /// through it cannot drift from the key; id 2 gives "Sky/2".
    /// </summary>
    public static string SkyName(int schemeId) => $"Sky/{schemeId}";

    /// <summary>Makes the materials (once) and registers each scheme's sky as an asset.</summary>
    public static void Register()
    {
        var sky = S.Sky;
        for (int i = 0; i < sky.Length; i++) Resources.RegisterAsset(SkyName(i), sky[i]);
    }

    /// <summary>The stripe of finish zone <paramref name="index"/>; zones past the list keep its last colour.</summary>
    public static Material FinishZone(int index) => FinishZones[Math.Clamp(index, 0, FinishZones.Length - 1)];

    private sealed class MaterialSet
    {
        public readonly Material[] Floor;
        public readonly Material[] Rail;
        public readonly Material[] Ground;
        public readonly Material[] Sky;
        public readonly Material[] FinishZones;
        public readonly Material Sheet;
        public readonly Material Coin;
        public readonly Material Steel;
        public readonly Material SawHub;
        public readonly Material Slot;
        public readonly Material Danger;
        public readonly Material Ream;
        public readonly Material Wall;
        public readonly Material EndWall;
        public readonly Material MagnetRed;
        public readonly Material MagnetTip;
        public readonly Material SpeedPad;
        public readonly Material SpeedArrow;
        public readonly Material ChestWood;
        public readonly Material ChestGold;
        public readonly Material Label;
        public readonly Material Sparkle;

        public MaterialSet()
        {
            var floorTexture = TrackTextures.Get(TrackTextures.FloorName);
            Floor = Looks.Select((l, i) => new Material($"Floor/{i}", l.Floor, floorTexture) { MainTextureScale = new Vector2(1f, 3f) }).ToArray();
            Rail = Looks.Select((l, i) => new Material($"Rail/{i}", l.Rail)).ToArray();
            Ground = Looks.Select((l, i) => new Material($"Ground/{i}", l.Ground)).ToArray();
            Sky = Looks.Select((l, i) =>
            {
                var sky = new Material(SkyName(i), l.SkyTop) { Shader = Material.SkyShader };
                sky.SetColor(Material.SecondColorProperty, l.SkyHorizon);
                return sky;
            }).ToArray();

            Sheet = new Material("PaperSheet", Color.White, TrackTextures.Get(TrackTextures.SheetName));
            Coin = new Material("Coin", new Color(1f, 0.8f, 0.15f));
            Steel = new Material("Steel", new Color(0.78f, 0.8f, 0.84f));
            SawHub = new Material("SawHub", new Color(0.85f, 0.2f, 0.2f));
            Slot = new Material("SawSlot", new Color(0.25f, 0.25f, 0.3f));
            Danger = new Material("Danger", new Color(0.92f, 0.28f, 0.3f));
            Ream = new Material("Ream", new Color(0.98f, 0.96f, 0.9f), TrackTextures.Get(TrackTextures.ReamName));
            Wall = new Material("Wall", new Color(0.32f, 0.36f, 0.55f), TrackTextures.Get(TrackTextures.ReamName)) { MainTextureScale = new Vector2(1f, 4f) };
            EndWall = new Material("EndWall", new Color(0.98f, 0.96f, 0.9f), TrackTextures.Get(TrackTextures.ReamName)) { MainTextureScale = new Vector2(1f, 2f) };
            MagnetRed = new Material("Magnet", new Color(0.9f, 0.15f, 0.2f));
            MagnetTip = new Material("MagnetTip", new Color(0.85f, 0.87f, 0.9f));
            SpeedPad = new Material("SpeedPad", new Color(0.2f, 0.75f, 1f));
            SpeedArrow = new Material("SpeedArrow", new Color(1f, 1f, 1f)) { Shader = Material.UnlitShader };
            ChestWood = new Material("ChestWood", new Color(0.62f, 0.38f, 0.18f));
            ChestGold = new Material("ChestGold", new Color(1f, 0.78f, 0.2f));
            Label = new Material("Label", Color.White) { Shader = Material.UnlitShader };
            Sparkle = new Material("Sparkle", new Color(1f, 0.9f, 0.4f)) { Shader = Material.UnlitShader };

            Color[] zones =
            [
                new(0.55f, 0.8f, 1f), new(0.45f, 0.85f, 0.75f), new(0.5f, 0.88f, 0.45f), new(0.78f, 0.9f, 0.35f), new(1f, 0.88f, 0.3f),
                new(1f, 0.72f, 0.25f), new(1f, 0.55f, 0.25f), new(1f, 0.42f, 0.3f), new(0.95f, 0.35f, 0.5f), new(0.8f, 0.35f, 0.8f),
            ];
            FinishZones = zones.Select((c, i) => new Material($"FinishZone/{i}", c)).ToArray();
        }
    }
}
