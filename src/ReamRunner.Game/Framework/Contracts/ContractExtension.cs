/*
 * Lets code that holds a component or scene object reach its contract by forwarding to the static
 * lookup of the same name on Contract<T>. ManagerBase takes its own contract this way on every
 * enable. The default identifier equals a contract's initial Identifier.
 */
namespace ReamRunner.Framework;

/// <summary>Contract lookups on the component or scene object they belong to.</summary>
public static class ContractExtension
{
    public static T Get<T>(this Component component, string identifier = "") where T : Contract<T>, new() =>
        Contract<T>.Get(component, identifier);

    public static T Get<T>(this GameObject gameObject, string identifier = "") where T : Contract<T>, new() =>
        Contract<T>.Get(gameObject, identifier);

    public static T? TryGet<T>(this Component component, string identifier = "") where T : Contract<T>, new() =>
        Contract<T>.TryGet(component, identifier);

    public static T? TryGet<T>(this GameObject gameObject, string identifier = "") where T : Contract<T>, new() =>
        Contract<T>.TryGet(gameObject, identifier);
}
