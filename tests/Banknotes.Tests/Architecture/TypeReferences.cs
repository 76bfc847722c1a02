/*
 * Lists the types that a given type depends on, for tests that check the direction of references.
 * Of starts Collect, which walks the declared members by reflection, decodes each method body with
 * Tokens and calls itself for nested types. What it finds goes through Open, which takes composed
 * types apart, into one list with a text saying where it was found. The same target may be listed
 * many times, so callers group the entries.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Banknotes.Tests.Architecture;

/// <summary>
/// The types one type refers to, read from its compiled form: base type and interfaces, attributes,
/// fields, properties, events, method signatures, local variables and every type, method and field
/// token in the method bodies' IL (calls, field accesses, <c>new</c>, <c>typeof</c>, casts). Generic
/// arguments, arrays and by-ref types are opened to the types they carry. Nested types (closures,
/// async state machines) are read as part of the type that declares them.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base type's
    /// references are not counted again for its heirs.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The keys are signed, so two-byte opcodes have negative ones: ceq, 0xFE01, is stored under
    /// -511. Tokens has to build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value);

    /// <summary>A reference from a type's member (or the type itself) to another type.</summary>
    public readonly record struct Reference(Type Target, string Where);

    /// <summary>The references of <paramref name="type"/> and of the types nested in it.</summary>
    public static IEnumerable<Reference> Of(Type type)
    {
        var found = new List<Reference>();
        Collect(type, "", found);
        return found;
    }

    /// <summary>
    /// nestedIn is empty for the outer type and grows by a name and a dot per level: field x of B
    /// inside A is reported as "A.B.field x".
    /// </summary>
    private static void Collect(Type type, string nestedIn, List<Reference> found)
    {
        void Add(Type? target, string where)
        {
            foreach (var t in Open(target))
                found.Add(new Reference(t, nestedIn + where));
        }

        Add(type.BaseType, "base type");
        // GetInterfaces also returns the interfaces that come from the base type and from other
        // interfaces.
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        AddAttributes(type.GetCustomAttributesData(), "attribute", Add);

        foreach (var field in type.GetFields(Declared))
        {
            Add(field.FieldType, $"field {field.Name}");
            AddAttributes(field.GetCustomAttributesData(), $"field {field.Name}", Add);
        }

        foreach (var property in type.GetProperties(Declared))
            Add(property.PropertyType, $"property {property.Name}");

        foreach (var e in type.GetEvents(Declared))
            Add(e.EventHandlerType, $"event {e.Name}");

        // Constructors need a call of their own, which returns the static one too; property and
        // event accessors come among the methods.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var where = $"method {method.Name}";
            if (method is MethodInfo info) Add(info.ReturnType, where);
            foreach (var parameter in method.GetParameters()) Add(parameter.ParameterType, where);
            // Open drops type parameters, so the types that constrain them have to be read here.
            if (method.IsGenericMethodDefinition)
                foreach (var argument in method.GetGenericArguments())
                    foreach (var constraint in argument.GetGenericParameterConstraints()) Add(constraint, where);
            AddAttributes(method.GetCustomAttributesData(), where, Add);

            var body = method.GetMethodBody();
            // Abstract and extern methods, for example, have no body to read.
            if (body is null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType, where);
            foreach (var member in Tokens(method, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t:
                        Add(t, where);
                        break;
                    case MethodBase m:
                        // A call counts for the types in its signature too, even where the source
                        // does not write them, as with var.
                        Add(m.DeclaringType, where);
                        if (m is MethodInfo mi) Add(mi.ReturnType, where);
                        if (m.IsGenericMethod)
                            foreach (var argument in m.GetGenericArguments()) Add(argument, where);
                        foreach (var parameter in m.GetParameters()) Add(parameter.ParameterType, where);
                        break;
                    case FieldInfo f:
                        Add(f.DeclaringType, where);
                        Add(f.FieldType, where);
                        break;
                }
            }
        }

        foreach (var nested in type.GetNestedTypes(Declared))
            Collect(nested, $"{nestedIn}{nested.Name}.", found);
    }

    private static void AddAttributes(IEnumerable<CustomAttributeData> attributes, string where, Action<Type?, string> add)
    {
        foreach (var attribute in attributes)
        {
            add(attribute.AttributeType, where);
            foreach (var argument in attribute.ConstructorArguments.Concat(attribute.NamedArguments.Select(n => n.TypedValue)))
                if (argument.Value is Type t) add(t, where);
        }
    }

    /// <summary>The element and generic argument types a type stands for, itself included.</summary>
    private static IEnumerable<Type> Open(Type? type)
    {
        // A type parameter stands for no type of its own. Null comes from a type without a base,
        // such as an interface.
        if (type is null || type.IsGenericParameter) yield break;
        // An array, by-ref or pointer type is replaced by its element type and not listed itself.
        if (type.HasElementType)
        {
            foreach (var t in Open(type.GetElementType())) yield return t;
            yield break;
        }

        // A List of Foo arrays gives the open List definition and then Foo. Using the definition
        // lets callers group all constructed forms under one target.
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments())
                foreach (var t in Open(argument)) yield return t;
    }

    /// <summary>The members that the IL's type, method, field and token operands name.</summary>
    private static IEnumerable<MemberInfo> Tokens(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens that mention a type parameter can be resolved only with the generic arguments of
        // the surrounding type and method.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        // Each round must consume one opcode and its whole operand; a step wrong by one byte would
        // make operand bytes read as opcodes.
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode, whose second byte is read here: FE 01 becomes
            // 0xFE01.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    MemberInfo? member;
                    try
                    {
                        member = module.ResolveMember(token, typeArguments, methodArguments);
                    }
                    catch (ArgumentException)
                    {
                        // A token that cannot be resolved is skipped and the walk goes on, as the
                        // position is already past it.
                        member = null;
                    }
                    if (member is not null) yield return member;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, at);
                    // The operand is a count and then that many four-byte targets: three cases
                    // take 4 + 12 = 16 bytes.
                    at += 4 + 4 * count;
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Sizes are in bytes. The default of 4 covers long branch targets, int and float constants,
    /// strings and signatures; Tokens handles switch tables and member tokens itself.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
