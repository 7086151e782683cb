using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Finds the generic code the game's methods call with concrete type arguments (a list of one of
/// our structs, a reactive property of an int, a tween of a vector) and what that code calls in
/// turn, so it can be compiled ahead. Ready-to-run images cannot hold such code when the generic
/// type lives in another assembly, so otherwise the JIT compiles it on the main thread the first
/// time play or a new scene calls it.
/// </summary>
internal static class GenericWarmUp
{
    /// <summary>Callees of callees are followed this deep below the game's own methods.</summary>
    public const int Depth = 3;

    private static readonly OperandType[] s_oneByte = new OperandType[256], s_twoByte = new OperandType[256];

    static GenericWarmUp()
    {
        Array.Fill(s_oneByte, OperandType.InlineNone);
        Array.Fill(s_twoByte, OperandType.InlineNone);
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = unchecked((ushort)op.Value);
            if (op.Size == 1) s_oneByte[value] = op.OperandType;
            else s_twoByte[value & 0xFF] = op.OperandType;
        }
    }

    /// <summary>
    /// Compiles, below <paramref name="roots"/>, every method on a generic type or generic method
    /// with concrete type arguments; the number compiled. Each is only a head start: one that
    /// cannot be prepared is compiled when first called, as usual. Returns those compiled.
    /// </summary>
    public static List<MethodBase> Compile(IEnumerable<MethodBase> roots)
    {
        var seen = new HashSet<MethodBase>();
        var level = new List<MethodBase>(roots);
        var compiled = new List<MethodBase>();
        for (int depth = 0; depth <= Depth && level.Count > 0; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var method in level)
            {
                foreach (var callee in ClosedGenericCallees(method))
                {
                    if (!seen.Add(callee)) continue;
                    if (Prepare(callee)) compiled.Add(callee);
                    next.Add(callee);
                }
            }
            level = next;
        }
        return compiled;
    }

    /// <summary>The methods <paramref name="method"/>'s body calls, creates or takes the address of that are generic code with every type argument given.</summary>
    public static IEnumerable<MethodBase> ClosedGenericCallees(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException)
        {
            il = null;
        }
        if (il is null) return [];

        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var found = new List<MethodBase>();
        for (int i = 0; i < il.Length;)
        {
            OperandType operand;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                operand = s_twoByte[il[i + 1]];
                i += 2;
            }
            else operand = s_oneByte[il[i++]];

            if (operand == OperandType.InlineMethod && i + 4 <= il.Length
                && Resolve(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } callee && IsClosedGeneric(callee))
                found.Add(callee);
            i += OperandSize(operand, il, i);
        }
        return found;
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return module.ResolveMethod(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
        {
            return null;
        }
    }

    private static bool IsClosedGeneric(MethodBase m) =>
        !m.ContainsGenericParameters && !m.IsAbstract && m.DeclaringType is { IsArray: false } type
        && (type.IsConstructedGenericType || m.IsGenericMethod);

    private static bool Prepare(MethodBase m)
    {
        try
        {
            var typeArgs = m.DeclaringType!.IsConstructedGenericType ? m.DeclaringType.GetGenericArguments() : [];
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : [];
            RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. typeArgs.Concat(methodArgs).Select(a => a.TypeHandle)]);
            return true;
        }
        // Nothing failing here may end the game (the warm-up's threads are its own).
        catch (Exception)
        {
            return false;
        }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : 4,
        _ => 4,
    };
}
