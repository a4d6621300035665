/*
 * Reads the engine assembly by reflection and fails if a type in one layer names a type in a
 * namespace it must not know. The test walks each type of the layer through TypesNamedBy, which
 * gathers types from its declarations and, through BodyTypes, from the IL of its methods. Unwrap
 * then breaks arrays and generics into the types they are made of, so the namespace check sees
 * each part.
 */
using System.Reflection;
using System.Reflection.Emit;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests;

/// <summary>
/// The engine's layers point one way. Read from the built assembly: every type a namespace's types
/// name in their signatures, fields, locals and method bodies (lambdas and iterators included).
/// </summary>
public class LayeringTests
{
    private static readonly Assembly Engine = typeof(World).Assembly;

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value gives, so two-byte opcodes have negative
    /// keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Theory]
    // Core is the bottom: it names no other engine namespace.
    [InlineData("Schoolday.Engine.Core", "Schoolday.Engine.")]
    // Navigation reads the physics world; physics knows nothing of navigation.
    [InlineData("Schoolday.Engine.Physics", "Schoolday.Engine.Navigation")]
    // Platform services read the content's settings; reading content needs no platform service.
    [InlineData("Schoolday.Engine.Scenes", "Schoolday.Engine.Platform")]
    public void A_namespace_names_no_type_of_a_namespace_above_it(string layer, string forbidden)
    {
        // Nested types report the namespace of the type around them, which is how the classes
        // behind lambdas and iterators get in.
        var layerTypes = Engine.GetTypes().Where(t => t.Namespace == layer).ToList();
        // A misspelt or renamed namespace would otherwise match nothing and pass.
        Assert.NotEmpty(layerTypes);

        var offences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in layerTypes)
        {
            foreach (var used in TypesNamedBy(type))
            {
                var ns = used.Namespace ?? "";
                // The first test is needed for Core, whose own name also starts with the forbidden
                // "Schoolday.Engine.".
                if (ns != layer && ns.StartsWith(forbidden, StringComparison.Ordinal)) offences.Add($"{type.FullName} -> {used.FullName}");
            }
        }
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    private static IEnumerable<Type> TypesNamedBy(Type type)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = new List<Type>();
        if (type.BaseType is { } baseType) named.Add(baseType);
        named.AddRange(type.GetInterfaces());
        foreach (var field in type.GetFields(declared)) named.Add(field.FieldType);
        foreach (var property in type.GetProperties(declared)) named.Add(property.PropertyType);
        foreach (var e in type.GetEvents(declared)) named.Add(e.EventHandlerType!);
        // GetMethods leaves out constructors, yet field initialisers run there, so they are added.
        foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            if (method is MethodInfo info) named.Add(info.ReturnType);
            named.AddRange(method.GetParameters().Select(p => p.ParameterType));
            named.AddRange(BodyTypes(method));
        }
        return named.SelectMany(Unwrap);
    }

    // Every type, method and field token in the IL, and the locals.
    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL to read.
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var il = body.GetILAsByteArray()!;
        // Tokens inside generic code may refer to type parameters by position, and ResolveMember
        // needs these arguments to resolve them.
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            // 0xFE marks a two-byte opcode: FE 01 (ceq) becomes 0xFE01, which is -511 as a short,
            // the key in the table.
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[i++]));
            var op = OpCodesByValue[value];
            if (op.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField)
            {
                var member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArguments, methodArguments);
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        // In a call such as Make<Foo>(), Foo may appear only here, since the
                        // signature need not mention it.
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                }
            }
            // Steps over the operand to the next opcode; a wrong size would make operand bytes
            // read as instructions. A switch holds a 4-byte count and 4 bytes per target, so three
            // targets take 16.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }

    /// <summary>
    /// Gives a type and, recursively, its generic arguments; arrays, by-refs and pointers give only
    /// their element. List&lt;Foo[]&gt; yields List&lt;Foo[]&gt; and then Foo.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var t in Unwrap(type.GetElementType()!)) yield return t;
            yield break;
        }
        yield return type;
        if (!type.IsGenericType) yield break;
        foreach (var argument in type.GetGenericArguments())
        {
            foreach (var t in Unwrap(argument)) yield return t;
        }
    }
}
