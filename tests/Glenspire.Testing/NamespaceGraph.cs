/*
 * Builds a directed graph of namespaces by reflection and finds the loops in it. Of walks an
 * assembly's types, asks UsedTypes what each one touches, and maps both ends of the use to
 * namespaces. UsedTypes feeds each method body to Tokens and resolves the tokens that come out.
 * The edges live in one dictionary of sets, filled through Node, which makes an entry on first
 * request. Loops searches that dictionary, and Describe goes back to the assembly for the types
 * behind each edge, so it needs the assembly the graph was built from.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Glenspire.Testing;

/// <summary>
/// Which namespaces of an assembly use which, read from its compiled code: base types, interfaces, fields,
/// signatures, attributes of members, and every type, field and method that a method body names. Compiler-made
/// types count for the namespace they were made in.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// The key is the signed 16-bit value, so two-byte instructions have negative keys. Tokens must
    /// build its lookup value the same way or it would miss them.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Dictionary<string, HashSet<string>> _uses = new(StringComparer.Ordinal);

    private NamespaceGraph()
    {
    }

    /// <summary>
    /// The namespaces of the assembly that start with <paramref name="prefix"/>, and the edges between them, leaving
    /// out the namespaces named in <paramref name="except"/>.
    /// </summary>
    public static NamespaceGraph Of(Assembly assembly, string prefix, params string[] except)
    {
        // The private constructor leaves Of and Grouped as the ways to get a graph, and both keep
        // edges from a namespace to itself out of it.
        var graph = new NamespaceGraph();
        foreach (var type in assembly.GetTypes())
        {
            var from = NamespaceOf(type);
            // A type declared outside any namespace gives null and is skipped.
            if (from is null || !Within(from, prefix) || except.Contains(from))
                continue;
            // Registers the namespace before any edge is known, so one that uses nothing still
            // shows up in Uses.
            graph.Node(from);
            foreach (var used in UsedTypes(type))
            {
                var to = NamespaceOf(used);
                if (to is not null && to != from && Within(to, prefix) && !except.Contains(to))
                    graph.Node(from).Add(to);
            }
        }
        return graph;
    }

    /// <summary>The namespaces and the ones each uses.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> Uses => _uses;

    /// <summary>The graph with each namespace replaced by <paramref name="group"/> of it (a folder and its subfolders as one).</summary>
    public NamespaceGraph Grouped(Func<string, string> group)
    {
        var grouped = new NamespaceGraph();
        foreach (var (from, uses) in _uses)
        {
            // Several namespaces can map to one group; Node hands back the same set for each, so
            // their edges merge.
            var node = grouped.Node(group(from));
            foreach (var to in uses)
            {
                // Compares the groups and not the names, so edges inside a group vanish. If A.B.C
                // is grouped as A.B, the edge A.B.C -> A.B goes and A.B.C -> A.D becomes A.B ->
                // A.D.
                if (group(to) != group(from))
                    node.Add(group(to));
            }
        }
        return grouped;
    }

    /// <summary>The loops as text, one per line, each with the types behind its edges, for a failure message.</summary>
    public string Describe(Assembly assembly, IEnumerable<List<string>> loops) => string.Join("\n", loops.Select(loop =>
        string.Join(", ", loop) + ": " + string.Join("; ", loop.SelectMany(a => loop.Where(b => _uses[a].Contains(b))
            .Select(b => $"{a} -> {b} ({string.Join(" ", Users(assembly, a, b).Take(3))})")))));

    /// <summary>Every group of namespaces that use each other in a loop (Tarjan's components of two or more), each sorted.</summary>
    public List<List<string>> Loops()
    {
        // index holds the order of first visit. low holds the smallest index a node is known to
        // reach among nodes still on the stack; a node whose two numbers stay equal is the root of
        // its component.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var loops = new List<List<string>>();
        var next = 0;
        // Sorting makes the result the same from run to run. It also copies the keys first, which
        // the loop needs: Visit can add a key through Node when a used namespace has no entry of
        // its own.
        foreach (var start in _uses.Keys.Order(StringComparer.Ordinal))
        {
            if (index.ContainsKey(start))
                continue;
            // An explicit walk: each frame is a node and where it stands in its sorted list of uses.
            var walk = new Stack<(string Node, string[] Uses, int At)>();
            Visit(start);
            while (walk.Count > 0)
            {
                var (node, uses, at) = walk.Pop();
                if (at < uses.Length)
                {
                    // The frame goes back before Visit pushes the target's frame, so the target is
                    // finished first and this node then resumes at its next use.
                    walk.Push((node, uses, at + 1));
                    var to = uses[at];
                    // A target that was visited but has left the stack belongs to a component
                    // already closed, so it must not lower this node's number.
                    if (!index.ContainsKey(to))
                        Visit(to);
                    else if (onStack.Contains(to))
                        low[node] = Math.Min(low[node], index[to]);
                    continue;
                }
                // The node's uses are exhausted, and the frame now on top is the one that visited
                // it. Handing low up here takes the place of a return from recursion.
                if (walk.Count > 0)
                    low[walk.Peek().Node] = Math.Min(low[walk.Peek().Node], low[node]);
                // Not a root: the node stays on the stack until the root of its component collects
                // it.
                if (low[node] != index[node])
                    continue;
                var group = new List<string>();
                string member;
                // Everything above the root on the stack is its component. For A -> B -> A, A has
                // index 0 and B index 1; B finds A on the stack and gets low 0, A keeps 0, and the
                // pops give B, then A.
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    group.Add(member);
                }
                while (member != node);
                // A component of one is no loop, since edges from a node to itself are not stored.
                if (group.Count > 1)
                    loops.Add([.. group.Order(StringComparer.Ordinal)]);
            }

            void Visit(string node)
            {
                index[node] = low[node] = next++;
                stack.Push(node);
                onStack.Add(node);
                walk.Push((node, [.. Node(node).Order(StringComparer.Ordinal)], 0));
            }
        }
        return loops;
    }

    /// <summary>Which types of <paramref name="from"/> use <paramref name="to"/>, to explain an edge.</summary>
    public static IEnumerable<string> Users(Assembly assembly, string from, string to) =>
        assembly.GetTypes().Where(t => NamespaceOf(t) == from && UsedTypes(t).Any(u => NamespaceOf(u) == to)).Select(t => t.FullName ?? t.Name);

    /// <summary>
    /// Finds or makes the set of a namespace; callers add edges straight to the set they get back.
    /// </summary>
    private HashSet<string> Node(string name)
    {
        if (!_uses.TryGetValue(name, out var uses))
            _uses[name] = uses = new HashSet<string>(StringComparer.Ordinal);
        return uses;
    }

    /// <summary>
    /// The added dot stops a prefix from matching half a name: "Glen.Net" covers "Glen.Net.Http"
    /// but not "Glen.Network".
    /// </summary>
    private static bool Within(string ns, string prefix) =>
        ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal);

    /// <summary>
    /// Strips array, by-ref and pointer layers first, then climbs to the outermost declaring type.
    /// A closure or iterator class nested in a type therefore counts for that type's namespace.
    /// </summary>
    private static string? NamespaceOf(Type type)
    {
        while (type.IsArray || type.IsByRef || type.IsPointer)
            type = type.GetElementType()!;
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type.Namespace;
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them; otherwise a
        // namespace would be charged with the uses of its base classes.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        // Collects a type with its parts: List<Foo>[] adds the array, List<Foo> and Foo. A type
        // already found ends the recursion, and a generic parameter is skipped because it names no
        // concrete type.
        void Add(Type? t)
        {
            if (t is null || t.IsGenericParameter || !found.Add(t))
                return;
            if (t.HasElementType)
                Add(t.GetElementType());
            if (t.IsGenericType)
            {
                foreach (var argument in t.GetGenericArguments())
                    Add(argument);
            }
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(i);
        foreach (var a in type.GetCustomAttributesData())
            Add(a.AttributeType);
        foreach (var f in type.GetFields(all))
            Add(f.FieldType);
        foreach (var p in type.GetProperties(all))
            Add(p.PropertyType);
        foreach (var e in type.GetEvents(all))
            Add(e.EventHandlerType);
        var module = type.Module;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
        // arguments of the enclosing type and method to resolve those.
        var genericArgs = type.IsGenericTypeDefinition ? type.GetGenericArguments() : null;
        // GetMethods does not return constructors, so they are joined on; the Static flag brings
        // in the type initializer too.
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi)
                Add(mi.ReturnType);
            foreach (var p in m.GetParameters())
                Add(p.ParameterType);
            // Abstract and extern methods have no body, so only their signature counts.
            var body = m.GetMethodBody();
            if (body is null)
                continue;
            foreach (var local in body.LocalVariables)
                Add(local.LocalType);
            var methodArgs = m.IsGenericMethodDefinition ? m.GetGenericArguments() : null;
            foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
            {
                try
                {
                    // A field counts for its owner and for the type of its value, a called method
                    // for its declaring type.
                    switch (module.ResolveMember(token, genericArgs, methodArgs))
                    {
                        case Type t:
                            Add(t);
                            break;
                        case FieldInfo f:
                            Add(f.DeclaringType);
                            Add(f.FieldType);
                            break;
                        case MethodBase called:
                            Add(called.DeclaringType);
                            break;
                    }
                }
                catch (ArgumentException)
                {
                    // A token of another kind (a string, a signature) names no member.
                }
            }
        }
        return found;
    }

    // The metadata tokens that the instructions of a method body carry as operands.
    internal static IEnumerable<int> Tokens(byte[] il)
    {
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE opens a two-byte instruction. The bytes FE 01 become 0xFE01, which as a short
            // is -511, the same key the table holds.
            if (value == 0xFE && at < il.Length)
                value = (short)(0xFE00 | il[at++]);
            // The operand length of an unknown instruction is unknown too, so reading on would
            // take operand bytes for instructions.
            if (!OpCodesByValue.TryGetValue(value, out var op))
                yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // at must move past each operand by its exact size, here a four-byte token, or
                    // the following instructions are misread.
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch carries a count and then that many four-byte jump offsets: three
                    // targets mean 4 + 12 = 16 bytes to pass.
                    var count = BitConverter.ToInt32(il, at);
                    at += 4 + (4 * count);
                    break;
                default:
                    // The remaining kinds, such as long branches, 32-bit integers, short floats,
                    // strings and signatures, take four bytes; their values are not passed on.
                    at += 4;
                    break;
            }
        }
    }
}
