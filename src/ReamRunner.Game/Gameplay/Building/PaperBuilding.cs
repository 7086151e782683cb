namespace ReamRunner.Gameplay.Building;

/// <summary>The paper building of the finale.</summary>
public partial class PaperBuilding : Component
{
    public bool IsBuilding { get; private set; }

    /// <summary>Called by game flow once the player has rolled in.</summary>
    public void StartBuilding() => IsBuilding = true;
}
