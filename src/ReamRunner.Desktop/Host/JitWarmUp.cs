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

    private static readonly Assembly[] s_gameAssemblies = [typeof(Content.GameContent).Assembly, typeof(Framework.App).Assembly, typeof(World).Assembly];
    private static int s_genericsStarted;

    public static void Start()
    {
        foreach (var warmUp in RunOnce) HeadStart.Run(warmUp);

        var assemblies = s_gameAssemblies;
        int threads = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < threads; i++)
        {
            int share = i;
            new Thread(() => Compile(assemblies, share, threads)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
        }
    }

    /// <summary>
    /// Once the lobby is up: on one spare core, the generic code the game and the window's drawing
    /// call with concrete type arguments, before play first calls it on the main thread. Not at
    /// start-up, where it would take cores from the boot. Only the first call starts it.
    /// </summary>
    public static void StartGenerics()
    {
        if (Interlocked.Exchange(ref s_genericsStarted, 1) != 0) return;
        new Thread(CompileGenerics) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
    }

    private static void CompileGenerics()
    {
        try
        {
            GenericWarmUp.Compile(GameMethods());
        }
        // Only a head start, and nothing failing on this thread may end the game.
        catch (Exception)
        {
        }
    }

    /// <summary>The game's own non-generic methods and constructors, with the window's drawing code (the tools' code is left out).</summary>
    internal static IEnumerable<MethodBase> GameMethods()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        string[] drawing = [typeof(UI.UiRenderer).Namespace!, typeof(Rendering.WorldRenderer).Namespace!];
        var types = s_gameAssemblies.SelectMany(TypesOf)
            .Concat(TypesOf(typeof(JitWarmUp).Assembly).Where(t => drawing.Contains(t.Namespace)));
        return types.Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(declared).Cast<MethodBase>().Concat(t.GetConstructors(declared)))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters);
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
