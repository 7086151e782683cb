using System.Numerics;

namespace ReamRunner.Engine.Pooling;

/// <summary>
/// How an object tree stood when it was built: every object's active flag and local placement and
/// every component's enabled flag. Put back, a tree that was played with (items hidden, moved,
/// switched off) stands as a fresh one would, without building anything.
/// </summary>
public sealed class BuiltState
{
    private readonly GameObject[] _objects;
    private readonly bool[] _active;
    private readonly Vector3[] _position;
    private readonly Quaternion[] _rotation;
    private readonly Vector3[] _scale;
    private readonly Component[] _components;
    private readonly bool[] _enabled;

    private BuiltState(List<GameObject> objects, List<Component> components)
    {
        _objects = objects.ToArray();
        _active = new bool[_objects.Length];
        _position = new Vector3[_objects.Length];
        _rotation = new Quaternion[_objects.Length];
        _scale = new Vector3[_objects.Length];
        for (int i = 0; i < _objects.Length; i++)
        {
            var t = _objects[i].Transform;
            _active[i] = _objects[i].ActiveSelf;
            _position[i] = t.LocalPosition;
            _rotation[i] = t.LocalRotation;
            _scale[i] = t.LocalScale;
        }
        _components = components.ToArray();
        _enabled = new bool[_components.Length];
        for (int i = 0; i < _components.Length; i++) _enabled[i] = _components[i].Enabled;
    }

    /// <summary>Records the tree under <paramref name="root"/> as it stands.</summary>
    public static BuiltState Capture(GameObject root)
    {
        var objects = new List<GameObject>();
        var components = new List<Component>();
        Collect(root, objects, components);
        return new BuiltState(objects, components);
    }

    private static void Collect(GameObject go, List<GameObject> objects, List<Component> components)
    {
        objects.Add(go);
        foreach (var c in go.Components)
            if (c is not Transform) components.Add(c);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, objects, components);
    }

    /// <summary>
    /// Puts every recorded flag and placement back below the root; the root's own placement and
    /// active flag are the caller's, who places it anew. Best done while the root is inactive, so the
    /// tree's components wake into the restored state when it is activated. Objects destroyed since
    /// are skipped, objects added since are left as they are.
    /// </summary>
    public void Restore()
    {
        for (int i = 0; i < _components.Length; i++)
            if (!_components[i].IsDestroyed) _components[i].Enabled = _enabled[i];
        for (int i = 1; i < _objects.Length; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed) continue;
            go.IsHidePending = false; // hidden in the frame it comes back: it comes back shown
            var t = go.Transform;
            t.LocalPosition = _position[i];
            t.LocalRotation = _rotation[i];
            t.LocalScale = _scale[i];
            go.SetActive(_active[i]);
        }
    }
}
