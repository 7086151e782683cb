using ReamRunner.Engine.Pooling;

namespace ReamRunner.Toolkit;

/// <summary>
/// Makes controllers from the templates of the pool "GuiPool", found by the last part of the
/// type's full name. A controller that is only switched off when closed is kept here by its type
/// and switched on again by the next show, so it is never built twice.
/// </summary>
public sealed class GuiFactory
{
    public const string NoSuchGuiMessage = "No such gui in GuiPool: {0}";

    private readonly Dictionary<Type, GameObject> _reusingObjects = new();
    private readonly SpawnPool _pool;

    public GuiFactory(SpawnPool pool) => _pool = pool ?? throw new ArgumentNullException(nameof(pool));

    public static string TemplateName(Type type)
    {
        var fullName = type.FullName ?? type.Name;
        return fullName[(fullName.LastIndexOf('.') + 1)..];
    }

    /// <summary>The object of a new controller under <paramref name="parent"/>, or null (logged) when the pool has no template.</summary>
    public GameObject? Create(Type type, Transform parent)
    {
        if (_reusingObjects.Remove(type, out var kept) && kept.IsAlive)
        {
            kept.Transform.SetParent(parent, worldPositionStays: false);
            kept.SetActive(true);
            return kept;
        }
        if (!_pool.Prefabs.TryGetValue(TemplateName(type), out var template))
        {
            Debug.LogError(string.Format(NoSuchGuiMessage, type));
            return null;
        }
        return _pool.Spawn(template, parent).GameObject;
    }

    /// <summary>Switches a controller off and keeps it for the next show of its type.</summary>
    public void Keep(Type type, GameObject instance)
    {
        instance.SetActive(false);
        _reusingObjects[type] = instance;
    }

    /// <summary>Returns the object under the pool; one the pool did not make is destroyed, one already back is left alone.</summary>
    public void Despawn(GameObject instance)
    {
        if (_pool.IsAlive && instance.Transform.Parent == _pool.Group && !instance.ActiveSelf) return;
        if (!_pool.IsAlive || !_pool.IsSpawned(instance.Transform))
        {
            EngineObject.Destroy(instance);
            return;
        }
        instance.Transform.SetParent(_pool.Group, worldPositionStays: false);
        _pool.Despawn(instance.Transform);
    }
}
