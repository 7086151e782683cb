namespace ReamRunner.Framework;

/// <summary>
/// Knows the contract list of every contract type touched so far, so a test can start from none.
/// The game itself never clears them: contracts live for the whole process.
/// </summary>
internal static class ContractRegistry
{
    private static readonly List<Action> s_clears = new();

    internal static void Track(Action clear)
    {
        lock (s_clears) s_clears.Add(clear);
    }

    /// <summary>Empties every <c>Contract&lt;T&gt;.Contracts</c> list without disposing anything.</summary>
    internal static void ResetAllForTests()
    {
        lock (s_clears)
            foreach (var clear in s_clears) clear();
    }
}
