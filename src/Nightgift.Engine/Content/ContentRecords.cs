using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>The key content writes for a member, where it is not the member's own name (`event`, `ads.fill`).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;

    /// <summary>How a problem with the value names it, where the key alone says too little.</summary>
    public string? What { get; init; }
}

/// <summary>The numbers a member takes; anything outside is an error naming the file and line.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public string? Problem(double value) =>
        value >= Min && value <= Max ? null
        : double.IsPositiveInfinity(Max) ? $"{Fmt(value)} is below {Fmt(Min)}"
        : $"{Fmt(value)} is not from {Fmt(Min)} to {Fmt(Max)}";

    private static string Fmt(double d) => d.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A plain type content files are made of (a timeline, a signal, a listener, a material file): the
/// binder sets its members by key, and its name says what a problem is about ("a signal has no 'x'").
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentRecordAttribute(string what) : Attribute
{
    public string What { get; } = what;
}

/// <summary>A value with a shape of its own, read by its converter: on a type (every value of it) or on one member.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentConverterAttribute(Type converter) : Attribute
{
    public Type Converter { get; } = converter;
}

/// <summary>Reads one value of its own shape; a wrong one is a <see cref="ContentException"/> naming the file and line.</summary>
internal interface IContentConverter
{
    object? Read(YamlNode node, BuildContext ctx, string what);
}

/// <summary>A record told where it was written once its keys are bound; it answers with what it still lacks, or null.</summary>
internal interface IContentRecord
{
    string? Bound(int line, BuildContext ctx);
}
