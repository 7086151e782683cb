namespace ReamRunner.Framework.Infos;

/// <summary>
/// One component of type <typeparamref name="T"/> per process, found in the loaded scenes or
/// created on first use on an object that survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    // The game runs one world per process; tests run a fresh world each, and the instance and its
    // shutdown belong to the world they happened in.
    private static World? m_World;

    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(m_World, world))
            {
                m_World = world;
                m_Instance = null;
                m_ShuttingDown = false;
            }

            if (m_ShuttingDown)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }

            lock (m_Lock)
            {
                if (m_Instance is null)
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance is null)
                    {
                        var holder = new GameObject(typeof(T).Name + " (Singleton)");
                        m_Instance = holder.AddComponent<T>();
                        DontDestroyOnLoad(holder);
                    }
                }
                return m_Instance;
            }
        }
    }

    protected sealed override void OnApplicationQuit() => MarkShuttingDown();

    protected sealed override void OnDestroy() => MarkShuttingDown();

    private void MarkShuttingDown()
    {
        // A world being torn down after a newer one started must not end the newer one's instance.
        if (ReferenceEquals(GameObject.World, m_World)) m_ShuttingDown = true;
    }
}
