using System.Reflection;
using System.Reflection.Emit;

namespace Stackyard.Engine.Core;

/// <summary>
/// Reads a method's body for the methods it calls (call, callvirt, newobj, ldftn, ldvirtftn, jmp), resolved
/// in the method's own generic context, so a call from <c>List&lt;RaycastHit&gt;.Sort</c> names the code of that
/// very instantiation. For <see cref="CodeWarmup"/>, which follows them to the generic code over value types
/// that no compiled-ahead image holds.
/// </summary>
internal static class CalledMethods
{
    static readonly OperandType?[] OneByte = new OperandType?[256];
    static readonly OperandType?[] TwoByte = new OperandType?[256];

    static CalledMethods()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op.OperandType;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = op.OperandType;
        }
    }

    /// <summary>The methods <paramref name="method"/>'s body calls; none for a method without a body.</summary>
    public static void Of(MethodBase method, List<MethodBase> into)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            bool calls;
            OperandType? operand;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                byte code = il[i + 1];
                operand = TwoByte[code];
                calls = code is 0x06 or 0x07; // ldftn, ldvirtftn
                i += 2;
            }
            else
            {
                byte code = il[i];
                operand = OneByte[code];
                calls = code is 0x27 or 0x28 or 0x6F or 0x73; // jmp, call, callvirt, newobj
                i += 1;
            }
            if (operand == null) return; // not IL this reader knows: stop rather than misread
            if (calls && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                try
                {
                    if (method.Module.ResolveMethod(token, typeArgs, methodArgs) is { } target) into.Add(target);
                }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException) { }
            }
            i += OperandSize(operand.Value, il, i);
        }
    }

    static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
