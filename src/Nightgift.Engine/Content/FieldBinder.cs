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
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    public static MemberInfo? FindMember(Type type, string name)
    {
        Dictionary<string, MemberInfo> map;
        lock (Members)
        {
            if (!Members.TryGetValue(type, out map!))
            {
                map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    if (!f.IsInitOnly) map[f.Name] = f;
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
                Members[type] = map;
            }
        }
        return map.TryGetValue(name, out var m) ? m : null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static object? GetMember(object target, MemberInfo m) =>
        m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    /// <summary>Sets every key of <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public static void Bind(object target, YamlMappingNode fields, BuildContext ctx)
    {
        var type = target.GetType();
        foreach (var (k, v) in fields.Children)
        {
            var key = Yaml.Scalar(k, ctx.File);
            var member = FindMember(type, key)
                ?? throw new ContentException(ctx.File, Yaml.Line(k), $"{ctx.ObjectPath}: {type.Name} has no field '{key}'");
            var mt = MemberType(member);
            var isRef = mt == typeof(GameObject) || mt == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(mt) || mt.IsInterface;
            // A placement's set: over its template: the later value wins over a reference still waiting.
            if (isRef) ctx.Refs.RemoveAll(r => ReferenceEquals(r.Owner, target) && r.Member == member);
            var waiting = ctx.Refs.Count;
            var value = Convert(v, mt, ctx, later => SetMember(target, member, later), $"{type.Name}.{key}");
            if (value is not Deferred) SetMember(target, member, value);
            else if (ctx.Refs.Count > waiting) ctx.Refs[^1] = ctx.Refs[^1] with { Owner = target, Member = member };
        }
    }

    /// <summary>A reference that is set once the whole scene exists.</summary>
    internal sealed class Deferred
    {
        public static readonly Deferred Instance = new();
    }

    public static object? Convert(YamlNode node, Type type, BuildContext ctx, Action<object?> assignLater, string what)
    {
        var file = ctx.File;
        if (node is YamlScalarNode { Value: "~" or "null" } && !type.IsValueType) return null;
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
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(type) || (type.IsInterface && node is YamlScalarNode))
        {
            ctx.Refs.Add(new PendingRef(Yaml.Scalar(node, file), type, assignLater, file, Yaml.Line(node), ctx.ObjectPath, what, ctx.Scope));
            return Deferred.Instance;
        }
        if (type == typeof(SceneEvent)) return BindEvent(node, ctx, what);
        if (type == typeof(Material) && node is YamlMappingNode matMap)
        {
            var m = new Material(ctx.ObjectPath);
            ContentFiles.BindMaterial(m, matMap, ctx);
            return m;
        }
        if (node is YamlScalarNode && ctx.Resources.CanLoad(type))
        {
            var path = Yaml.Scalar(node, file);
            if (path.Length == 0) return null;
            if (ctx.Resources.LoadUntyped(type, path) is { } loaded) return loaded;
            // A damaged font has been warned about; its text falls back to the default font.
            if (type == typeof(Text.FontAsset) && ctx.Resources.Find(path, ".ttf", ".otf") != null) return null;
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
                var index = i;
                list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                var v = Convert(seq.Children[i], elem, ctx, later => list[index] = later, what + "[" + i + "]");
                if (v is Deferred) deferredAny = true;
                else list[i] = v;
            }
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
            var obj = Activator.CreateInstance(type)!;
            Bind(obj, map, ctx);
            return obj;
        }
        throw new ContentException(file, Yaml.Line(node), $"{ctx.ObjectPath}: {what}: cannot read a value of kind {type.Name} here");
    }

    private static SceneEvent BindEvent(YamlNode node, BuildContext ctx, string what)
    {
        var ev = new SceneEvent();
        if (node is YamlScalarNode { Value: "" or null }) return ev;
        if (node is not YamlSequenceNode seq)
            throw new ContentException(ctx.File, Yaml.Line(node), $"{what}: expected a list of listeners");
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode m)
                throw new ContentException(ctx.File, Yaml.Line(item), $"{what}: a listener is {{ target, component, method, arg, enabled }}");
            string? target = null, component = null, method = null, arg = null;
            var enabled = true;
            foreach (var (k, v) in m.Children)
            {
                switch (Yaml.Scalar(k, ctx.File))
                {
                    case "target": target = Yaml.Scalar(v, ctx.File); break;
                    case "component": component = Yaml.Scalar(v, ctx.File); break;
                    case "method": method = Yaml.Scalar(v, ctx.File); break;
                    case "arg": arg = Yaml.Scalar(v, ctx.File); break;
                    case "enabled": enabled = Yaml.Bool(v, ctx.File, what + ".enabled"); break;
                    default: throw new ContentException(ctx.File, Yaml.Line(k), $"{what}: a listener has no '{Yaml.Scalar(k, ctx.File)}'");
                }
            }
            if (target == null || component == null || method == null)
                throw new ContentException(ctx.File, Yaml.Line(item), $"{ctx.ObjectPath}: {what}: a listener needs target, component and method");
            ctx.Listeners.Add(new PendingListener(ev, target, component, method, arg, enabled, ctx.File, Yaml.Line(item), ctx.ObjectPath, what, ctx.Scope));
        }
        return ev;
    }
}

internal sealed record PendingRef(string Path, Type Type, Action<object?> Assign, string File, int Line, string ObjectPath, string What, GameObject? Scope)
{
    /// <summary>The object and field it will be written to, when it is a field's value.</summary>
    public object? Owner { get; init; }
    public MemberInfo? Member { get; init; }
}

internal sealed record PendingListener(SceneEvent Event, string Target, string Component, string Method, string? Arg, bool Enabled,
    string File, int Line, string ObjectPath, string What, GameObject? Scope);
