using ReamRunner.Gameplay.Building;

namespace ReamRunner.UI.Collection;

/// <summary>What the screens need to know of a building template without placing it in the scene.</summary>
public static class BuildingTemplates
{
    private static readonly Dictionary<Prefab, int> s_partsCounts = new();

    /// <summary>
    /// The number of parts of a building template. The copy read for it is built under an inactive
    /// holder, so none of its components wakes, and is gone before this returns. A missing template
    /// or one without a building has no parts to count: -1.
    /// </summary>
    public static int PartsCount(Prefab? template)
    {
        if (template is null) return -1;
        if (s_partsCounts.TryGetValue(template, out int known)) return known;

        var holder = new GameObject("Building Template Probe");
        holder.SetActive(false);
        int count;
        try
        {
            var copy = template.Instantiate(holder.Transform);
            count = copy.GetComponent<PaperBuilding>()?.PartsCount ?? -1;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
        s_partsCounts[template] = count;
        return count;
    }

    /// <summary>Whether the building of this template has every part; a missing template never has.</summary>
    public static bool IsFinished(Prefab? template, int partsCollected)
    {
        int parts = PartsCount(template);
        return parts >= 0 && partsCollected >= parts;
    }
}
