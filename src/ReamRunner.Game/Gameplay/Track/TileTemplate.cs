using ReamRunner.Framework;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// A tile template as a level refers to it: the template to build and the weight of its tile, known
/// before anything is built so that a weighted choice needs no instance.
/// </summary>
public sealed class TileTemplate : IWeighted
{
    public TileTemplate(Prefab prefab, int weight)
    {
        Prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
        Weight = weight;
    }

    public Prefab Prefab { get; }
    public int Weight { get; }
    public string Name => Prefab.Name;

    public override string ToString() => Name;
}
