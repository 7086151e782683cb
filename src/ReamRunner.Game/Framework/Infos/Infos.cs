using System.Collections;

namespace ReamRunner.Framework.Infos;

/// <summary>
/// The registry where infos announce themselves and systems find them: one linked list per info
/// type, in order of addition, so an info leaves its list in constant time through its node.
/// </summary>
public sealed class Infos : Singleton<Infos>
{
    private readonly Dictionary<Type, ICollection> _infos = new();
    private bool _logDebug;

    /// <summary>Executed with (info type, info) after an info has been appended to its list.</summary>
    public ReactiveCommand<(Type Type, object Info)> NewInfoAdded { get; } = new();

    /// <summary>Executed with (info type, info) after an info has been unlinked from its list.</summary>
    public ReactiveCommand<(Type Type, object Info)> InfoRemoved { get; } = new();

    /// <summary>Writes every addition and removal to the log.</summary>
    public bool LogDebug
    {
        get => _logDebug;
        set => _logDebug = value;
    }

    public void AddInfo<T>(T newInfo, out LinkedListNode<T> listNode) where T : class
    {
        listNode = GetInfosOfType<T>().AddLast(newInfo);
        NewInfoAdded.Execute((typeof(T), newInfo));
        if (_logDebug) Debug.LogFormat("[Infos]:\tAdded info of type #{0}#", typeof(T).Name);
    }

    public void RemoveInfo<T>(T info, LinkedListNode<T>? listNode) where T : class
    {
        if (!_infos.TryGetValue(typeof(T), out var list)) return;
        // A node that was never added, or has already left, is not ours to unlink.
        if (listNode is null || !ReferenceEquals(listNode.List, list)) return;
        listNode.List.Remove(listNode);
        InfoRemoved.Execute((typeof(T), info));
        if (_logDebug) Debug.LogFormat("[Infos]:\tRemoved info of type #{0}#", typeof(T).Name);
    }

    /// <summary>The live list for <paramref name="infoType"/> (a <c>LinkedList</c> of that type), created empty when absent.</summary>
    public ICollection GetInfosOfType(Type infoType)
    {
        ArgumentNullException.ThrowIfNull(infoType);
        if (!_infos.TryGetValue(infoType, out var list))
        {
            list = (ICollection)Activator.CreateInstance(typeof(LinkedList<>).MakeGenericType(infoType))!;
            _infos.Add(infoType, list);
        }
        return list;
    }

    /// <summary>The live list for <typeparamref name="T"/>, created empty when absent.</summary>
    public LinkedList<T> GetInfosOfType<T>() where T : class
    {
        if (_infos.TryGetValue(typeof(T), out var list)) return (LinkedList<T>)list;
        var created = new LinkedList<T>();
        _infos.Add(typeof(T), created);
        return created;
    }
}
