namespace ReamRunner.Gameplay.Input;

/// <summary>The last movement direction on one axis of a swipe.</summary>
public enum SwipeDirection
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 3,
    Down = 4,
}
