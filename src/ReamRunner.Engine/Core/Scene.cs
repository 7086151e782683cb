namespace ReamRunner.Engine;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> RootObjects => _roots;
}

/// <summary>
/// Scenes are builders registered by name; loading one replaces the active scene at the end of
/// the frame. Objects kept across loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new(PersistentSceneName);
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Replaces the active scene now (boot and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        // The scene's routines begin as it wakes; loaded outside a frame (the boot), they must still
        // resume on this world's queue, not on a context the caller's thread happens to have.
        _world.MakeCurrent();
        _pendingLoad = null;
        var old = ActiveScene;
        foreach (var root in old._roots.ToArray()) _world.DestroyNow(root);
        ActiveScene = new Scene(name);
        using (_world.BeginConstruction()) build();
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is { } name) LoadSceneNow(name);
    }

    internal void AddRoot(GameObject go)
    {
        go.Scene = ActiveScene;
        ActiveScene._roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.Scene?._roots.Remove(go);
    }

    internal int RootIndex(GameObject go) => go.Scene?._roots.IndexOf(go) ?? -1;

    internal void OnParentChanged(GameObject go)
    {
        if (go.Transform.Parent is { } parent)
        {
            go.Scene?._roots.Remove(go);
            go.Scene = parent.GameObject.Scene;
        }
        else if (go.Scene is { } scene && !scene._roots.Contains(go))
        {
            scene._roots.Add(go);
        }
        else if (go.Scene is null)
        {
            AddRoot(go);
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == _persistent) return;
        root.Scene?._roots.Remove(root);
        root.Scene = _persistent;
        _persistent._roots.Add(root);
    }

    /// <summary>Adds the components of every root's hierarchy to <paramref name="results"/>, without copying the root lists.</summary>
    internal void CollectInRoots<T>(List<T> results, bool includeInactive) where T : class
    {
        var active = ActiveScene._roots;
        for (int i = 0; i < active.Count; i++) active[i].GetComponentsInChildren(results, includeInactive);
        var persistent = _persistent._roots;
        for (int i = 0; i < persistent.Count; i++) persistent[i].GetComponentsInChildren(results, includeInactive);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene._roots.ToArray()) yield return r;
        foreach (var r in _persistent._roots.ToArray()) yield return r;
    }

    internal void DestroyAll()
    {
        foreach (var root in ActiveScene._roots.ToArray()) _world.DestroyNow(root);
        foreach (var root in _persistent._roots.ToArray()) _world.DestroyNow(root);
    }
}
