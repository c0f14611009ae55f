/*
 * Turns a scene file or a template into a tree of game objects, in two stages. The first walks the
 * YAML: BuildObject makes an object, ApplyObjectKeys reads its keys, and children and placed
 * templates lead back into BuildObject. The second is Resolve, which must wait for the whole tree
 * because a path may name an object written further down. One BuildContext is shared by both
 * stages: it holds the current file, scope and object path, which methods change and then put
 * back, and the pending references, listeners and built components that Resolve works through.
 */
using System.Numerics;
using System.Reflection;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>A scene built from its content file: detached roots ready to be brought to life.</summary>
public sealed class SceneData
{
    /// <summary>
    /// The name LoadScene was asked for, without the "Scenes/" folder.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>
    /// The list the build context filled, in the order the objects stand in the file; empty when
    /// the scene has no objects key.
    /// </summary>
    public required List<GameObject> Roots { get; init; }
    /// <summary>
    /// Keeps the values of a new RenderSettings for a scene without a settings key.
    /// </summary>
    public required RenderSettings Settings { get; init; }
}

/// <summary>Builds objects from content: scenes, templates and their references and listeners.</summary>
public static class SceneBuilder
{
    /// <summary>
    /// A resource path without its extension: "Intro" gives "Scenes/Intro".
    /// </summary>
    public static string ScenePath(string name) => "Scenes/" + name;

    /// <summary>
    /// Looks only for the file and does not parse it, so LoadScene can still throw for a name that
    /// passes here. A null or empty name gives false without a search.
    /// </summary>
    public static bool SceneExists(ResourceStore res, string name) =>
        !string.IsNullOrEmpty(name) && res.Find(ScenePath(name), ".yaml") != null;

    /// <summary>Reads and builds a scene; throws <see cref="ContentException"/> naming file and line.</summary>
    public static SceneData LoadScene(ResourceStore res, string name)
    {
        var node = ContentFile.Parse(res, ScenePath(name), out var display)
            ?? throw new ContentException(display, 0, $"there is no scene named '{name}'");
        var root = node as YamlMappingNode
            ?? throw new ContentException(display, 1, "a scene is a mapping with 'objects' (and optionally 'settings')");
        var ctx = new BuildContext(res, display);
        var settings = new RenderSettings();
        foreach (var (k, v) in root.Children)
        {
            // Keys are handled in the order they are written, and either may come first, as
            // nothing in settings depends on the objects or the other way round.
            switch (Yaml.Scalar(k, display))
            {
                case "settings":
                    if (v is not YamlMappingNode sm) throw new ContentException(display, Yaml.Line(v), "settings must be a mapping");
                    FieldBinder.Bind(settings, sm, ctx);
                    break;
                case "objects":
                    if (v is not YamlSequenceNode seq) throw new ContentException(display, Yaml.Line(v), "objects must be a list");
                    foreach (var item in seq.Children)
                    {
                        if (item is not YamlMappingNode om) throw new ContentException(display, Yaml.Line(item), "each object is a mapping");
                        // The empty parent path makes this object's own name the start of the path
                        // shown in messages.
                        ctx.SceneRoots.Add(BuildObject(om, ctx, ""));
                    }
                    break;
                // Accepted and skipped: the value is not read, and the scene's name stays the one
                // passed in.
                case "scene": break;
                default: throw new ContentException(display, Yaml.Line(k), $"a scene has no '{Yaml.Scalar(k, display)}' (expected settings, objects)");
            }
        }
        // Must follow the loop: a reference in the first object may point at the last one, which
        // is in SceneRoots only now.
        Resolve(ctx);
        return new SceneData { Name = name, Roots = ctx.SceneRoots, Settings = settings };
    }

    /// <summary>Builds one instance of a template; scene-level paths in it resolve against the running world.</summary>
    public static GameObject Instantiate(Template template, ResourceStore res, IReadOnlyList<GameObject>? worldRoots)
    {
        // Messages name the template's file, and the running world's roots are passed along
        // because this context gets no scene roots of its own here.
        var ctx = new BuildContext(res, template.File) { WorldRoots = worldRoots };
        // Without a placement only the template's own keys apply, and the object keeps the name
        // the template gives it. The object is returned without a parent; placing it in the world
        // is up to the caller.
        var obj = BuildTemplate(template, null, ctx, "", 0);
        Resolve(ctx);
        return obj;
    }

    /// <summary>
    /// Builds one object with all its descendants, from a template if the mapping has that key. The
    /// parent path serves only to name the object in messages; attaching the result to a parent is
    /// the caller's job.
    /// </summary>
    internal static GameObject BuildObject(YamlMappingNode node, BuildContext ctx, string parentPath)
    {
        // Looked up ahead of the other keys, so it decides the route wherever it stands in the
        // mapping.
        var templateNode = Yaml.Get(node, "template");
        if (templateNode != null)
        {
            var path = Yaml.Scalar(templateNode, ctx.File);
            var t = ctx.Resources.Load<Template>(path)
                ?? throw new ContentException(ctx.File, Yaml.Line(templateNode), $"there is no template '{path}' (Resources/{path}.yaml)");
            return BuildTemplate(t, node, ctx, parentPath, Yaml.Line(templateNode));
        }
        // Read before the other keys because the object path is made from it, and a problem in any
        // of those keys may have to quote that path.
        var name = Yaml.Get(node, "name") is { } n ? Yaml.Scalar(n, ctx.File) : "GameObject";
        var obj = new GameObject(name);
        var savedPath = ctx.ObjectPath;
        // For a parent path "Canvas" and the name "Title" this gives "Canvas/Title"; a root is
        // just "Title".
        ctx.ObjectPath = parentPath.Length == 0 ? name : parentPath + "/" + name;
        ApplyObjectKeys(obj, node, ctx, allowTemplateKeys: false);
        ctx.ObjectPath = savedPath;
        return obj;
    }

    /// <summary>
    /// Applies two sets of keys to one object: first those of the template's root, then those of
    /// the placement, so that where both set the same thing the placement wins. Placement is null
    /// for a template instantiated by itself. The placing line is used only to report a cycle.
    /// </summary>
    private static GameObject BuildTemplate(Template t, YamlMappingNode? placement, BuildContext ctx, string parentPath, int placedAt)
    {
        // A template that places itself, directly or through others, would never finish.
        if (ctx.Templates.Contains(t.Path))
        {
            // The stack lists the innermost template first, so it is reversed, and templates
            // outside the loop are dropped. If C places A, A places B and B places A, the message
            // reads "A -> B -> A".
            var chain = ctx.Templates.Reverse().SkipWhile(p => p != t.Path).Append(t.Path);
            throw new ContentException(ctx.File, placedAt, "a template includes itself: " + string.Join(" -> ", chain));
        }
        ctx.Templates.Push(t.Path);
        var savedFile = ctx.File;
        var savedScope = ctx.Scope;
        var savedPath = ctx.ObjectPath;
        var rootName = Yaml.Get(t.Root, "name") is { } rn ? Yaml.Scalar(rn, t.File) : "GameObject";
        // The placement's name belongs to the placing file, so a bad one is reported there and not
        // in the template.
        if (placement != null && Yaml.Get(placement, "name") is { } pn) rootName = Yaml.Scalar(pn, savedFile);
        var obj = new GameObject(rootName);
        // From here until they are put back, File and Scope describe the template and its new
        // instance, so problems in the template's keys name the template's file and nested objects
        // are built within this scope.
        ctx.File = t.File;
        ctx.Scope = obj;
        ctx.ObjectPath = parentPath.Length == 0 ? rootName : parentPath + "/" + rootName;
        var instancePath = ctx.ObjectPath;
        ApplyObjectKeys(obj, t.Root, ctx, allowTemplateKeys: false);
        // The template's own name key has just overwritten the name chosen above. If the template
        // says "Button" and the placement says "Play", the object is "Button" at this point and
        // "Play" after it.
        obj.name = rootName;
        // Put back before the placement is read, because its keys were written in the placing file
        // and belong to the scope around the instance.
        ctx.File = savedFile;
        ctx.Scope = savedScope;
        if (placement != null)
        {
            ctx.ObjectPath = instancePath;
            ApplyObjectKeys(obj, placement, ctx, allowTemplateKeys: true);
        }
        ctx.ObjectPath = savedPath;
        ctx.Templates.Pop();
        return obj;
    }

    /// <summary>
    /// Applies a mapping's keys to an existing object, in written order. With allowTemplateKeys the
    /// mapping is a placement: its template key is passed over, as BuildObject has already followed
    /// it, and set is accepted. Otherwise either key ends in the error below, unless a component is
    /// registered under it.
    /// </summary>
    private static void ApplyObjectKeys(GameObject obj, YamlMappingNode node, BuildContext ctx, bool allowTemplateKeys)
    {
        var file = ctx.File;
        foreach (var (k, v) in node.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "name": obj.name = Yaml.Scalar(v, file); break;
                case "template" when allowTemplateKeys: break;
                case "tag": obj.tag = Yaml.Scalar(v, file); break;
                case "active": obj.SetActiveSilently(Yaml.Bool(v, file, "active")); break;
                case "position": obj.transform.localPosition = Yaml.Vec3(v, file, "position"); break;
                case "rotation": obj.transform.localEulerAngles = Yaml.Vec3(v, file, "rotation"); break;
                // A single number scales evenly: `scale: 2` gives (2, 2, 2), and anything but a
                // scalar is read as a vector.
                case "scale": obj.transform.localScale = v is YamlScalarNode ? new Vector3(Yaml.Float(v, file, "scale")) : Yaml.Vec3(v, file, "scale"); break;
                // Cases are tried from top to bottom, so the fixed names above win over a
                // component registered under the same key, while such a component would win over
                // the names below.
                case var _ when TypeRegistry.ForObjectKey(key) is { } keyed: BindKeyed(obj, keyed, v, ctx); break;
                case "components":
                    if (v is not YamlSequenceNode cs) throw new ContentException(file, Yaml.Line(v), "components must be a list");
                    foreach (var c in cs.Children) AddComponent(obj, c, ctx);
                    break;
                case "children":
                    if (v is not YamlSequenceNode ch) throw new ContentException(file, Yaml.Line(v), "children must be a list");
                    foreach (var c in ch.Children)
                    {
                        if (c is not YamlMappingNode cm) throw new ContentException(file, Yaml.Line(c), "each child is a mapping");
                        // A placement's children come in here too, and join those the template has
                        // already made.
                        var child = BuildObject(cm, ctx, ctx.ObjectPath);
                        obj.AttachChildDetached(child);
                    }
                    break;
                case "set" when allowTemplateKeys:
                    // The template's own objects all exist by now, but a child added by this same
                    // placement can be reached only if its children key stands before set.
                    ApplyOverrides(obj, v, ctx);
                    break;
                default:
                    throw new ContentException(file, Yaml.Line(k), $"{ctx.ObjectPath}: an object has no '{key}'" +
                        (allowTemplateKeys ? "" : " (expected name, tag, active, position, rotation, scale, rect, components, children, or template with set)"));
            }
        }
    }

    /// <summary>`set:` on a placed template: { "Child/Path": { active: false, Component: { field: value } } }.</summary>
    private static void ApplyOverrides(GameObject instance, YamlNode v, BuildContext ctx)
    {
        if (v is not YamlMappingNode map) throw new ContentException(ctx.File, Yaml.Line(v), "set must be a mapping of object paths");
        var savedPath = ctx.ObjectPath;
        foreach (var (k, body) in map.Children)
        {
            var path = Yaml.Scalar(k, ctx.File);
            // The path starts at the instance, not at the scene, and a path that leads nowhere is
            // an error, so renaming an object inside a template breaks the placements that
            // override it.
            var target = instance.FindChild(path)
                ?? throw new ContentException(ctx.File, Yaml.Line(k), $"{savedPath}: the template has no object '{path}'");
            if (body is not YamlMappingNode bm) throw new ContentException(ctx.File, Yaml.Line(body), "an override is a mapping");
            ctx.ObjectPath = target.Path;
            foreach (var (ck, cv) in bm.Children)
            {
                var cname = Yaml.Scalar(ck, ctx.File);
                // Each fixed key ends in continue, which moves on to the next key of this
                // override; whatever leaves the switch is taken as the name of a component type.
                switch (cname)
                {
                    case "active": target.SetActiveSilently(Yaml.Bool(cv, ctx.File, "active")); continue;
                    case "position": target.transform.localPosition = Yaml.Vec3(cv, ctx.File, "position"); continue;
                    case "rotation": target.transform.localEulerAngles = Yaml.Vec3(cv, ctx.File, "rotation"); continue;
                    case "scale": target.transform.localScale = cv is YamlScalarNode ? new Vector3(Yaml.Float(cv, ctx.File, "scale")) : Yaml.Vec3(cv, ctx.File, "scale"); continue;
                    case "name": target.name = Yaml.Scalar(cv, ctx.File); continue;
                    case "tag": target.tag = Yaml.Scalar(cv, ctx.File); continue;
                    case var _ when TypeRegistry.ForObjectKey(cname) is { } keyed: BindKeyed(target, keyed, cv, ctx); continue;
                }
                var type = FindType(cname, ctx, ck);
                // A component named by its type must already be on the object, as set changes
                // components and does not add them. An object key such as `rect` goes through
                // BindKeyed above, which does make a missing one.
                var comp = target.GetComponent(type)
                    ?? throw new ContentException(ctx.File, Yaml.Line(ck), $"{target.Path} has no {cname} to override");
                if (cv is YamlMappingNode fm) FieldBinder.Bind(comp, fm, ctx);
            }
        }
        ctx.ObjectPath = savedPath;
    }

    /// <summary>
    /// Turns a written name into a type that is certain to be a Behaviour, which the casts in
    /// AddComponent rely on. A registered type of another kind is reported as if it did not exist.
    /// </summary>
    private static Type FindType(string name, BuildContext ctx, YamlNode at)
    {
        if (TypeRegistry.IsAmbiguous(name))
            throw new ContentException(ctx.File, Yaml.Line(at), $"'{name}' names more than one kind of component; write its full name");
        var type = TypeRegistry.Find(name);
        if (type == null || !typeof(Behaviour).IsAssignableFrom(type))
            throw new ContentException(ctx.File, Yaml.Line(at), $"{ctx.ObjectPath}: there is no component '{name}'");
        return type;
    }

    /// <summary>
    /// Takes one entry of a components list, either a bare type name or a mapping with exactly one
    /// key, the type, whose value holds the fields. Two keys in one entry are an error, as the
    /// second would usually be a field with too little indentation.
    /// </summary>
    private static void AddComponent(GameObject obj, YamlNode entry, BuildContext ctx)
    {
        string typeName;
        YamlNode? fields = null;
        YamlNode at = entry;
        switch (entry)
        {
            case YamlScalarNode s: typeName = s.Value ?? ""; break;
            case YamlMappingNode m when m.Children.Count == 1:
                var (k, v) = m.Children.First();
                typeName = Yaml.Scalar(k, ctx.File);
                fields = v;
                // Later messages then point at the type's name.
                at = k;
                break;
            default:
                throw new ContentException(ctx.File, Yaml.Line(entry), $"{ctx.ObjectPath}: a component is written `- Type` or `- Type: {{ field: value }}`");
        }
        var type = FindType(typeName, ctx, at);
        // One to an object: listing it again sets the one its key made.
        var existing = TypeRegistry.IsObjectKeyed(type) ? obj.GetComponent(type) as Behaviour : null;
        Behaviour comp;
        if (existing != null) comp = existing;
        else
        {
            // Activator needs a public constructor without parameters; checking first gives an
            // error with file and line in place of a reflection exception.
            if (type.GetConstructor(Type.EmptyTypes) == null)
                throw new ContentException(ctx.File, Yaml.Line(at), $"{typeName} cannot be created from content");
            comp = (Behaviour)Activator.CreateInstance(type)!;
            obj.AddComponent(comp);
        }
        // Noted with the file, line and path that apply now, since the context will have moved on
        // when Resolve checks the component.
        ctx.Built.Add((comp, ctx.File, Yaml.Line(at), ctx.ObjectPath));
        // `- Type:` with nothing after it parses as an empty scalar and counts as having no
        // fields; other text or a list is refused.
        if (fields is YamlMappingNode fm) FieldBinder.Bind(comp, fm, ctx);
        else if (fields is not null and not YamlScalarNode { Value: "" or null })
            throw new ContentException(ctx.File, Yaml.Line(fields), $"{typeName}: fields are a mapping");
    }

    /// <summary>A component written as a key of its object (`rect:`): made first among its components if not there, then read by itself.</summary>
    private static void BindKeyed(GameObject obj, Type type, YamlNode v, BuildContext ctx)
    {
        // An existing component is read into again, which is how a placement or a set entry
        // changes the one its template made. A type registered under an object key has to
        // implement IObjectKey, or the cast at the end fails.
        if (obj.GetComponent(type) is not Behaviour comp)
        {
            comp = (Behaviour)Activator.CreateInstance(type)!;
            // Once added, it is moved to the front of Behaviours. With two such keys the later one
            // ends up first: `a:` then `b:` gives b, a.
            obj.AddComponent(comp);
            // It comes first, as the other components read it.
            obj.Behaviours.Remove(comp);
            obj.Behaviours.Insert(0, comp);
        }
        ((IObjectKey)comp).BindKey(v, ctx);
    }

    /// <summary>Sets every reference and listener, then checks required fields.</summary>
    internal static void Resolve(BuildContext ctx)
    {
        // Each reference carries its own file, line and object path, because the context no longer
        // stands where the reference was written.
        foreach (var r in ctx.Refs)
        {
            var obj = FindPath(r.Path, r.Scope, ctx)
                ?? throw new ContentException(r.File, r.Line, $"{r.ObjectPath}: {r.What} refers to '{r.Path}', which does not exist");
            object? value;
            // GameObject and Transform are taken from the object directly; only other types are
            // searched for among its components.
            if (r.Type == typeof(GameObject)) value = obj;
            else if (r.Type == typeof(Transform)) value = obj.transform;
            else value = obj.GetComponent(r.Type)
                ?? throw new ContentException(r.File, r.Line, $"{r.ObjectPath}: {r.What} refers to '{r.Path}', which has no {r.Type.Name}");
            r.Assign(value);
        }
        foreach (var l in ctx.Listeners) ResolveListener(l, ctx);
        // These actions run with references and listeners in place, and before the checks, so what
        // they set is checked too.
        foreach (var a in ctx.AfterResolve) a();
        // Comes last because a required reference is still null until the first loop has assigned
        // it.
        foreach (var (b, file, line, path) in ctx.Built)
        {
            // Only public instance fields are looked at, inherited ones included, so the attribute
            // has no effect here on a private field or a property.
            foreach (var f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.GetCustomAttribute<RequiredAttribute>() == null) continue;
                var v = f.GetValue(b);
                // Only null and empty text count as unset; a required number left at 0 passes.
                if (v == null || (v is string s && s.Length == 0))
                    throw new ContentException(file, line, $"{path}: {b.GetType().Name}.{f.Name} must be set");
            }
            // Runs once the component's required fields are known to be set, so a check need not
            // test them again.
            if (b is IContentCheck check && check.CheckContent(new ContentLookup(ctx)) is { } problem)
                throw new ContentException(file, line, $"{path}: {b.GetType().Name}: {problem}");
        }
    }

    private static void ResolveListener(PendingListener l, BuildContext ctx)
    {
        // A missing target is not reported here: null is passed on, and the call below describes
        // the problem.
        var target = FindPath(l.Target, l.Scope, ctx);
        // A problem that begins with "calls " continues the sentence after the event's name; any
        // other is set off by a colon.
        if (ContentPaths.ResolveListener(target, l.Target, l.Component, l.Method, l.Arg, l.Enabled, out var listener) is { } problem)
            throw new ContentException(l.File, l.Line, $"{l.ObjectPath}: {l.What}{(problem.StartsWith("calls ", StringComparison.Ordinal) ? " " : ": ")}{problem}");
        l.Event.AddConfigured(listener!);
    }

    /// <summary>
    /// Lets ContentLookup share the search that references and listeners use.
    /// </summary>
    internal static GameObject? FindPathInternal(string path, GameObject? scope, BuildContext ctx) => FindPath(path, scope, ctx);

    private static GameObject? FindPath(string path, GameObject? scope, BuildContext ctx) =>
        ContentPaths.Find(path, scope, ctx.SceneRoots, ctx.WorldRoots);
}

/// <summary>A behaviour that can tell, once its content is set, what is wrong with it.</summary>
public interface IContentCheck
{
    /// <summary>A description of the problem, or null when the content is sound.</summary>
    string? CheckContent(ContentLookup lookup);
}

/// <summary>Finds objects by content path while a scene or template is being checked.</summary>
public sealed class ContentLookup
{
    /// <summary>
    /// The live context of the build, so a lookup sees the same roots that Resolve does.
    /// </summary>
    private readonly BuildContext _ctx;
    internal ContentLookup(BuildContext ctx) => _ctx = ctx;

    /// <summary>An object by scene-level path ("Root/Child"), among the objects being built or already running.</summary>
    public GameObject? Find(string path) => SceneBuilder.FindPathInternal(path, null, _ctx);

    public ResourceStore Resources => _ctx.Resources;

    /// <summary>The engine the content is built for (its interface texts, which content may name).</summary>
    public GameEngine Engine => _ctx.Resources.Engine;
}
