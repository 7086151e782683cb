namespace ReamRunner.Gameplay.Building;

public partial class PaperBuilding
{
    /// <summary>The building's parts, in the order in which they appear.</summary>
    public GameObject[] gameObjects = [];

    public int PartsCount => gameObjects.Length;
}
