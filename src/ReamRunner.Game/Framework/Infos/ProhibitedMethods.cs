using System.Collections.Concurrent;
using System.Reflection;

namespace ReamRunner.Framework.Infos;

/// <summary>
/// Infos and systems seal the engine callbacks and offer hooks instead; a subclass that declares
/// a callback of the same name hides the framework's behaviour, so it is reported at once.
/// </summary>
internal static class ProhibitedMethods
{
    private static readonly string[] s_engineCallbacks =
        ["Start", "Awake", "OnEnable", "OnDisable", "OnDestroy", "Update", "FixedUpdate"];

    private static readonly ConcurrentDictionary<Type, string[]> s_declared = new();

    public static void Report(Type concrete, string format)
    {
        foreach (var name in s_declared.GetOrAdd(concrete, Find))
            Debug.LogErrorFormat(format, concrete.Name, name);
    }

    private static string[] Find(Type type)
    {
        const BindingFlags declaredHere = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethods(declaredHere)
            .Select(m => m.Name)
            .Where(name => Array.IndexOf(s_engineCallbacks, name) >= 0)
            .ToArray();
    }
}
