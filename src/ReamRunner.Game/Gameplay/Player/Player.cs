namespace ReamRunner.Gameplay.Player;

/// <summary>The roll of paper the user steers.</summary>
public class Player : Component
{
}
