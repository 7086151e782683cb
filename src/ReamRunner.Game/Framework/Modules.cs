namespace ReamRunner.Framework;

/// <summary>Holds the container of module contracts (<c>CUI</c>, <c>CInput</c>, <c>CAds</c>, ...).</summary>
public static class Modules
{
    public static Container All { get; } = new();
}
