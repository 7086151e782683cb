namespace ReamRunner.Framework;

/// <summary>An authoring helper kept for the scene's layout; it does nothing at run time.</summary>
public sealed class InfosCreator : Component
{
}
