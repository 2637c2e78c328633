/*
 * Builds the folder graph from two sources: the .cs files tell which folder declares a type name,
 * and reflection over the built assembly tells what each type refers to. Build first fills
 * folderOf from the source text, then runs Scan on each type, which passes signatures, fields and
 * locals to a local function Use and sends method bodies through ScanIl to the same function. Use
 * reduces a type to its named parts and records an edge when the folders differ. The tables of
 * opcodes are filled once, in the static constructor, and only read afterwards.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace WingSlide.Game.Tests;

/// <summary>
/// Which folder of the game's source uses which: every type of the game assembly is placed in the folder its declaration is in, and
/// each type's references (base types, fields, signatures, locals and every member its code touches) become edges between folders.
/// Content's subfolders count as folders of their own ("Content/Levels").
/// </summary>
internal sealed class FolderGraph
{
    /// <summary>Folder → folder → one example reference ("Type → Type") that makes the edge.</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, string>> edges = new(StringComparer.Ordinal);

    /// <summary>Folder of each type of the assembly, by its name.</summary>
    public readonly Dictionary<string, string> folderOf = new(StringComparer.Ordinal);

    /// <summary>
    /// Finds names by text alone, so a name must start with a capital A-Z. "record struct Foo" is
    /// still caught: "record" fails on the lower-case word after it, then "struct Foo" matches.
    /// </summary>
    private static readonly Regex Declaration = new(@"\b(?:class|struct|enum|interface|record)\s+([A-Z][A-Za-z0-9_]*)", RegexOptions.Compiled);
    /// <summary>
    /// Comments are removed first, or prose such as "a class Foo" would count as a declaration.
    /// Singleline lets a block comment span lines.
    /// </summary>
    private static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    private static readonly Dictionary<short, OpCode> OneByte = new();
    private static readonly Dictionary<short, OpCode> TwoByte = new();

    static FolderGraph()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[(short)(op.Value & 0xFF)] = op;
        }
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until it meets the solution file, so the tests
            // work from any build configuration's folder below the root.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "WingSlide.slnx"))) return d.FullName;
            throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string SourceRoot => Path.Combine(RepoRoot, "src", "WingSlide.Game");

    public static FolderGraph Build()
    {
        var g = new FolderGraph();
        // Must come before the scan: Folder looks names up in folderOf, and with that empty each
        // type would be skipped and the graph would have no edges.
        g.PlaceTypes();
        var assembly = typeof(GameManager).Assembly;
        foreach (var t in assembly.GetTypes()) g.Scan(t);
        return g;
    }

    /// <summary>The folder a source file belongs to: its first folder under the game, with Content split one level further.</summary>
    public static string FolderOfFile(string relative)
    {
        var parts = relative.Replace('\\', '/').Split('/');
        // "A.cs" gives "(root)", "Car/X/A.cs" gives "Car", "Content/A.cs" gives "Content" and
        // "Content/Levels/A.cs" gives "Content/Levels".
        if (parts.Length == 1) return "(root)";
        if (parts[0] == "Content" && parts.Length > 2) return "Content/" + parts[1];
        return parts[0];
    }

    private void PlaceTypes()
    {
        foreach (var file in Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(SourceRoot, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            string folder = FolderOfFile(relative);
            var text = Comment.Replace(File.ReadAllText(file), "");
            // The first file to declare a name keeps it, so the later files of a partial type
            // change nothing.
            foreach (Match m in Declaration.Matches(text)) folderOf.TryAdd(m.Groups[1].Value, folder);
        }
    }

    // The type a compiler-made type (a lambda's closure, an iterator) belongs to: its outermost declaring type.
    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Null means the type has no place in the graph: it belongs to another assembly, or the source
    /// scan did not find its name.
    /// </summary>
    private string? Folder(Type t)
    {
        t = Outermost(t);
        if (t.Assembly != typeof(GameManager).Assembly) return null;
        string name = t.Name;
        int tick = name.IndexOf('`');
        // Reflection names a generic type with its arity, "Pool`1", while the source says "Pool".
        if (tick >= 0) name = name[..tick];
        return folderOf.TryGetValue(name, out var f) ? f : null;
    }

    private void Scan(Type type)
    {
        string? from = Folder(type);
        if (from == null) return;
        var owner = Outermost(type);
        // Takes a type apart before recording it: Dictionary<string, Foo[]> leads to string, then
        // through the array to Foo, then to Dictionary itself. Only Foo can make an edge, as the
        // other two are not of the game's assembly.
        void Use(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Use(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Use(a);
                Use(t.GetGenericTypeDefinition());
                return;
            }
            if (t.IsGenericParameter) return;
            string? to = Folder(t);
            if (to == null || to == from) return;
            if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
            // Keeps the first reference found for each pair of folders; later ones add nothing.
            targets.TryAdd(to, owner.Name + " → " + Outermost(t).Name);
        }

        Use(type.BaseType);
        foreach (var i in type.GetInterfaces()) Use(i);
        // DeclaredOnly leaves inherited members to the type that declares them; otherwise a base
        // class's references would be charged to the folder of each derived class too.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var f in type.GetFields(all)) Use(f.FieldType);
        foreach (var p in type.GetProperties(all)) Use(p.PropertyType);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) Use(mi.ReturnType);
            foreach (var p in m.GetParameters()) Use(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no body; their signatures are already counted.
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Use(l.LocalType);
            var il = body.GetILAsByteArray();
            if (il != null) ScanIl(il, m, Use);
        }
    }

    /// <summary>
    /// Walks the raw instructions one by one. Each operand must be skipped by its exact size,
    /// because one wrong step would make operand bytes read as opcodes from there on.
    /// </summary>
    private static void ScanIl(byte[] il, MethodBase method, Action<Type?> use)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters and resolve only with the
        // arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many four-byte targets: three targets take
                // 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR or OperandType.InlineString
                    or OperandType.InlineSig:
                    i += 4;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    switch (member)
                    {
                        case Type t: use(t); break;
                        case FieldInfo f: use(f.DeclaringType); use(f.FieldType); break;
                        case MethodBase m:
                            use(m.DeclaringType);
                            // In a call such as AddComponent<Foo>() the type Foo appears only as a
                            // generic argument, so it would be missed through the declaring type.
                            if (m is MethodInfo mi && mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) use(a);
                            break;
                    }
                    break;
                }
                // An operand of unknown size leaves no way to find the next instruction, so the
                // walk stops loudly instead of guessing.
                default: throw new InvalidOperationException("unknown operand type " + op.OperandType);
            }
        }
    }

    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (from, targets) in edges)
            foreach (var (to, why) in targets)
                sb.Append(from).Append(" -> ").Append(to).Append("   (").Append(why).Append(")\n");
        return sb.ToString();
    }
}
