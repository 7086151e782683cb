using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Buildings;

public enum PartShape { Box, Cylinder, Cone, Roof, Sphere, Arc }

/// <summary>
/// One part of a paper building: a shape placed in the building's space (y up from its base).
/// <see cref="Size"/> is the box's extents, a drum's diameter × height × diameter, a roof's or
/// cone's base × height × depth (their base at <see cref="Position"/>), a ball's diameter, an
/// arc's ring diameter × height × ring diameter (see <see cref="PaperShapes.Arc"/>).
/// </summary>
public sealed record PartDesign(string Name, PartShape Shape, Vector3 Position, Vector3 Size, Vector3 Euler, Material?[] Materials)
{
    /// <summary>The box the part fills in the building's space, turned as it stands.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (lo, hi) = UnitBounds(Shape);
            var turn = Transform.FromEuler(Euler);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var p = Position + Vector3.Transform(local * Size, turn);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }
    }

    /// <summary>The lowest point of the part: the sheets raise a building in this order.</summary>
    public float Bottom => Bounds.Min.Y;

    private static (Vector3 Min, Vector3 Max) UnitBounds(PartShape shape) => shape switch
    {
        PartShape.Cone or PartShape.Roof => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        PartShape.Arc => (new Vector3(-PaperShapes.ArcWall / 2f - 0.5f * (1f - MathF.Cos(MathF.PI / PaperShapes.ArcsPerRing)), -0.5f, -0.5f * MathF.Sin(MathF.PI / PaperShapes.ArcsPerRing)),
            new Vector3(PaperShapes.ArcWall / 2f, 0.5f, 0.5f * MathF.Sin(MathF.PI / PaperShapes.ArcsPerRing))),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };
}

/// <summary>A building template as a designer lays it out: its parts in the order the sheets raise them.</summary>
public sealed record BuildingDesign(string Name, IReadOnlyList<PartDesign> Parts);

/// <summary>
/// Collects parts; <see cref="Design"/> orders them from the ground up, keeping the order in which
/// parts of one height were added (a course of panels goes round the walls as it was laid out).
/// </summary>
internal sealed class PartList
{
    // Heights within a millimetre are one course: float noise must not shuffle its parts.
    private const float CourseTolerance = 0.001f;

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

    /// <summary>
    /// A ring of <see cref="PaperShapes.ArcsPerRing"/> arcs about a vertical axis through
    /// <paramref name="center"/> (the ring's middle height), laid from the front (−z) round to
    /// the back; <paramref name="shift"/> turns it by a share of one arc, as a brick bond does.
    /// </summary>
    public PartList Ring(string name, Vector3 center, float diameter, float height, Material face, Material folds, float shift = 0f)
    {
        const float Front = 90f;
        float step = 360f / PaperShapes.ArcsPerRing;
        for (int i = 0; i < PaperShapes.ArcsPerRing; i++)
        {
            // Alternately either side of the front, so the ring closes at the back.
            int k = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1);
            var euler = new Vector3(0f, Front + step * (k + shift), 0f);
            var outward = Vector3.Transform(Vector3.UnitX, Transform.FromEuler(euler));
            Add($"{name} {i + 1}", PartShape.Arc, center + outward * PaperShapes.ArcMidRadius * diameter,
                new Vector3(diameter, height, diameter), face, folds, euler);
        }
        return this;
    }

    public BuildingDesign Design(string name) =>
        new(name, _parts.OrderBy(p => MathF.Round(p.Bottom / CourseTolerance)).ToArray());
}
