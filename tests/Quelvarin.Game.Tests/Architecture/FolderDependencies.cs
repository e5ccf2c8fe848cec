/*
 * Reads the compiled game assembly and lists which of its namespaces use types from which others.
 * Edges starts the work on first use: Read walks the types, Collect gathers the type references
 * found in each, and Add breaks compound types down to plain ones. Both ends of a use are then
 * traced to their outermost type, so nested and compiler-made types count towards the class that
 * holds them. Uses within one namespace and uses of types outside the game are dropped.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

using Quelvarin.Game.Boot;
namespace Quelvarin.Game.Tests.Architecture;

/// <summary>
/// Which namespace of the game uses which: read from the compiled assembly (signatures, bodies,
/// attributes and generic arguments), so a use that only the compiler sees counts too.
/// </summary>
internal static class FolderDependencies
{
    public const string Root = "Quelvarin.Game";

    /// <summary>
    /// The assembly is read once per process, on first access, and later callers share the same
    /// list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Edge>> Cached = new(Read);

    /// <summary>One use: a type of one game namespace naming a type of another.</summary>
    public readonly record struct Edge(string FromType, string FromNamespace, string ToType, string ToNamespace);

    public static IReadOnlyList<Edge> Edges => Cached.Value;

    /// <summary>The first folder under the game's root ("World" for Quelvarin.Game.World.Maps); empty for the root.</summary>
    public static string TopFolder(string ns) =>
        ns.Length <= Root.Length ? string.Empty : ns[(Root.Length + 1)..].Split('.')[0];

    private static IReadOnlyList<Edge> Read()
    {
        // Any type of the game assembly would serve to find it. The assembly must have been loaded
        // from a file, because the module is read again from that path.
        var path = typeof(Boot.GameSetup).Assembly.Location;
        using var module = ModuleDefinition.ReadModule(path);
        // Edge is a record struct and compares by value, so repeated uses of one type by another,
        // or by its nested types, collapse into one entry.
        var edges = new HashSet<Edge>();
        // GetTypes also returns nested types, which brings in the closures and state machines
        // where lambda, iterator and async bodies end up.
        foreach (var type in module.GetTypes())
        {
            var from = OuterMost(type);
            if (!IsGame(from.Namespace))
            {
                continue;
            }

            var uses = new HashSet<TypeReference>(new ByName());
            Collect(type, uses);
            foreach (var used in uses)
            {
                var to = OuterMost(used);
                // Full namespaces are compared, not top folders, so a use between World.Maps and
                // World still gives an edge.
                if (IsGame(to.Namespace) && to.Namespace != from.Namespace)
                {
                    edges.Add(new Edge(from.FullName, from.Namespace, to.FullName, to.Namespace));
                }
            }
        }

        // Ordinal sorting keeps the list the same from run to run. An edge holds only strings, so
        // the list remains usable once the module is disposed.
        return edges.OrderBy(e => e.FromType, StringComparer.Ordinal).ThenBy(e => e.ToType, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The dot after the root keeps out a namespace that merely begins with the same letters, such
    /// as Quelvarin.GameTools.
    /// </summary>
    private static bool IsGame(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);

    private static TypeReference OuterMost(TypeReference t)
    {
        // The metadata gives a nested type no namespace of its own, so it has to be taken from the
        // outermost type.
        while (t.DeclaringType != null)
        {
            t = t.DeclaringType;
        }

        return t;
    }

    private static void Collect(TypeDefinition type, HashSet<TypeReference> uses)
    {
        Add(type.BaseType, uses);
        foreach (var i in type.Interfaces)
        {
            Add(i.InterfaceType, uses);
        }

        Attributes(type.CustomAttributes, uses);
        foreach (var f in type.Fields)
        {
            Add(f.FieldType, uses);
            Attributes(f.CustomAttributes, uses);
        }

        foreach (var p in type.Properties)
        {
            Add(p.PropertyType, uses);
        }

        foreach (var e in type.Events)
        {
            Add(e.EventType, uses);
        }

        foreach (var m in type.Methods)
        {
            Add(m.ReturnType, uses);
            Attributes(m.CustomAttributes, uses);
            foreach (var p in m.Parameters)
            {
                Add(p.ParameterType, uses);
            }

            // Abstract and interface methods have no body to read, but their signatures have
            // already been counted above.
            if (!m.HasBody)
            {
                continue;
            }

            foreach (var v in m.Body.Variables)
            {
                Add(v.VariableType, uses);
            }

            foreach (var ins in m.Body.Instructions)
            {
                // Operands show uses that no signature reveals, such as casts, typeof, static
                // calls and field access. Numbers, strings and branch targets match no case and
                // are skipped.
                switch (ins.Operand)
                {
                    case TypeReference t:
                        Add(t, uses);
                        break;
                    case MethodReference mr:
                        Add(mr.DeclaringType, uses);
                        Add(mr.ReturnType, uses);
                        // Type arguments of a generic call sit on the call itself and not on the
                        // declaring type, so they are gathered separately.
                        if (mr is GenericInstanceMethod gm)
                        {
                            foreach (var a in gm.GenericArguments)
                            {
                                Add(a, uses);
                            }
                        }

                        break;
                    case FieldReference fr:
                        Add(fr.DeclaringType, uses);
                        Add(fr.FieldType, uses);
                        break;
                }
            }
        }
    }

    private static void Attributes(IEnumerable<CustomAttribute> attributes, HashSet<TypeReference> uses)
    {
        foreach (var a in attributes)
        {
            Add(a.AttributeType, uses);
        }
    }

    /// <summary>
    /// Reduces a type to the plain types it is made of. A List of Foo[] adds the open List type,
    /// then goes through the array to Foo. Null, as for an interface's base type, adds nothing.
    /// </summary>
    private static void Add(TypeReference? t, HashSet<TypeReference> uses)
    {
        switch (t)
        {
            case null:
                return;
            // A generic instance is also a TypeSpecification, so it needs its own case first; the
            // one below follows the element type only and would lose the arguments.
            case GenericInstanceType g:
                Add(g.ElementType, uses);
                foreach (var a in g.GenericArguments)
                {
                    Add(a, uses);
                }

                return;
            case TypeSpecification s:
                Add(s.ElementType, uses);
                return;
            // A bare T names no real type, and its actual arguments are collected where the
            // generic is used.
            case GenericParameter:
                return;
            default:
                uses.Add(t);
                return;
        }
    }

    /// <summary>
    /// Cecil may hand out separate reference objects for the same type, so the set compares full
    /// names. Equality and hash must keep using the same name, or duplicates would slip through.
    /// </summary>
    private sealed class ByName : IEqualityComparer<TypeReference>
    {
        public bool Equals(TypeReference? x, TypeReference? y) => x?.FullName == y?.FullName;

        public int GetHashCode(TypeReference obj) => obj.FullName.GetHashCode(StringComparison.Ordinal);
    }
}
