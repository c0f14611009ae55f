// Two folders laid out like the engine's, for the layer rule to read: each type of the lower one uses the
// higher one in one way that only the compiled code shows (the test reads this assembly).
#pragma warning disable CS0169, CS0649, IDE0051, IDE0052
namespace Nightgift.Tests.Engine.Layering.High
{
    public class Part
    {
        public int value;
        public static string Name() => nameof(Part);
    }

    public interface IPart;

    [AttributeUsage(AttributeTargets.All)]
    public sealed class PartAttribute : Attribute;
}

namespace Nightgift.Tests.Engine.Layering.Low
{
    using Nightgift.Tests.Engine.Layering.High;

    /// <summary>
    /// The reference sits only in the type of a private field that no method touches, which is why
    /// the unused-member warnings are switched off above.
    /// </summary>
    public class ByField { private Part? _part; }

    public class ByBase : Part;

    public class ByInterface : IPart;

    /// <summary>
    /// Make returns object, so its signature hides Part; only the constructor call in the body
    /// shows it.
    /// </summary>
    public static class ByConstruction { public static object Make() => new Part(); }

    public static class ByStaticCall { public static int Length() => Part.Name().Length; }

    /// <summary>
    /// The parameter is object too: Part appears in the cast and in the field read, not in the
    /// signature.
    /// </summary>
    public static class ByFieldRead { public static int Read(object o) => ((Part)o).value; }

    public static class ByParameter { public static void Take(Part? part) { } }

    /// <summary>
    /// The call to Part sits in the lambda, so a search of Later's own body alone would miss it.
    /// </summary>
    public static class ByLambda { public static Func<int> Later() => () => Part.Name().Length; }

    public static class ByTypeOf { public static Type Of() => typeof(Part); }

    public static class ByGenericArgument { public static int Count(List<Part> parts) => parts.Count; }

    public static class ByConstraint { public static bool Is<T>(T t) where T : IPart => t != null; }

    [Part]
    public sealed class ByAttribute;

    /// <summary>
    /// This attribute belongs to the lower folder itself, so applying it is no crossing; only a
    /// Type value handed to it can be.
    /// </summary>
    [AttributeUsage(AttributeTargets.All)]
    public sealed class NoteAttribute(Type type, LowKind kind = LowKind.Plain) : Attribute
    {
        public Type Type { get; } = type;
        public LowKind Kind { get; } = kind;
    }

    /// <summary>
    /// With byte as its base, a stored attribute argument of this kind takes one byte instead of
    /// four, which a reader decoding the arguments must know.
    /// </summary>
    public enum LowKind : byte { Plain, Marked }

    [Note(typeof(Part), LowKind.Marked)]
    public sealed class ByAttributeArgument;

    /// <summary>
    /// Only the catch clause names the higher type; no instruction in the try block or signature
    /// does.
    /// </summary>
    public static class ByCatch
    {
        public static bool Run(Action a)
        {
            try { a(); return true; }
            catch (PartException) { return false; }
        }
    }

    /// <summary>
    /// The counterexample: it uses nothing of the higher folder.
    /// </summary>
    public static class Clean { public static int Two() => 2; }
}

namespace Nightgift.Tests.Engine.Layering.High
{
    public sealed class PartException : Exception;
}
