namespace ReamRunner.Gameplay.Building;

/// <summary>The paper building of the finale.</summary>
public partial class PaperBuilding : Component
{
}
