using System.Reflection;
using System.Runtime.CompilerServices;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Notifications;
using ReamRunner.Services.Quality;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Compiles the game's own methods on spare cores while the main thread opens the window and
/// boots, so that thread finds most of them compiled. Worth about half a second on a first start,
/// when there is no JIT profile yet; generic code is left to the JIT, which needs its type
/// arguments. What only running can warm (the SQLite binding, the JSON serializers' metadata,
/// generic over value types) is run once on samples, first, on pool threads.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>Run once each on a pool thread, in the order the boot meets them; a failure is swallowed there.</summary>
    internal static readonly Action[] RunOnce = [SqliteKeyValueStore.WarmUp, LocalNotificationStore.WarmUp, GraphicsSettings.WarmUp];

    public static void Start()
    {
        foreach (var warmUp in RunOnce) HeadStart.Run(warmUp);

        Assembly[] assemblies = [typeof(Content.GameContent).Assembly, typeof(Framework.App).Assembly, typeof(World).Assembly];
        int threads = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < threads; i++)
        {
            int share = i;
            new Thread(() => Compile(assemblies, share, threads)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
        }
    }

    private static void Compile(Assembly[] assemblies, int share, int shares)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int index = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || index++ % shares != share) continue;
                foreach (var method in type.GetMethods(declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    // Only a head start: a method that cannot be prepared is compiled when first
                    // called, as usual, and nothing failing on this thread may end the game.
                    catch (Exception)
                    {
                    }
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }
}
