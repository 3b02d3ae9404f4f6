/*
 * Builds a graph of which types in an assembly refer to which, and finds the largest group that
 * refer to one another in a circle. Of makes a node for each outermost type, then adds edges from
 * the type's signatures and, through Body and Member, from the tokens in its method bodies. Node
 * decides what counts as a node, so all callers share one rule. LargestCycle then works on the
 * finished edges without changing them.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Vantor.Tests.rules;

/// <summary>
/// Which of an assembly's types name which, read from the compiled code: base types, interfaces, the types of
/// fields, properties, events, parameters and locals, and every type, field and method a method body names.
/// Nested and compiler-made types count as their outermost type; generic instances as their definitions.
/// </summary>
internal sealed class TypeGraph
{
    /// <summary>
    /// Maps a type to the types it names, without itself and without duplicates. LargestCycle looks
    /// up each target as a key, so a target needs an entry even if it names nothing.
    /// </summary>
    private readonly Dictionary<Type, HashSet<Type>> edges = new();

    public int Count => edges.Count;
    public int Edges => edges.Values.Sum(e => e.Count);
    public IEnumerable<string> Names => edges.Keys.Select(t => t.FullName ?? t.Name);

    /// <summary>
    /// DeclaredOnly keeps an inherited member from being counted as a use by the derived type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Opcodes indexed by their last byte, one table for plain opcodes and one for those behind the
    /// 0xFE prefix. The static constructor fills both before Body can read them.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static TypeGraph()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // OpCode.Value is a signed short, so two-byte opcodes come out negative. The cast
            // restores the bits: ceq becomes 0xFE01 and lands in TwoByte[1].
            ushort value = unchecked((ushort)op.Value);
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = op;
        }
    }

    public static TypeGraph Of(Assembly assembly)
    {
        var graph = new TypeGraph();
        Type[] all;
        // When some types can't be loaded, the exception still carries the others, with null in
        // the failed places; the graph goes on with those that loaded.
        try { all = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t is not null).ToArray()!; }
        // All nodes are entered before any edge, since the second pass reads graph.edges[from]
        // directly. Nested types lead to the same outermost node, hence the check for an existing
        // key.
        foreach (var type in all)
            if (graph.Node(type, assembly) is { } node && !graph.edges.ContainsKey(node)) graph.edges[node] = new();
        foreach (var type in all)
        {
            if (graph.Node(type, assembly) is not { } from) continue;
            var to = graph.edges[from];
            // Reduces a type to the definitions it is built from before recording it. A
            // List<Foo[]> is split into Foo[] and List<>; the array is peeled to Foo, which is
            // kept if it belongs to the assembly, while List<> is dropped by Node.
            void Add(Type? t)
            {
                if (t is null) return;
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    foreach (var arg in t.GetGenericArguments()) Add(arg);
                    Add(t.GetGenericTypeDefinition());
                    return;
                }
                if (graph.Node(t, assembly) is { } node && node != from) to.Add(node);
            }
            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
            foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
            foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
            // GetMethods leaves out constructors, so they are joined on here; the Static flag
            // brings in type initialisers too.
            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                Body(m, Add);
            }
        }
        return graph;
    }

    /// <summary>The outermost declaring type, if it is the assembly's own and not one the compiler made.</summary>
    private Type? Node(Type type, Assembly assembly)
    {
        // A generic parameter also has a declaring type and an assembly, so without this test T
        // would be taken for the type that declares it.
        if (type.IsGenericParameter || type.Assembly != assembly) return null;
        while (type.DeclaringType is { } outer) type = outer;
        // The name is tested after walking outwards, so a closure class nested in a normal type
        // counts as that type, and only top-level names that begin with '<' are refused.
        return type.Name.StartsWith('<') ? null : type;
    }

    /// <summary>
    /// Walks the method's IL one instruction at a time and passes the types of its locals and
    /// tokens to add. A method without a body, such as an abstract one, contributes nothing here.
    /// </summary>
    private static void Body(MethodBase method, Action<Type?> add)
    {
        MethodBody? body;
        try { body = method.GetMethodBody(); }
        catch (InvalidOperationException) { return; }
        if (body is null) return;
        foreach (var local in body.LocalVariables) add(local.LocalType);
        var il = body.GetILAsByteArray();
        if (il is null) return;
        var module = method.Module;
        // Tokens inside generic code may refer to type variables, and ResolveMember needs the
        // arguments of the enclosing type and method to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop has no step of its own: each pass must move i past the opcode and its whole
        // operand. One wrong size would make operand bytes be read as opcodes from there on.
        for (int i = 0; i < il.Length;)
        {
            OpCode op = il[i] == 0xfe ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch operand is a four-byte count followed by that many four-byte targets,
                // so three cases take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    Member(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, add);
                    i += 4;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, all take four bytes.
                default: i += 4; break;
            }
        }
    }

    private static void Member(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, Action<Type?> add)
    {
        MemberInfo? member;
        // A token that can't be resolved is skipped, which costs its edge but lets the rest of the
        // body be read.
        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { return; }
        catch (TypeLoadException) { return; }
        catch (MissingMemberException) { return; }
        catch (BadImageFormatException) { return; }
        switch (member)
        {
            case Type t: add(t); break;
            case FieldInfo f: add(f.DeclaringType); add(f.FieldType); break;
            case MethodInfo m:
                add(m.DeclaringType);
                add(m.ReturnType);
                if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) add(a);
                break;
            case ConstructorInfo c: add(c.DeclaringType); break;
        }
    }

    /// <summary>The types of the largest strongly connected part of the graph (Tarjan's, without recursion).</summary>
    public List<string> LargestCycle()
    {
        // index is the order in which a type was first met; low is the smallest index known to be
        // reachable from it among types still on the stack. Types leave the stack when their
        // component is complete.
        var index = new Dictionary<Type, int>();
        var low = new Dictionary<Type, int>();
        var onStack = new HashSet<Type>();
        var stack = new Stack<Type>();
        List<Type> largest = [];
        int next = 0;
        foreach (var start in edges.Keys)
        {
            if (index.ContainsKey(start)) continue;
            // Takes the place of the call stack. Each entry keeps its enumerator as a boxed
            // object, so Peek returns the same one each time and the walk over a type's edges
            // resumes where it stopped.
            var work = new Stack<(Type Node, IEnumerator<Type> Out)>();
            void Enter(Type v)
            {
                index[v] = low[v] = next++;
                stack.Push(v);
                onStack.Add(v);
                work.Push((v, edges[v].GetEnumerator()));
            }
            Enter(start);
            while (work.Count > 0)
            {
                var (v, outs) = work.Peek();
                if (outs.MoveNext())
                {
                    var w = outs.Current;
                    if (!index.ContainsKey(w)) Enter(w);
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                    continue;
                }
                work.Pop();
                // A finished type hands its low value to the one that entered it, as a recursive
                // call would on return.
                if (work.Count > 0) low[work.Peek().Node] = Math.Min(low[work.Peek().Node], low[v]);
                // Equal values mark the first-met type of a component, and everything above it on
                // the stack belongs to it. For A to B to A, A has index 0 and B has 1; B's low
                // falls to 0, so B stays on the stack until A pops both.
                if (low[v] != index[v]) continue;
                var part = new List<Type>();
                Type x;
                do
                {
                    x = stack.Pop();
                    onStack.Remove(x);
                    part.Add(x);
                } while (x != v);
                if (part.Count > largest.Count) largest = part;
            }
        }
        // Self-references are never stored, so a component of one type is no cycle and gives an
        // empty list. Ordinal order keeps the result independent of culture.
        return largest.Count > 1 ? largest.Select(t => t.FullName ?? t.Name).Order(StringComparer.Ordinal).ToList() : [];
    }
}
