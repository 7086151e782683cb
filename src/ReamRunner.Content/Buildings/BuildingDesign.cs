using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Buildings;

public enum PartShape { Box, Cylinder, Cone, Roof, Sphere }

/// <summary>
/// One part of a paper building: a shape placed in the building's space (y up from its base).
/// <see cref="Size"/> is the box's extents, a drum's diameter × height × diameter, a roof's or
/// cone's base × height × depth (their base at <see cref="Position"/>), a ball's diameter.
/// </summary>
public sealed record PartDesign(string Name, PartShape Shape, Vector3 Position, Vector3 Size, Vector3 Euler, Material?[] Materials);

/// <summary>A building template as a designer lays it out: its parts in the order the sheets raise them.</summary>
public sealed record BuildingDesign(string Name, IReadOnlyList<PartDesign> Parts);

/// <summary>Collects parts in building order.</summary>
internal sealed class PartList
{
    private readonly List<PartDesign> _parts = new();

    public IReadOnlyList<PartDesign> Parts => _parts;

    public PartList Add(string name, PartShape shape, Vector3 position, Vector3 size, Material face, Material folds, Vector3 euler = default)
    {
        _parts.Add(new PartDesign(name, shape, position, size, euler, [face, folds]));
        return this;
    }

    public PartList Box(string name, Vector3 center, Vector3 size, Material face, Material folds, Vector3 euler = default) =>
        Add(name, PartShape.Box, center, size, face, folds, euler);

    public PartList Drum(string name, Vector3 center, float diameter, float height, Material face, Material folds, Vector3 euler = default) =>
        Add(name, PartShape.Cylinder, center, new Vector3(diameter, height, diameter), face, folds, euler);

    public PartList Cone(string name, Vector3 basePoint, float diameter, float height, Material face, Material folds) =>
        Add(name, PartShape.Cone, basePoint, new Vector3(diameter, height, diameter), face, folds);

    public PartList Roof(string name, Vector3 basePoint, Vector3 size, Material slopes, Material gables, Vector3 euler = default) =>
        Add(name, PartShape.Roof, basePoint, size, slopes, gables, euler);

    public PartList Ball(string name, Vector3 center, float diameter, Material face, Material folds) =>
        Add(name, PartShape.Sphere, center, new Vector3(diameter), face, folds);

    public BuildingDesign Design(string name) => new(name, _parts.ToArray());
}
