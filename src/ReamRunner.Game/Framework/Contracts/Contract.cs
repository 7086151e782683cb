namespace ReamRunner.Framework;

/// <summary>
/// A record of reactive properties and commands through which one service talks to the rest of
/// the game. Compared by reference: two contracts are the same only when they are one object.
/// </summary>
public abstract class Contract
{
    /// <summary>The object the contract belongs to: the scene object of the component that made it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Tells apart several contracts of one type on one target; the game uses "".</summary>
    public string Identifier { get; internal set; } = "";

    /// <summary>Called once right after construction.</summary>
    public virtual void Initialize() { }

    public virtual void Dispose() { }

    /// <summary>Documents a contract member; no behaviour.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
    public class DescriptionAttribute : Attribute
    {
        public DescriptionAttribute() : this("") { }
        public DescriptionAttribute(string description) => Description = description ?? "";
        public string Description { get; }
    }

    /// <summary>A member the service reads or executes on behalf of others.</summary>
    public sealed class InputAttribute : DescriptionAttribute
    {
        public InputAttribute() { }
        public InputAttribute(string description) : base(description) { }
    }

    /// <summary>A member the service publishes for others to read.</summary>
    public sealed class OutputAttribute : DescriptionAttribute
    {
        public OutputAttribute() { }
        public OutputAttribute(string description) : base(description) { }
    }

    /// <summary>A member used only inside the service that owns it.</summary>
    public sealed class InternalAttribute : DescriptionAttribute
    {
        public InternalAttribute() { }
        public InternalAttribute(string description) : base(description) { }
    }
}
