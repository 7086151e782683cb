namespace ReamRunner.Engine.Physics;

/// <summary>Hears that a transform (or one of its ancestors) moved, turned, scaled or changed parent.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
