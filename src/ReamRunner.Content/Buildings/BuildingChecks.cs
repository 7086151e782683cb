using ReamRunner.Content.Config;

namespace ReamRunner.Content.Buildings;

/// <summary>The limits the finale relies on in the building list and the building designs.</summary>
internal static class BuildingChecks
{
    /// <summary>Every part is a mesh of its own to draw; past this a building costs more frames than the rest of the scene.</summary>
    public const int MaxParts = 450;

    /// <summary>The smallest piece that still shows from the building camera, in building units.</summary>
    public const float MinVisibleSize = 0.08f;

    private const float Tolerance = 0.001f;

    public static string? UnknownBuilding(TuningSet c)
    {
        foreach (var template in c.Core.buildingPrefabs)
            if (!c.Buildings.ContainsKey(template.Name)) return $"'{template.Name}' is no building design";
        return null;
    }

    // The building screen divides by the part count.
    public static string? EmptyBuilding(TuningSet c)
    {
        foreach (var design in Listed(c))
            if (design.Parts.Count == 0) return $"'{design.Name}' has no parts";
        return null;
    }

    // Burning replaces the first two material slots of every part.
    public static string? MaterialSlots(TuningSet c)
    {
        foreach (var design in Listed(c))
            foreach (var part in design.Parts)
                if (part.Materials.Length < 2 || part.Materials[0] is null || part.Materials[1] is null)
                    return $"'{design.Name}' part '{part.Name}' has {part.Materials.Count(m => m is not null)} of 2 materials";
        return null;
    }

    // A part's pivot is where its sheet lands and where it sinks from: under the base it would rise while burning.
    public static string? PartBelowGround(TuningSet c)
    {
        foreach (var design in Listed(c))
            foreach (var part in design.Parts)
                if (part.Position.Y < 0f) return $"'{design.Name}' part '{part.Name}' stands at y = {part.Position.Y}";
        return null;
    }

    public static string? TooManyParts(TuningSet c)
    {
        foreach (var design in Listed(c))
            if (design.Parts.Count > MaxParts) return $"'{design.Name}' has {design.Parts.Count} parts";
        return null;
    }

    // Each sheet shows the next part: a part below one already shown would appear under the finished work.
    public static string? PartsOutOfOrder(TuningSet c)
    {
        foreach (var design in Listed(c))
            for (int i = 1; i < design.Parts.Count; i++)
                if (design.Parts[i].Bottom < design.Parts[i - 1].Bottom - Tolerance)
                    return $"'{design.Name}' part '{design.Parts[i].Name}' (from y = {design.Parts[i].Bottom:0.###}) comes after " +
                        $"'{design.Parts[i - 1].Name}' (from y = {design.Parts[i - 1].Bottom:0.###})";
        return null;
    }

    // A sheet spent on a part nobody can see looks like a lost sheet.
    public static string? UnseenPart(TuningSet c)
    {
        foreach (var design in Listed(c))
        {
            var parts = design.Parts;
            var bounds = parts.Select(p => p.Bounds).ToArray();
            for (int i = 0; i < parts.Count; i++)
            {
                var size = bounds[i].Max - bounds[i].Min;
                if (MathF.Min(parts[i].Size.X, MathF.Min(parts[i].Size.Y, parts[i].Size.Z)) <= 0f || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < MinVisibleSize)
                    return $"'{design.Name}' part '{parts[i].Name}' is too small to see: {parts[i].Size}";
                for (int j = 0; j < parts.Count; j++)
                {
                    if (i == j) continue;
                    if (j > i && SamePiece(parts[i], parts[j]))
                        return $"'{design.Name}' parts '{parts[i].Name}' and '{parts[j].Name}' are the same piece";
                    // Only an unturned box fills all of its bounds.
                    if (parts[j].Shape == PartShape.Box && parts[j].Euler == Vector3.Zero && Inside(bounds[i], bounds[j]))
                        return $"'{design.Name}' part '{parts[i].Name}' is hidden inside '{parts[j].Name}'";
                }
            }
        }
        return null;
    }

    private static bool SamePiece(PartDesign a, PartDesign b) =>
        a.Shape == b.Shape && Near(a.Position, b.Position) && Near(a.Size, b.Size) && Near(a.Euler, b.Euler);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= Tolerance;

    private static bool Inside((Vector3 Min, Vector3 Max) inner, (Vector3 Min, Vector3 Max) outer) =>
        inner.Min.X >= outer.Min.X - Tolerance && inner.Min.Y >= outer.Min.Y - Tolerance && inner.Min.Z >= outer.Min.Z - Tolerance &&
        inner.Max.X <= outer.Max.X + Tolerance && inner.Max.Y <= outer.Max.Y + Tolerance && inner.Max.Z <= outer.Max.Z + Tolerance;

    private static IEnumerable<BuildingDesign> Listed(TuningSet c) =>
        c.Core.buildingPrefabs.Select(t => c.Buildings.GetValueOrDefault(t.Name)).OfType<BuildingDesign>();
}
