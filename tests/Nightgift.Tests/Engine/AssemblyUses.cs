/*
 * Reduces a compiled assembly to the set of uses its own types make of one another, along with its
 * reference names and namespaces. Read loads the image and any symbols, and the constructor then
 * does the whole scan, so a finished object only holds results. For each type, Collect hands base
 * types, members, attributes and method bodies to a Collector, which appends raw type handles to a
 * list; Collect then folds nested types into their outermost ones and drops self-uses. The
 * Collector's Kind and File label whatever a decode meets, so they must be set before each decode.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Every use one of an assembly's own types makes of another of its own types, read from the compiled
/// metadata: base types and interfaces, fields, signatures, attributes, generic constraints, locals, and
/// the tokens in method bodies (inside one assembly a used type is a definition, not a reference, so only
/// the IL shows most of them). A nested or compiler-made type counts as its outermost type.
/// </summary>
public sealed class AssemblyUses
{
    /// <summary>One use: the using type, the used type, and where it shows (the source file when the
    /// symbols name one, and what kind of use it is).</summary>
    public readonly record struct Use(string FromNamespace, string From, string ToNamespace, string To, string Where);

    /// <summary>
    /// Simple names without versions, taken from the assembly's reference table, so they can be
    /// compared directly with plain strings.
    /// </summary>
    public ImmutableArray<string> AssemblyReferences { get; }

    /// <summary>The namespace of every type the assembly defines.</summary>
    public ImmutableHashSet<string> Namespaces { get; }
    /// <summary>
    /// Distinct over all five fields, so one pair of types appears once for each different Where.
    /// The order is that of a hash set: sort before reporting.
    /// </summary>
    public ImmutableArray<Use> Uses { get; }

    /// <summary>
    /// Keyed by the opcode as a number: the byte itself for one-byte codes, 0xFE00 plus the second
    /// byte for the others. Body needs it to know how far to step after each opcode.
    /// </summary>
    private static readonly Dictionary<ushort, OperandType> Operands = ReadOpCodes();

    /// <summary>
    /// Kept beside the metadata reader because Body fetches IL from it by address, and md reads
    /// from its memory.
    /// </summary>
    private readonly PEReader image;
    private readonly MetadataReader md;
    /// <summary>
    /// Null when no .pdb lies beside the assembly. FileOf then gives null, and Where falls back to
    /// the using type's name.
    /// </summary>
    private readonly MetadataReader? pdb;

    /// <summary>
    /// Both readers must be set before the scan starts: NameOf and Collect read md, and FileOf
    /// reads pdb.
    /// </summary>
    private AssemblyUses(PEReader image, MetadataReader? pdb)
    {
        this.image = image;
        md = image.GetMetadataReader();
        this.pdb = pdb;
        AssemblyReferences = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToImmutableArray();
        Namespaces = md.TypeDefinitions.Select(h => NameOf(h).Namespace).ToImmutableHashSet();
        var uses = new HashSet<Use>();
        foreach (var h in md.TypeDefinitions) Collect(h, uses);
        Uses = uses.ToImmutableArray();
    }

    /// <summary>Reads the assembly at <paramref name="path"/> (and its portable symbols beside it, for file names).</summary>
    public static AssemblyUses Read(string path)
    {
        // Read into memory: the readers point into the image for as long as they live.
        var image = new PEReader(new MemoryStream(File.ReadAllBytes(path)));
        // For a.dll this looks for a.pdb in the same folder; missing symbols cost only file names,
        // not uses.
        var pdbPath = Path.ChangeExtension(path, ".pdb");
        var pdb = File.Exists(pdbPath)
            ? MetadataReaderProvider.FromPortablePdbStream(new MemoryStream(File.ReadAllBytes(pdbPath))).GetMetadataReader()
            : null;
        return new AssemblyUses(image, pdb);
    }

    /// <summary>A type's namespace and name, those of its outermost declaring type.</summary>
    private (string Namespace, string Name) NameOf(TypeDefinitionHandle h)
    {
        // Metadata gives a nested type an empty namespace, so both parts are read only once the
        // climb has reached the outermost type.
        var t = md.GetTypeDefinition(h);
        while (t.GetDeclaringType() is { IsNil: false } outer) t = md.GetTypeDefinition(outer);
        return (md.GetString(t.Namespace), md.GetString(t.Name));
    }

    /// <summary>
    /// Adds one type definition's uses to the shared set. Nested types have definitions of their
    /// own and come through here separately, with their outermost type as the user.
    /// </summary>
    private void Collect(TypeDefinitionHandle typeHandle, HashSet<Use> uses)
    {
        var type = md.GetTypeDefinition(typeHandle);
        var from = NameOf(typeHandle);
        var typeFile = FileOf(type);
        // Raw finds, duplicates and self-uses included; the loop at the end sorts them out.
        var found = new List<(TypeDefinitionHandle To, string Kind, string? File)>();
        var collector = new Collector(this, found);

        void Add(EntityHandle h, string kind, string? file) => collector.Entity(h, kind, file);

        // Interfaces have no base type, and Entity ignores the nil handle that gives.
        Add(type.BaseType, "base type", typeFile);
        foreach (var i in type.GetInterfaceImplementations()) Add(md.GetInterfaceImplementation(i).Interface, "interface", typeFile);
        Attributes(type.GetCustomAttributes(), typeFile, collector);
        foreach (var g in type.GetGenericParameters()) GenericParameter(g, typeFile, collector);

        foreach (var f in type.GetFields())
        {
            var field = md.GetFieldDefinition(f);
            // Set by hand because DecodeSignature calls the collector's type callbacks directly,
            // without going through Entity, and they record whatever labels stand at that moment.
            collector.Kind = "field " + md.GetString(field.Name);
            collector.File = typeFile;
            field.DecodeSignature(collector, null);
            Attributes(field.GetCustomAttributes(), typeFile, collector);
        }
        foreach (var p in type.GetProperties())
        {
            var property = md.GetPropertyDefinition(p);
            collector.Kind = "property " + md.GetString(property.Name);
            collector.File = typeFile;
            property.DecodeSignature(collector, null);
            Attributes(property.GetCustomAttributes(), typeFile, collector);
        }
        foreach (var e in type.GetEvents())
        {
            var ev = md.GetEventDefinition(e);
            Add(ev.Type, "event " + md.GetString(ev.Name), typeFile);
            Attributes(ev.GetCustomAttributes(), typeFile, collector);
        }
        foreach (var m in type.GetMethods())
        {
            var method = md.GetMethodDefinition(m);
            var where = "method " + md.GetString(method.Name);
            // The method's own file comes first, since a partial type can span several; a method
            // without debug information, such as an abstract one, takes the type's file.
            var file = FileOf(m) ?? typeFile;
            collector.Kind = where;
            collector.File = file;
            method.DecodeSignature(collector, null);
            Attributes(method.GetCustomAttributes(), file, collector);
            foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes(), file, collector);
            foreach (var g in method.GetGenericParameters()) GenericParameter(g, file, collector);
            // A zero address means there is no IL to read, as for abstract methods.
            if (method.RelativeVirtualAddress != 0) Body(method, where, file, collector);
        }
        foreach (var (to, kind, file) in found)
        {
            // Folding happens before the comparison, so a lambda's closure class using its
            // enclosing type counts as that type using itself and is dropped. Names keep their
            // generic arity, so Box and Box`1 remain two types.
            var used = NameOf(to);
            if (used == from) continue;
            // Gives text such as "src/Core/World.cs (method Step code)", or "World (method Step
            // code)" when no file is known.
            uses.Add(new Use(from.Namespace, from.Name, used.Namespace, used.Name, (file ?? from.Name) + " (" + kind + ")"));
        }
    }

    /// <summary>
    /// Records each attribute's own type through its constructor, then the types named in its
    /// arguments. Entity restores the labels when it returns, so those for the arguments are set
    /// after it.
    /// </summary>
    private void Attributes(CustomAttributeHandleCollection attributes, string? file, Collector c)
    {
        foreach (var h in attributes)
        {
            var a = md.GetCustomAttribute(h);
            c.Entity(a.Constructor, "attribute", file);
            // A typeof(...) among its arguments is written by name, not by token.
            c.Kind = "attribute argument";
            c.File = file;
            // The decoded value is thrown away; decoding matters for its calls to
            // GetTypeFromSerializedName. If the blob can't be decoded, the attribute's constructor
            // has already been recorded and the scan goes on.
            try { a.DecodeValue(c); }
            catch (Exception e) when (e is BadImageFormatException or ArgumentException or InvalidOperationException or NotSupportedException) { }
        }
    }

    /// <summary>This assembly's types by the names an attribute's <c>typeof</c> argument is written with ("Ns.Outer+Inner").</summary>
    private Dictionary<string, TypeDefinitionHandle> SerializedNames => _serializedNames ??= md.TypeDefinitions.ToDictionary(SerializedName, h => h);
    /// <summary>
    /// Built at the first lookup and then kept, so an assembly whose attributes name no types never
    /// pays for it.
    /// </summary>
    private Dictionary<string, TypeDefinitionHandle>? _serializedNames;

    /// <summary>
    /// Recurses to the outermost type, the only one that carries a namespace, and joins the levels
    /// with "+". A type in the global namespace gets no leading dot.
    /// </summary>
    private string SerializedName(TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        var name = md.GetString(t.Name);
        if (t.GetDeclaringType() is { IsNil: false } outer) return SerializedName(outer) + "+" + name;
        var ns = md.GetString(t.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Serves type and method parameters alike; one use is noted for each constraint that is a type
    /// of this assembly.
    /// </summary>
    private void GenericParameter(GenericParameterHandle g, string? file, Collector c)
    {
        foreach (var k in md.GetGenericParameter(g).GetConstraints())
            c.Entity(md.GetGenericParameterConstraint(k).Type, "generic constraint", file);
    }

    /// <summary>
    /// Collects from the locals, the catch clauses and then the instructions. The instruction walk
    /// must step over each operand by its exact size, or the next operand byte would be taken for
    /// an opcode.
    /// </summary>
    private void Body(MethodDefinition method, string where, string? file, Collector c)
    {
        var body = image.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            c.Kind = where + " locals";
            c.File = file;
            md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(c, null);
        }
        // Only typed catch clauses name a type here; finally, fault and filter regions have a nil
        // one.
        foreach (var region in body.ExceptionRegions)
            if (!region.CatchType.IsNil) c.Entity(region.CatchType, where + " catch", file);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            ushort code = il.ReadByte();
            // 0xFE announces a two-byte opcode: the bytes FE 01 (ceq) become 0xFE01, which is how
            // the table keys it.
            if (code == 0xFE) code = (ushort)(0xFE00 | il.ReadByte());
            if (!Operands.TryGetValue(code, out var operand)) return; // not code this reader knows: stop reading it
            switch (operand)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                // The operand is a count followed by that many four-byte offsets: a switch with 3
                // targets takes 4 bytes and then 12 more.
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32(); // read before the offset is: the count is not a target
                    il.Offset += 4 * targets;
                    break;
                // These operands are four-byte metadata tokens, and ReadInt32 moves past the token
                // as it reads it.
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineSig:
                    var token = il.ReadInt32();
                    var handle = MetadataTokens.EntityHandle(token);
                    // The operand of calli is a bare signature with no member behind it. Entity
                    // has no case for that kind, so its types are decoded here.
                    if (handle.Kind == HandleKind.StandaloneSignature)
                    {
                        c.Kind = where + " indirect call";
                        c.File = file;
                        md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(c, null);
                    }
                    else c.Entity(handle, where + " code", file);
                    break;
                // The remaining operands are four bytes wide, such as long branch targets, int and
                // float constants, and string tokens. A string token names no entity, so it must
                // be skipped and not turned into a handle.
                default: il.Offset += 4; break;
            }
        }
    }

    /// <summary>
    /// Takes the file of the first method that has one. A type with none, such as a nested enum,
    /// borrows its declaring type's file, and the answer is null when the climb finds nothing.
    /// </summary>
    private string? FileOf(TypeDefinition type)
    {
        foreach (var m in type.GetMethods())
            if (FileOf(m) is { } f) return f;
        if (type.GetDeclaringType() is { IsNil: false } outer) return FileOf(md.GetTypeDefinition(outer));
        return null;
    }

    private string? FileOf(MethodDefinitionHandle m)
    {
        if (pdb == null) return null;
        // A portable .pdb numbers its methods as the assembly does, so the assembly's handle works
        // here unchanged. The document is nil when no single file is recorded for the method.
        var info = pdb.GetMethodDebugInformation(m);
        if (info.Document.IsNil) return null;
        var path = pdb.GetString(pdb.GetDocument(info.Document).Name).Replace('\\', '/');
        var at = path.LastIndexOf("/src/", StringComparison.Ordinal);
        // Keeps the path from its last "src" folder on: "/home/me/src/Core/World.cs" gives
        // "src/Core/World.cs", while a path without that folder gives just the file name.
        return at >= 0 ? path[(at + 1)..] : Path.GetFileName(path);
    }

    /// <summary>What follows an opcode (one byte, or 0xFE and a second byte, as a number) in a method body; false for a code it does not know.</summary>
    internal static bool TryOperand(ushort code, out OperandType operand) => Operands.TryGetValue(code, out operand);

    /// <summary>
    /// Builds the table from the runtime's own opcode fields. OpCode.Value is a signed short, so
    /// ceq is stored as -511; the unchecked cast turns it back into 0xFE01.
    /// </summary>
    private static Dictionary<ushort, OperandType> ReadOpCodes()
    {
        var map = new Dictionary<ushort, OperandType>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[unchecked((ushort)op.Value)] = op.OperandType;
        return map;
    }

    /// <summary>Walks handles and signatures, noting every type of the assembly's own it meets.</summary>
    private sealed class Collector(AssemblyUses owner, List<(TypeDefinitionHandle, string, string?)> found)
        : ISignatureTypeProvider<object?, object?>, ICustomAttributeTypeProvider<object?>
    {
        /// <summary>
        /// The labels the type callbacks attach to each find, since the decoder passes them no
        /// context of ours.
        /// </summary>
        public string Kind = "";
        public string? File;

        private MetadataReader Md => owner.md;

        /// <summary>
        /// Notes the types behind any handle. A nil handle or a kind without a case, such as a
        /// reference to another assembly's type, adds nothing. The caller's labels are saved and
        /// put back, which lets the method call itself.
        /// </summary>
        public void Entity(EntityHandle h, string kind, string? file)
        {
            if (h.IsNil) return;
            var (savedKind, savedFile) = (Kind, File);
            Kind = kind;
            File = file;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition:
                    found.Add(((TypeDefinitionHandle)h, Kind, File));
                    break;
                // A constructed type such as List<Foo> or Foo[]; decoding its signature brings
                // each part to the callbacks.
                case HandleKind.TypeSpecification:
                    Md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    // Calling a method uses both the type that declares it and the types in its
                    // signature, so both are noted.
                    var def = Md.GetMethodDefinition((MethodDefinitionHandle)h);
                    found.Add((def.GetDeclaringType(), Kind, File));
                    def.DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = Md.GetFieldDefinition((FieldDefinitionHandle)h);
                    found.Add((field.GetDeclaringType(), Kind, File));
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    // A member of another assembly's type or of a constructed generic one. The
                    // parent leads to the type, and the signature may still name types of this
                    // assembly.
                    var member = Md.GetMemberReference((MemberReferenceHandle)h);
                    Entity(member.Parent, kind, file);
                    Kind = kind;
                    File = file;
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method with its type arguments: for Make<Foo>() the method is
                    // followed first, and the signature then yields Foo.
                    var generic = Md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Entity(generic.Method, kind, file);
                    Kind = kind;
                    File = file;
                    generic.DecodeSignature(this, null);
                    break;
            }
            (Kind, File) = (savedKind, savedFile);
        }

        /// <summary>
        /// The decoder calls this for each type definition in a signature. The handle is returned
        /// as well as recorded because GetUnderlyingEnumType needs it.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            found.Add((handle, Kind, File));
            return handle;
        }

        /// <summary>
        /// Another assembly's type is not recorded; its handle is returned so that IsSystemType can
        /// recognise System.Type.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => handle;

        // What decoding an attribute's arguments asks of a type: which one is System.Type.
        private static readonly object SystemType = new();
        public object? GetSystemType() => SystemType;

        /// <summary>
        /// System.Type arrives either as the marker from GetSystemType or as a reference met in the
        /// attribute constructor's signature, so both forms must match.
        /// </summary>
        public bool IsSystemType(object? type) => type == SystemType
            || (type is TypeReferenceHandle r && Md.GetTypeReference(r) is var t
                && Md.GetString(t.Namespace) == "System" && Md.GetString(t.Name) == "Type");

        public object? GetTypeFromSerializedName(string name)
        {
            var comma = name.IndexOf(',');
            var plain = comma < 0 ? name : name[..comma];
            if (!owner.SerializedNames.TryGetValue(plain.Trim(), out var h)) return null;
            found.Add((h, Kind, File));
            return h;
        }

        // An enum of this assembly is read as its field says; one from elsewhere is taken as an int, as nearly all are.
        public PrimitiveTypeCode GetUnderlyingEnumType(object? type)
        {
            if (type is TypeDefinitionHandle h)
                foreach (var f in Md.GetTypeDefinition(h).GetFields())
                {
                    var field = Md.GetFieldDefinition(f);
                    // An enum's constants are static fields; its one instance field holds the
                    // value and has the underlying type.
                    if ((field.Attributes & System.Reflection.FieldAttributes.Static) != 0) continue;
                    var blob = Md.GetBlobReader(field.Signature);
                    // Steps over the header to reach the type code. A byte enum's field signature
                    // is 06 05: 06 marks a field, and 05 is PrimitiveTypeCode.Byte.
                    blob.ReadSignatureHeader();
                    return (PrimitiveTypeCode)blob.ReadCompressedInteger();
                }
            return PrimitiveTypeCode.Int32;
        }
        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            // A specification inside another signature must be followed too, or the types within
            // it would go unnoticed.
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return null;
        }
        /// <summary>
        /// The shapes from here on return null because the decoder has already sent their element
        /// and argument types through the callbacks above, where they were recorded.
        /// </summary>
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
    }
}
