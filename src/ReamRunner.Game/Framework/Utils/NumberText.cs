using System.Globalization;

namespace ReamRunner.Framework;

/// <summary>
/// Invariant decimal text of whole numbers. Counters the HUD shows in play (sheets, money) change
/// every pickup, and progress bars count up their percentage frame by frame, so the small ones
/// come from tables made once and a new value allocates nothing.
/// </summary>
public static class NumberText
{
    public const int TableSize = 10_000;

    private static readonly string[] s_table = BuildTable();

    public static string Of(int value) =>
        (uint)value < TableSize ? s_table[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"0%" to "100%" from a table; other values are made when asked.</summary>
    public static string Percent(int percent) =>
        (uint)percent <= 100 ? s_percents[percent] : Of(percent) + "%";

    private static readonly string[] s_percents = BuildPercents();

    private static string[] BuildPercents()
    {
        var table = new string[101];
        for (int i = 0; i < table.Length; i++) table[i] = Of(i) + "%";
        return table;
    }

    private static string[] BuildTable()
    {
        var table = new string[TableSize];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }
}
