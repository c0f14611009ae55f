using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Nightgift.Engine.Content;

namespace Nightgift.Engine.Hosting;

/// <summary>
/// The scenes, timelines and sounds that code names with a literal — <c>PlayCutscene("Scene5")</c>,
/// <c>sfx.PlaySound("Tape")</c> — found in the compiled code itself: a text passed straight to an operation
/// <see cref="ContentNames.Operation"/> registered, or to a parameter marked <see cref="ResourceNameAttribute"/>.
/// Nothing has to be listed by hand, so nothing can be left off the list.
/// </summary>
public static class CodeNames
{
    /// <summary>One name: the resource path (folder and name), and the code that gives it.</summary>
    public readonly record struct Named(string Path, string Where);

    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static CodeNames()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op)
                (op.Size == 1 ? OneByte : TwoByte)[op.Value] = op;
    }

    /// <summary>Every literal name the assembly's code passes to a naming operation, in no particular order.</summary>
    public static List<Named> In(Assembly assembly)
    {
        var found = new List<Named>();
        foreach (var type in SafeTypes(assembly))
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                         .Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)))
                Scan(method, found);
        return found;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    // A literal immediately before the call is the call's last argument.
    private static void Scan(MethodBase method, List<Named> found)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        string? literal = null;
        for (var i = 0; i < il.Length;)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length && TwoByte.TryGetValue(unchecked((short)(0xFE00 | il[i + 1])), out var two)) { op = two; i += 2; }
            else if (OneByte.TryGetValue(il[i], out var one)) { op = one; i += 1; }
            else return; // not code this reader understands: nothing more is taken from it
            var operand = i;
            i += OperandSize(op.OperandType, il, operand);
            if (i > il.Length) return;
            if (op == OpCodes.Ldstr)
            {
                literal = Resolve(() => method.Module.ResolveString(BitConverter.ToInt32(il, operand)));
                continue;
            }
            if (literal != null && (op == OpCodes.Call || op == OpCodes.Callvirt)
                && Resolve<MethodBase>(() => method.Module.ResolveMethod(BitConverter.ToInt32(il, operand), GenericArgs(method.DeclaringType), GenericArgs(method))) is { } called
                && FolderFor(called) is { } folder)
                found.Add(new Named(folder + "/" + literal, Where(method)));
            literal = null;
        }
    }

    private static Type[]? GenericArgs(Type? t) => t is { IsGenericType: true } ? t.GetGenericArguments() : null;

    private static Type[]? GenericArgs(MethodBase m) => m.IsGenericMethod ? m.GetGenericArguments() : null;

    private static T? Resolve<T>(Func<T?> f) where T : class
    {
        try { return f(); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMemberException or TypeLoadException) { return null; }
    }

    private static string? FolderFor(MethodBase called)
    {
        var parameters = called.GetParameters();
        if (parameters.Length == 0 || parameters[^1].ParameterType != typeof(string)) return null;
        return parameters[^1].GetCustomAttribute<ResourceNameAttribute>()?.Folder ?? ContentNames.FolderOf(called.Name);
    }

    /// <summary>"Manager3.TriggerEvent", with a sequence's or a lambda's generated class named after the method it came from.</summary>
    private static string Where(MethodBase m)
    {
        var type = m.DeclaringType;
        var name = m.Name;
        while (type is { DeclaringType: not null } && type.IsDefined(typeof(CompilerGeneratedAttribute)))
        {
            var inner = type.Name;
            if (inner.StartsWith('<') && inner.IndexOf('>') > 1) name = inner[1..inner.IndexOf('>')];
            type = type.DeclaringType;
        }
        return (type?.Name ?? "?") + "." + name;
    }

    private static int OperandSize(OperandType t, byte[] il, int at) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
