/*
 * Small contracts for the tests: CAlpha counts its Initialize calls and can take a target, CBeta
 * carries a name, and CCircle derives from CShape for lookups by base type.
 */
namespace ReamRunner.Tests.Framework.Contracts;

internal sealed class CAlpha : Contract<CAlpha>
{
    public readonly ReactiveProperty<int> Value = new();
    public readonly ReactiveCommand Ping = new();
    public int InitializeCalls;

    public CAlpha() { }
    public CAlpha(object target) : base(target) { }

    public override void Initialize() => InitializeCalls++;
}

internal sealed class CBeta : Contract<CBeta>
{
    public readonly ReactiveProperty<string> Name = new("");
}

internal class CShape : Contract<CShape>
{
}

internal sealed class CCircle : CShape
{
}
