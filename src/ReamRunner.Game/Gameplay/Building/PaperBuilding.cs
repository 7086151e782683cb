namespace ReamRunner.Gameplay.Building;

/// <summary>The paper building of the finale.</summary>
public class PaperBuilding : Component
{
}
