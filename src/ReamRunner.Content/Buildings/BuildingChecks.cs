using ReamRunner.Content.Config;

namespace ReamRunner.Content.Buildings;

/// <summary>The limits the finale relies on in the building list and the building designs.</summary>
internal static class BuildingChecks
{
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

    private static IEnumerable<BuildingDesign> Listed(TuningSet c) =>
        c.Core.buildingPrefabs.Select(t => c.Buildings.GetValueOrDefault(t.Name)).OfType<BuildingDesign>();
}
