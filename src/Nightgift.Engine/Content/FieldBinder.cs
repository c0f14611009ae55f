/*
 * Turns parsed YAML into values and sets them on objects by reflection. Bind and BindSection look
 * up each key in a per-type member table and hand the value to BindMember, which gets it from
 * Convert; Convert calls back into Bind for nested objects, so the two recurse. Scene objects may
 * not exist yet, so references, listeners and array refills are queued on the shared BuildContext,
 * and the code that owns the context has to resolve references before it runs AfterResolve. Bad
 * content throws ContentException with its file and line, which BindSection alone turns into a
 * warning.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>Sets public fields of behaviours and data records from content values.</summary>
internal static class FieldBinder
{
    /// <summary>
    /// Static, so shared by every build and guarded by locking the dictionary itself. A type's
    /// table is filled before it is stored and not changed afterwards, which lets callers read it
    /// outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Bindable>> Members = new();
    private static readonly Dictionary<Type, (IContentConverter? Converter, ContentRecordAttribute? Record)> TypeKinds = new();

    /// <summary>The member content sets by this key: its <see cref="ContentKeyAttribute"/>, or its own name.</summary>
    public static MemberInfo? FindMember(Type type, string name) => MembersOf(type).TryGetValue(name, out var m) ? m.Member : null;

    /// <summary>A member content sets, with what its attributes say, read once per type.</summary>
    private sealed record Bindable(MemberInfo Member, Type Type, IContentConverter? Converter, ContentRangeAttribute? Range, string? What);

    private static Dictionary<string, Bindable> MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, Bindable>(StringComparer.Ordinal);
            // Readonly fields are left out, so a key naming one is reported as unknown.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly) map[KeyOf(f)] = Describe(f);
            // Properties come second and use TryAdd, so a field keeps its key when a property
            // claims the same one. Indexers and properties without a public setter are left out.
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) map.TryAdd(KeyOf(p), Describe(p));
            Members[type] = map;
            return map;
        }
    }

    private static string KeyOf(MemberInfo m) => m.GetCustomAttribute<ContentKeyAttribute>()?.Key ?? m.Name;

    /// <summary>
    /// The converter is created once per member and reused for every value, so it needs a
    /// parameterless constructor and must keep no state between reads.
    /// </summary>
    private static Bindable Describe(MemberInfo m) => new(m, MemberType(m),
        m.GetCustomAttribute<ContentConverterAttribute>() is { } a ? (IContentConverter)Activator.CreateInstance(a.Converter)! : null,
        m.GetCustomAttribute<ContentRangeAttribute>(), m.GetCustomAttribute<ContentKeyAttribute>()?.What);

    /// <summary>The keys a record takes, in the order it declares them.</summary>
    public static string Keys(Type type) => string.Join(", ", MembersOf(type).Keys);

    private static IContentConverter? ConverterOf(Type type) => KindOf(type).Converter;

    private static ContentRecordAttribute? RecordOf(Type type) => KindOf(type).Record;

    private static (IContentConverter? Converter, ContentRecordAttribute? Record) KindOf(Type type)
    {
        lock (TypeKinds)
        {
            // Plain types are stored too, with both parts null, so their attributes are looked up
            // only once.
            if (TypeKinds.TryGetValue(type, out var k)) return k;
            // With inherit off, a subclass does not take over its base's converter or record name;
            // it must carry its own attribute.
            k = (type.GetCustomAttribute<ContentConverterAttribute>(inherit: false) is { } a ? (IContentConverter)Activator.CreateInstance(a.Converter)! : null,
                type.GetCustomAttribute<ContentRecordAttribute>(inherit: false));
            TypeKinds[type] = k;
            return k;
        }
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static object? GetMember(object target, MemberInfo m) =>
        m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    /// <summary>Sets every key of <paramref name="fields"/> on <paramref name="target"/>; a record then says what it still lacks.</summary>
    /// <param name="skip">A key the caller has read already (a track's kind).</param>
    public static void Bind(object target, YamlMappingNode fields, BuildContext ctx, string? skip = null)
    {
        // The runtime type is used, so a subclass's own members can be set even when the caller
        // knows only the base.
        var type = target.GetType();
        var record = RecordOf(type);
        var members = MembersOf(type);
        // Keys apply in file order and the first bad one throws, leaving the members before it
        // already set.
        foreach (var (k, v) in fields.Children)
        {
            var key = Yaml.Scalar(k, ctx.File);
            if (key == skip) continue;
            if (!members.TryGetValue(key, out var member))
                throw new ContentException(ctx.File, Yaml.Line(k), record != null
                    ? $"{record.What} has no '{key}' ({Keys(type)})"
                    : $"{ctx.ObjectPath}: {type.Name} has no field '{key}'");
            // The name used in messages: the key's What if given, the bare key for a record,
            // otherwise type and key, as in "AudioSource.volume".
            BindMember(target, member, v, ctx, member.What ?? (record != null ? key : $"{type.Name}.{key}"));
        }
        // Runs after all keys, but references are still waiting then, so Bound cannot expect those
        // members to be set.
        if (target is IContentRecord r && r.Bound(Yaml.Line(fields), ctx) is { } lacking)
            throw new ContentException(ctx.File, Yaml.Line(fields), lacking);
    }

    /// <summary>
    /// Sets the keys of one section of a settings file (members keyed "section.key"): a wrong value or
    /// an unknown key is one warning naming it, and the other keys still apply.
    /// </summary>
    public static void BindSection(object target, string section, YamlMappingNode map, BuildContext ctx, Core.EngineLog log)
    {
        var members = MembersOf(target.GetType());
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, ctx.File);
            // Section "ads" with key "fill" looks up the member keyed "ads.fill".
            var name = section + "." + key;
            try
            {
                if (members.TryGetValue(name, out var member)) BindMember(target, member, v, ctx, name);
                else log.Warning($"{ctx.File}:{Yaml.Line(k)}: {section} has no setting '{key}'; ignored.");
            }
            catch (ContentException e)
            {
                // The default survives because BindMember converts and range-checks a value before
                // setting it.
                log.Warning($"Services settings {e.Message}; {name} keeps its default.");
            }
        }
    }

    private static void BindMember(object target, Bindable bound, YamlNode v, BuildContext ctx, string what)
    {
        var member = bound.Member;
        var mt = bound.Type;
        // Say a template queued a reference for this member and the placement now writes ~. Were
        // the old entry left in Refs, resolving it later would overwrite the null.
        var isRef = mt == typeof(GameObject) || mt == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(mt) || mt.IsInterface;
        // A placement's set: over its template: the later value wins over a reference still waiting.
        if (isRef) ctx.Refs.RemoveAll(r => ReferenceEquals(r.Owner, target) && r.Member == member);
        // Remembered to tell whether the conversion really queued a reference.
        var waiting = ctx.Refs.Count;
        // A converter on the member wins over one on its type and over all the built-in readings.
        var value = bound.Converter is { } own ? own.Read(v, ctx, what) : Convert(v, mt, ctx, later => SetMember(target, member, later), what);
        if (value is Deferred)
        {
            // Convert queues the reference as its last act before returning Deferred, so the
            // newest entry is this member's. Stamping it with owner and member is what lets a
            // later value find and remove it.
            if (ctx.Refs.Count > waiting) ctx.Refs[^1] = ctx.Refs[^1] with { Owner = target, Member = member };
            return;
        }
        // With a range of 0 to 1, a value of 1.5 throws "1.5 is not from 0 to 1". NaN fails the
        // comparison and is refused as well; values that are not numbers skip the check.
        if (bound.Range is { } range && Number(value) is { } n && range.Problem(n) is { } outside)
            throw new ContentException(ctx.File, Yaml.Line(v), $"{what}: {outside}");
        SetMember(target, member, value);
    }

    /// <summary>
    /// A nullable number arrives boxed as its plain type, so it is matched here too; null gives
    /// null.
    /// </summary>
    private static double? Number(object? v) => v switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        _ => null,
    };

    /// <summary>A reference that is set once the whole scene exists.</summary>
    internal sealed class Deferred
    {
        /// <summary>
        /// A marker distinct from null, since null is a real value that must be set at once.
        /// </summary>
        public static readonly Deferred Instance = new();
    }

    /// <summary>
    /// The first matching test wins, so the order matters. A caller must check for Deferred before
    /// using the result; assignLater is then called with the object once it is found.
    /// </summary>
    public static object? Convert(YamlNode node, Type type, BuildContext ctx, Action<object?> assignLater, string what)
    {
        var file = ctx.File;
        // Comes before converters and references, so neither sees a written null. A non-nullable
        // value type goes on to its own reader instead.
        if (node is YamlScalarNode { Value: "~" or "null" } && (!type.IsValueType || Nullable.GetUnderlyingType(type) != null)) return null;
        // The tests below compare exact types, so float? has to be read as float.
        if (Nullable.GetUnderlyingType(type) is { } under) return Convert(node, under, ctx, assignLater, what);
        if (ConverterOf(type) is { } own) return own.Read(node, ctx, what);
        if (type == typeof(string)) return Yaml.Scalar(node, file);
        if (type == typeof(float)) return Yaml.Float(node, file, what);
        if (type == typeof(double)) return Yaml.Double(node, file, what);
        if (type == typeof(int)) return Yaml.Int(node, file, what);
        if (type == typeof(long)) return Yaml.Long(node, file, what);
        if (type == typeof(bool)) return Yaml.Bool(node, file, what);
        if (type.IsEnum) return Yaml.Enum(node, type, file, what);
        if (type == typeof(Vector2)) return Yaml.Vec2(node, file, what);
        if (type == typeof(Vector3)) return Yaml.Vec3(node, file, what);
        if (type == typeof(Quaternion)) return MathX.Euler(Yaml.Vec3(node, file, what));
        if (type == typeof(Color)) return Yaml.Color(node, file, what);
        // An interface counts as a reference only when written as a scalar; a mapping or list for
        // one falls through to the error at the end.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(type) || (type.IsInterface && node is YamlScalarNode))
        {
            // Path and scope are captured now because the context's ObjectPath and Scope can
            // change before references resolve.
            ctx.Refs.Add(new PendingRef(Yaml.Scalar(node, file), type, assignLater, file, Yaml.Line(node), ctx.ObjectPath, what, ctx.Scope));
            return Deferred.Instance;
        }
        if (type == typeof(SceneEvent)) return BindEvent(node, ctx, what);
        // A mapping makes a new material on the spot; a scalar falls through to be loaded as a
        // resource path.
        if (type == typeof(Material) && node is YamlMappingNode matMap)
        {
            var m = new Material(ctx.ObjectPath);
            ContentFiles.BindMaterial(m, matMap, ctx);
            return m;
        }
        // Must precede the plain-class case: a dictionary has a parameterless constructor too, and
        // its keys would be taken for member names.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (node is not YamlMappingNode dm) throw new ContentException(file, Yaml.Line(node), $"{what}: expected a mapping of names to values");
            var valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var (dk, dv) in dm.Children)
            {
                var name = Yaml.Scalar(dk, file);
                dict[name] = Convert(dv, valueType, ctx, _ => throw new ContentException(file, Yaml.Line(dv), $"{what}.{name}: a mapping's values cannot refer to scene objects"), what + "." + name);
            }
            return dict;
        }
        if (node is YamlScalarNode && ctx.Resources.CanLoad(type))
        {
            var path = Yaml.Scalar(node, file);
            // An empty path means no resource and is not an error.
            if (path.Length == 0) return null;
            if (ctx.Resources.LoadUntyped(type, path) is { } loaded) return loaded;
            // A damaged font or sound has been warned about: its text falls back to the default font, it plays silence.
            if (ctx.Resources.IsDamaged(type, path)) return null;
            throw new ContentException(file, Yaml.Line(node), $"{ctx.ObjectPath}: {what}: no resource '{path}' of kind {type.Name}");
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (node is not YamlSequenceNode seq)
                throw new ContentException(file, Yaml.Line(node), $"{what}: expected a list");
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
            var deferredAny = false;
            for (var i = 0; i < seq.Children.Count; i++)
            {
                // A for loop's variable is shared by its closures; without this copy, late
                // references in a two-item list would all write to index 2, past the end.
                var index = i;
                // Holds the slot so a late write has an index to land on and order is kept. A list
                // of value types refuses null, hence the default instance.
                list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                var v = Convert(seq.Children[i], elem, ctx, later => list[index] = later, what + "[" + i + "]");
                if (v is Deferred) deferredAny = true;
                else list[i] = v;
            }
            // Late references write into this same list, so it can be handed out with slots still
            // null. An array is a separate copy and needs the refill below.
            if (!type.IsArray) return list;
            var array = Array.CreateInstance(elem, list.Count);
            list.CopyTo(array, 0);
            if (deferredAny)
            {
                // Array elements resolve after the array exists: copy again once they have.
                ctx.AfterResolve.Add(() => { list.CopyTo(array, 0); });
            }
            return array;
        }
        if (node is YamlMappingNode map && type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // A new object replaces whatever the member held, so keys left out take the class's
            // defaults, not the earlier values.
            var obj = Activator.CreateInstance(type)!;
            Bind(obj, map, ctx);
            return obj;
        }
        // Reached when a record is not written as a mapping; listing its keys says more than the
        // general error.
        if (RecordOf(type) is { } record)
            throw new ContentException(file, Yaml.Line(node), $"{what}: {record.What} is a mapping ({Keys(type)})");
        throw new ContentException(file, Yaml.Line(node), $"{ctx.ObjectPath}: {what}: cannot read a value of kind {type.Name} here");
    }

    private static SceneEvent BindEvent(YamlNode node, BuildContext ctx, string what)
    {
        var ev = new SceneEvent();
        // A key with nothing after it is an event without listeners.
        if (node is YamlScalarNode { Value: "" or null }) return ev;
        if (node is not YamlSequenceNode seq)
            throw new ContentException(ctx.File, Yaml.Line(node), $"{what}: expected a list of listeners");
        for (var i = 0; i < seq.Children.Count; i++)
        {
            // The same record a timeline's signal lists: one reading of a listener for every kind of file.
            var l = (ListenerSpec)Convert(seq.Children[i], typeof(ListenerSpec), ctx, static _ => { }, $"{what}[{i}]")!;
            // Targets may not be built yet, so the event is returned empty and kept in the entry
            // to receive its listener later.
            ctx.Listeners.Add(new PendingListener(ev, l.target, l.component, l.method, l.arg, l.enabled, ctx.File, l.Line, ctx.ObjectPath, what, ctx.Scope));
        }
        return ev;
    }
}

/// <summary>
/// A reference waiting for its object, with all that is needed to find it, assign it and report a
/// failure. Owner and Member stay null for a list's elements, which are reached through Assign
/// alone.
/// </summary>
internal sealed record PendingRef(string Path, Type Type, Action<object?> Assign, string File, int Line, string ObjectPath, string What, GameObject? Scope)
{
    /// <summary>The object and field it will be written to, when it is a field's value.</summary>
    public object? Owner { get; init; }
    public MemberInfo? Member { get; init; }
}

/// <summary>
/// A listener waiting for its target. Scope is the template instance its path starts from, null for
/// a scene-level path.
/// </summary>
internal sealed record PendingListener(SceneEvent Event, string Target, string Component, string Method, string? Arg, bool Enabled,
    string File, int Line, string ObjectPath, string What, GameObject? Scope);
