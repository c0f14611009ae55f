/*
 * Scans the IL of the three product assemblies for calls to GameEngine.Current and fails on any
 * outside the listed views. ReadsCurrent walks one method body with the opcode table from
 * AssemblyUses, and Allowed then checks the names. A second test runs the walker on two small
 * samples, so a walker that finds nothing cannot pass unnoticed.
 */
using System.Reflection;
using System.Reflection.Emit;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Code reaches its game through its object or an engine it is handed. The running engine is read
/// only by the static views that keep the names the behaviours were written against; anything else
/// that reads it would act on whichever game was stepped last.
/// </summary>
public class EngineReachTests
{
    // Whole static views, and single members elsewhere, that may read the running engine.
    private static readonly HashSet<string> Views = new(StringComparer.Ordinal)
    {
        "Application", "Input", "Log", "Physics", "PlayerPrefs", "Resources", "Scenes", "Time", "GameEngine",
        "GameObject.Find", "GameObject.FindWithTag",
        "Behaviour.InstanceOf",
        "GameSettings.get_Current",
    };

    /// <summary>
    /// The getter each resolved call is compared with; a property read compiles to a call of this
    /// method.
    /// </summary>
    private static readonly MethodInfo Current = typeof(GameEngine).GetProperty(nameof(GameEngine.Current))!.GetMethod!;

    /// <summary>
    /// Simple names, which Assembly.Load resolves.
    /// </summary>
    public static TheoryData<string> Assemblies() => new() { "Nightgift.Engine", "Nightgift.Game", "Nightgift.Autoplay" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Only_the_static_views_read_the_running_engine(string assembly)
    {
        var readers = new List<string>();
        foreach (var type in Assembly.Load(assembly).GetTypes())
        {
            // DeclaredOnly reports a method under its declaring type alone, not again under each
            // subclass.
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                if (ReadsCurrent(method) && !Allowed(method)) readers.Add($"{Outermost(type).FullName}.{method.Name}");
        }
        Assert.True(readers.Count == 0, "reads GameEngine.Current: " + string.Join(", ", readers.Distinct()));
    }

    /// <summary>
    /// Proves the walker tells a read from a non-read; without it, a broken walker would let the
    /// main test pass on empty results.
    /// </summary>
    [Fact]
    public void The_check_sees_a_read_where_there_is_one()
    {
        Assert.True(ReadsCurrent(typeof(EngineReachTests).GetMethod(nameof(ReadsTheRunningOne), BindingFlags.NonPublic | BindingFlags.Static)!));
        Assert.False(ReadsCurrent(typeof(EngineReachTests).GetMethod(nameof(TakesOne), BindingFlags.NonPublic | BindingFlags.Static)!));
    }

    /// <summary>
    /// Never run: this and TakesOne exist for their IL.
    /// </summary>
    private static double ReadsTheRunningOne() => GameEngine.Current.Time.time;

    private static double TakesOne(GameEngine engine) => engine.Time.time;

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// A view is allowed whole by its outermost type's simple name, or by single member as
    /// "Type.Method"; a property's getter is listed as "get_Current".
    /// </summary>
    private static bool Allowed(MethodBase method)
    {
        var top = Outermost(method.DeclaringType!).Name;
        return Views.Contains(top) || Views.Contains(top + "." + method.Name);
    }

    /// <summary>Whether the method's body calls the running engine's getter, read opcode by opcode.</summary>
    private static bool ReadsCurrent(MethodBase method)
    {
        // Abstract and extern methods have no body, and so no reads.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return false;
        for (var i = 0; i < il.Length;)
        {
            var code = il[i] == 0xFE && i + 1 < il.Length ? (ushort)(0xFE00 | il[i + 1]) : il[i];
            // Leaves i at the operand, which the token read and the size switch below both rely
            // on.
            i += code > 0xFF ? 2 : 1;
            if (!AssemblyUses.TryOperand(code, out var operand)) return false;
            if (operand == OperandType.InlineMethod)
            {
                var token = BitConverter.ToInt32(il, i);
                try
                {
                    // The generic arguments let tokens that mention type parameters resolve.
                    // Constructors throw on GetGenericArguments, hence the IsGenericMethod check.
                    if (method.Module.ResolveMethod(token, GenericArgs(method.DeclaringType), method.IsGenericMethod ? method.GetGenericArguments() : null) == Current) return true;
                }
                catch (ArgumentException) { }
            }
            // Steps over the operand by its size; a switch with 3 targets takes 4 + 4 * 3 = 16
            // bytes.
            i += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return false;
    }

    /// <summary>
    /// ResolveMethod accepts null when the declaring type is not generic.
    /// </summary>
    private static Type[]? GenericArgs(Type? t) => t is { IsGenericType: true } ? t.GetGenericArguments() : null;
}
