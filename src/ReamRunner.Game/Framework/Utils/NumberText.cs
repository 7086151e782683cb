using System.Globalization;

namespace ReamRunner.Framework;

/// <summary>
/// Invariant decimal text of whole numbers. Counters the HUD shows in play (sheets, money) change
/// every pickup, so the small ones come from a table made once and a new value allocates nothing.
/// </summary>
public static class NumberText
{
    public const int TableSize = 10_000;

    private static readonly string[] s_table = BuildTable();

    public static string Of(int value) =>
        (uint)value < TableSize ? s_table[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildTable()
    {
        var table = new string[TableSize];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }
}
