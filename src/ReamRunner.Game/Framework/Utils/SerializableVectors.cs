/*
 * Serializable float pairs and triples that convert, component by component, to Vector2 and
 * Vector3.
 */
namespace ReamRunner.Framework;

[Serializable]
public record struct SerializableVector2(float x, float y)
{
    public readonly Vector2 ToVector2() => new(x, y);
}

[Serializable]
public record struct SerializableVector3(float x, float y, float z)
{
    public readonly Vector3 ToVector3() => new(x, y, z);
}
