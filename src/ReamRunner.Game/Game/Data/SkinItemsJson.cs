using System.Text;
using System.Text.Json;
using ReamRunner.Game.Config;

namespace ReamRunner.Game.Data;

/// <summary>
/// The stored form of the skin list: a JSON array of {"IsUnlocked":bool}, one per skin in index
/// order, without white space.
/// </summary>
public static class SkinItemsJson
{
    private const string Member = "IsUnlocked";

    /// <summary>Every skin of every page, locked, except the first.</summary>
    public static List<SkinItemData> Default(int skinCount)
    {
        var items = new List<SkinItemData>(skinCount);
        for (int i = 0; i < skinCount; i++) items.Add(new SkinItemData { IsUnlocked = i == 0 });
        return items;
    }

    public static int CountSkins(IReadOnlyList<CollectionPageConfig> pages)
    {
        int count = 0;
        foreach (var page in pages) count += page.skinItemConfigs.Count;
        return count;
    }

    public static string Write(IReadOnlyList<SkinItemData> items)
    {
        var text = new StringBuilder(2 + items.Count * 20);
        text.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(items[i].IsUnlocked ? "{\"IsUnlocked\":true}" : "{\"IsUnlocked\":false}");
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// Reads any JSON array whose elements are objects with a boolean "IsUnlocked"; anything else
    /// (not JSON, another shape, a missing or non-boolean flag) is rejected.
    /// </summary>
    public static bool TryParse(string text, out List<SkinItemData> items)
    {
        items = new List<SkinItemData>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array) return false;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(Member, out var flag)) return false;
                if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                items.Add(new SkinItemData { IsUnlocked = flag.GetBoolean() });
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
