/*
 * Sets up what a Level needs in a test: a world, the game and configuration contracts, and
 * templates that build bare tiles. Create the fixture before building a level, and dispose it to
 * tear the world down.
 */
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Gameplay.Track;

/// <summary>A game world with <see cref="CGame"/> and <see cref="CConfig"/> registered and plain tile templates.</summary>
public sealed class TrackFixture : IDisposable
{
    /// <summary>
    /// Declared before the owner because field initializers run in order, and the owner is a game
    /// object of this world.
    /// </summary>
    private readonly GameTestWorld _t = new();
    private readonly GameObject _owner = new("Contracts");

    public TrackFixture()
    {
        Config = new CoreConfig();
        Game = Contract<CGame>.Get(_owner);
        App.Common.Register(Game);
        Config.RegisterContract(_owner);
    }

    public CoreConfig Config { get; }
    public CGame Game { get; }
    public TestWorld World => _t;

    /// <summary>A tile template whose instances are named after it.</summary>
    public static TileTemplate TileOf(string name, int length = 10, int weight = 100) =>
        new(new Prefab(name, parent =>
        {
            var go = new GameObject(name, parent);
            // The weight is set on the tile as well as on the template, so both agree.
            go.AddComponent<Tile>(t => { t.Length = length; t.weight = weight; });
            return go;
        }), weight);

    public static Prefab Decoration(string name) => new(name, parent => new GameObject(name, parent));

    /// <summary>
    /// The settings are applied as part of AddComponent, before the layout reads them. Assigning
    /// them to the returned level would come too late.
    /// </summary>
    public Level BuildLevel(Action<Level> configure) =>
        new GameObject("Level").AddComponent(configure);

    public static IEnumerable<string> TileNames(Level level) => level.tiles.Select(t => t.GameObject.Name);

    public void Dispose() => _t.Dispose();
}
