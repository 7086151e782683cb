namespace ReamRunner.Gameplay.Autoplay;

/// <summary>
/// Marks a button the autoplay bot may press, whatever its name; among marked buttons the
/// highest priority wins, and any marked one beats a button chosen by its name.
/// </summary>
public sealed class AutoplayTarget : Component
{
    public const int BaseScore = 100;

    public int priority;
}
