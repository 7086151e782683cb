namespace ReamRunner.Engine;

/// <summary>
/// A named template: a builder that makes a fresh object tree. Designers' templates are
/// registered by the content builders; the game refers to them by name.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/>; its components wake once it is complete.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject root;
        using (World.Current.BeginConstruction())
        {
            root = _build(parent);
            if (root.Transform.Parent != parent) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        return root;
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    public override string ToString() => Name;
}

/// <summary>Templates and assets by name and resource folders in a stable order.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Prefab> s_prefabs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Prefab>> s_folders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);

    /// <summary>Registers a template, optionally in a resource folder such as "Windows/".</summary>
    public static Prefab Register(Prefab prefab, string? folder = null)
    {
        s_prefabs[prefab.Name] = prefab;
        if (folder is not null)
        {
            if (!s_folders.TryGetValue(folder, out var list)) s_folders[folder] = list = new List<Prefab>();
            list.RemoveAll(p => p.Name == prefab.Name);
            list.Add(prefab);
        }
        return prefab;
    }

    public static Prefab Register(string name, Func<Transform?, GameObject> build, string? folder = null) =>
        Register(new Prefab(name, build), folder);

    public static Prefab? LoadPrefab(string name) => s_prefabs.GetValueOrDefault(name);

    public static Prefab GetPrefab(string name) =>
        s_prefabs.GetValueOrDefault(name) ?? throw new KeyNotFoundException($"No template named '{name}'.");

    /// <summary>The templates of a folder, in the order they were registered.</summary>
    public static IReadOnlyList<Prefab> LoadAll(string folder) =>
        s_folders.TryGetValue(folder, out var list) ? list : Array.Empty<Prefab>();

    /// <summary>Any other named asset: text, textures, sprites, clips.</summary>
    public static void RegisterAsset(string name, object asset) => s_assets[name] = asset;

    public static T? Load<T>(string name) where T : class => s_assets.GetValueOrDefault(name) as T;

    public static bool HasPrefab(string name) => s_prefabs.ContainsKey(name);

    /// <summary>Forgets everything (tests that build their own content).</summary>
    public static void Clear()
    {
        s_prefabs.Clear();
        s_folders.Clear();
        s_assets.Clear();
    }
}
