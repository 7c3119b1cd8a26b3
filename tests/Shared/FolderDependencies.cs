/*
 * Builds a map of folder-to-folder uses by walking the types of an assembly through reflection. Of
 * takes each type that lies in a folder, has UsedBy gather the types it refers to, and turns those
 * in other folders into edges. UsedBy reads the signatures itself and hands each method to
 * AddMethod, which has Tokens decode the IL and AddToken resolve what it finds. These steps fill
 * one set per type, and they do so through Add, which reduces arrays and constructed generics to
 * plain definitions. The only shared state is the opcode table, which is filled once and then only
 * read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Mergefall.TestSupport;

/// <summary>
/// Which folders of an assembly use which, read from the compiled code: a folder is the namespace part right under a
/// root namespace (<c>Mergefall.Engine.UI.Events</c> is the folder <c>UI</c> of <c>Mergefall.Engine</c>). A type
/// uses another when that type appears in its signatures (base type, interfaces, fields, properties, events, methods,
/// generic constraints, attributes) or in its method bodies (the types, methods and fields it touches, its locals and
/// its catch clauses). Lambdas, iterators and async methods compile to nested types, which count for their outer type.
/// </summary>
/// <remarks>
/// What the compiler folds away leaves no trace: a constant, <c>nameof</c> and a <c>using</c> that nothing uses.
/// </remarks>
internal static class FolderDependencies
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is not
    /// charged to each derived type. NonPublic is needed for private members and for
    /// compiler-generated ones.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
        BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Looks up an opcode by its value to learn how long its operand is. The key is a signed short,
    /// so two-byte opcodes have negative keys: ceq, 0xFE01, is stored under -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every use of one folder by another, each with one type of the first that uses one type of the second.</summary>
    public static IReadOnlyDictionary<(string From, string To), string> Of(Assembly assembly, string rootNamespace)
    {
        var edges = new SortedDictionary<(string, string), string>();
        foreach (var type in assembly.GetTypes())
        {
            // A type directly in the root namespace or outside it has no folder and is not a
            // source of edges.
            if (FolderOf(type, rootNamespace) is not { } from)
            {
                continue;
            }

            foreach (var used in UsedBy(type))
            {
                // Uses within one folder and uses of types outside the root, such as those of the
                // framework, are dropped.
                if (FolderOf(used, rootNamespace) is { } to && to != from)
                {
                    // TryAdd keeps the first example found for a pair of folders; later ones do
                    // not replace it.
                    edges.TryAdd((from, to), $"{Outermost(type).FullName} uses {Outermost(used).FullName}");
                }
            }
        }

        return edges;
    }


    /// <summary>
    /// Returns null where there is no folder. With the root Mergefall.Engine, the namespace
    /// Mergefall.Engine.UI.Events leaves "UI.Events", whose first dot is at 2, giving "UI". The dot
    /// added to the root keeps out both the root itself and a namespace that merely begins with the
    /// same letters.
    /// </summary>
    private static string? FolderOf(Type type, string rootNamespace)
    {
        var name = Outermost(type).Namespace;
        if (name is null || !name.StartsWith(rootNamespace + ".", StringComparison.Ordinal))
        {
            return null;
        }

        var rest = name[(rootNamespace.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    private static Type Outermost(Type type)
    {
        // A generic parameter also has a DeclaringType, though it is not nested in it, so the
        // climb leaves it alone.
        while (type.DeclaringType is { } outer && !type.IsGenericParameter)
        {
            type = outer;
        }

        return type;
    }

    /// <summary>
    /// Accessors of properties and events need no step of their own for their bodies, since
    /// GetMethods returns them as methods.
    /// </summary>
    private static HashSet<Type> UsedBy(Type type)
    {
        var used = new HashSet<Type>();
        Add(used, type.BaseType);
        // An interface that a base type brings is the base type's use, not this type's.
        var inherited = type.BaseType?.GetInterfaces() ?? [];
        foreach (var face in type.GetInterfaces().Except(inherited))
        {
            Add(used, face);
        }

        AddAttributes(used, type.CustomAttributes);
        AddConstraints(used, type);
        foreach (var field in type.GetFields(Declared))
        {
            Add(used, field.FieldType);
            AddAttributes(used, field.CustomAttributes);
        }

        foreach (var property in type.GetProperties(Declared))
        {
            Add(used, property.PropertyType);
            AddAttributes(used, property.CustomAttributes);
        }

        foreach (var @event in type.GetEvents(Declared))
        {
            Add(used, @event.EventHandlerType);
        }

        foreach (var method in type.GetMethods(Declared))
        {
            Add(used, method.ReturnType);
            AddConstraints(used, method);
            AddMethod(used, type, method);
        }

        // GetMethods does not return constructors. The Static flag brings in the type initializer
        // too, where static field initializers are compiled.
        foreach (var constructor in type.GetConstructors(Declared))
        {
            AddMethod(used, type, constructor);
        }

        return used;
    }

    /// <summary>
    /// Covers methods and constructors alike; the return type is added by the caller, because
    /// MethodBase has none.
    /// </summary>
    private static void AddMethod(HashSet<Type> used, Type owner, MethodBase method)
    {
        AddAttributes(used, method.CustomAttributes);
        foreach (var parameter in method.GetParameters())
        {
            Add(used, parameter.ParameterType);
            AddAttributes(used, parameter.CustomAttributes);
        }

        // Abstract and extern methods have no body, so their signature is the whole use.
        if (method.GetMethodBody() is not { } body)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Add(used, local.LocalType);
        }

        foreach (var clause in body.ExceptionHandlingClauses)
        {
            // Only a typed catch has a CatchType; asking a finally, fault or filter clause for it
            // throws.
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause)
            {
                Add(used, clause.CatchType);
            }
        }

        // IL inside generic code names type parameters by position, and resolving such a token
        // needs the arguments in scope. The check on the method also keeps constructors away from
        // GetGenericArguments, which they do not support.
        var typeArguments = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
        {
            AddToken(used, method.Module, token, typeArguments, methodArguments);
        }
    }

    private static void AddToken(HashSet<Type> used, Module module, (int Token, OperandType Kind) operand, Type[]? typeArguments, Type[]? methodArguments)
    {
        switch (operand.Kind)
        {
            case OperandType.InlineType:
                Add(used, module.ResolveType(operand.Token, typeArguments, methodArguments));
                break;
            case OperandType.InlineField:
                var field = module.ResolveField(operand.Token, typeArguments, methodArguments)!;
                Add(used, field.DeclaringType);
                Add(used, field.FieldType);
                break;
            // A call counts as a use of the declaring type and of the type arguments: a call to
            // Get<Foo>() uses Foo. The callee's parameter and return types are not added here.
            case OperandType.InlineMethod:
                var method = module.ResolveMethod(operand.Token, typeArguments, methodArguments)!;
                Add(used, method.DeclaringType);
                if (method.IsGenericMethod)
                {
                    foreach (var argument in method.GetGenericArguments())
                    {
                        Add(used, argument);
                    }
                }

                break;
            case OperandType.InlineTok:
                // The operand of ldtoken, as in typeof, may be a type, method or field. Type is
                // itself a MemberInfo, so its case comes first; otherwise typeof(Foo) would count
                // only the type that Foo is nested in.
                switch (module.ResolveMember(operand.Token, typeArguments, methodArguments))
                {
                    case Type token:
                        Add(used, token);
                        break;
                    case MemberInfo member:
                        Add(used, member.DeclaringType);
                        break;
                }

                break;
        }
    }

    /// <summary>The metadata tokens the IL refers to, with the kind of operand each was.</summary>
    private static List<(int Token, OperandType Kind)> Tokens(byte[] il)
    {
        var tokens = new List<(int, OperandType)>();
        var at = 0;
        // Each pass reads one instruction and must advance by its exact length: a wrong operand
        // size would make the next pass take operand bytes for an opcode.
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE is the prefix of the two-byte opcodes. The cast makes the same negative key as
            // in the table: 0xFE followed by 0x01 gives -511.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            var code = s_opCodes[value];
            switch (code.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then that many 4-byte targets: with 3
                    // targets the operand takes 4 + 4 × 3 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                case OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                    tokens.Add((BitConverter.ToInt32(il, at), code.OperandType));
                    at += 4;
                    break;
                // The remaining operands take 4 bytes: long branches, int and float constants, and
                // the tokens of strings and signatures, which are passed over.
                default:
                    at += 4;
                    break;
            }
        }

        return tokens;
    }

    /// <summary>
    /// Counts the attribute's own type, not the values passed to it.
    /// </summary>
    private static void AddAttributes(HashSet<Type> used, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            Add(used, attribute.AttributeType);
        }
    }

    /// <summary>
    /// Constraints are read from the definition, which is the form that Assembly.GetTypes returns
    /// for a generic type.
    /// </summary>
    private static void AddConstraints(HashSet<Type> used, Type type)
    {
        if (!type.IsGenericTypeDefinition)
        {
            return;
        }

        foreach (var parameter in type.GetGenericArguments())
        {
            foreach (var constraint in parameter.GetGenericParameterConstraints())
            {
                Add(used, constraint);
            }
        }
    }

    private static void AddConstraints(HashSet<Type> used, MethodInfo method)
    {
        if (!method.IsGenericMethodDefinition)
        {
            return;
        }

        foreach (var parameter in method.GetGenericArguments())
        {
            foreach (var constraint in parameter.GetGenericParameterConstraints())
            {
                Add(used, constraint);
            }
        }
    }

    /// <summary>
    /// Reduces a type to the definitions it is built from. Dictionary&lt;string,
    /// List&lt;Foo&gt;[]&gt; adds string, then strips the array and adds Foo and List&lt;&gt;, and
    /// finally adds Dictionary&lt;,&gt;.
    /// </summary>
    private static void Add(HashSet<Type> used, Type? type)
    {
        // A null comes from, for example, an interface's missing base type. A generic parameter is
        // no type of any folder; its constraints are added separately.
        if (type is null || type.IsGenericParameter)
        {
            return;
        }

        // Arrays, by-ref types and pointers stand for their element type; the recursion also
        // unwraps nested ones such as Foo[][].
        if (type.HasElementType)
        {
            Add(used, type.GetElementType());
            return;
        }

        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                Add(used, argument);
            }

            // With the definition in the set, List<A> and List<B> share one entry, while A and B
            // have already been added on their own.
            type = type.GetGenericTypeDefinition();
        }

        used.Add(type);
    }
}
