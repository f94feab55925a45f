/*
 * Scans the compiled kit assembly by reflection and fails if a type in the kit's namespace refers
 * to one of the game's own namespaces. The test gathers the kit's types, and TypesUsedBy collects
 * what each one refers to through its base, interfaces, attributes, member signatures and locals.
 * For method bodies, MembersInBody walks the raw IL, resolves each member token, and TypesOf turns
 * the member into types. Flatten then opens up arrays and generics, so a game type wrapped in a
 * list is found too, and InGameRoom judges each result.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Blastline.Game.Tests;

/// <summary>
/// The shooter kit knows nothing of the game around it: no kit type names a mission, menu, ads
/// or promo type, in a signature or in a method body. Read from the compiled assembly, so a
/// crossing by any spelling (a using, a qualified name, an alias) is caught.
/// </summary>
public class KitBoundaryTests
{
    /// <summary>
    /// Each entry covers the namespace itself and everything below it, as InGameRoom matches them.
    /// </summary>
    static readonly string[] GameRooms = ["Blastline.Mission", "Blastline.Menus", "Blastline.Ads", "Blastline.Promo"];

    [Fact]
    public void NoKitTypeNamesAMissionMenuAdsOrPromoType()
    {
        var assembly = typeof(KitFight).Assembly;
        var kitTypes = assembly.GetTypes().Where(t => t.Namespace == "Blastline.Kit").ToList();
        // Guards against a hollow pass: if the namespace filter matched nothing, there would be no
        // crossings to find and the test would succeed without checking anything.
        Assert.Contains(kitTypes, t => t.Name == nameof(EnemyAI));

        // A set, because one type may use the same game type in many places; sorted, so the
        // failure message reads the same on each run.
        var crossings = new SortedSet<string>();
        foreach (var type in kitTypes)
            foreach (var used in TypesUsedBy(type))
                if (InGameRoom(used)) crossings.Add(type.FullName + " -> " + used.FullName);
        Assert.True(crossings.Count == 0, "the kit reaches into the game:\n" + string.Join("\n", crossings));
    }

    /// <summary>
    /// The added dot keeps the match to whole name parts: "Blastline.Ads.Banner" counts as inside
    /// "Blastline.Ads", while "Blastline.Adsorb" does not.
    /// </summary>
    static bool InGameRoom(Type t)
        => t.Namespace != null && GameRooms.Any(room => t.Namespace == room || t.Namespace.StartsWith(room + ".", StringComparison.Ordinal));

    static IEnumerable<Type> TypesUsedBy(Type type)
    {
        var found = new List<Type>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Interfaces have no base type, so object takes its place. DeclaredOnly leaves inherited
        // members out, and the base type itself is recorded here.
        found.Add(type.BaseType ?? typeof(object));
        found.AddRange(type.GetInterfaces());
        found.AddRange(type.GetCustomAttributesData().Select(a => a.AttributeType));
        foreach (var f in type.GetFields(all)) found.Add(f.FieldType);
        foreach (var p in type.GetProperties(all)) found.Add(p.PropertyType);
        foreach (var e in type.GetEvents(all)) if (e.EventHandlerType != null) found.Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) found.Add(mi.ReturnType);
            found.AddRange(m.GetParameters().Select(p => p.ParameterType));
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body; their signatures have already been
            // added above.
            if (body == null) continue;
            found.AddRange(body.LocalVariables.Select(l => l.LocalType));
            foreach (var member in MembersInBody(m, body.GetILAsByteArray() ?? [])) found.AddRange(TypesOf(member));
        }
        return found.SelectMany(Flatten);
    }

    static IEnumerable<Type> TypesOf(MemberInfo member)
    {
        // A type token stands for itself and needs no more. Any other member gives its declaring
        // type and then the types in its signature, so a call counts even if its result is thrown
        // away.
        if (member is Type t) { yield return t; yield break; }
        if (member.DeclaringType != null) yield return member.DeclaringType;
        if (member is FieldInfo f) yield return f.FieldType;
        if (member is MethodBase m)
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
        }
    }

    /// <summary>A type with what it is made of: element types and generic arguments.</summary>
    static IEnumerable<Type> Flatten(Type t)
    {
        yield return t;
        if (t.HasElementType) foreach (var e in Flatten(t.GetElementType()!)) yield return e;
        // Recursion reaches every level: Dictionary<string, Foo[]> yields itself, string, Foo[]
        // and Foo. An open generic definition is skipped because its arguments are only its own
        // type parameters.
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments()) foreach (var e in Flatten(a)) yield return e;
    }

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, which is how MembersInBody puts it together from
    /// one or two bytes.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The fields, methods and types an IL body names through its tokens.</summary>
    static IEnumerable<MemberInfo> MembersInBody(MethodBase method, byte[] il)
    {
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs these
        // arguments to give them a meaning. Null is right for code that is not generic.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE marks a two-byte opcode: the bytes FE 01 become 0xFE01, while a lone 2A stays
            // 0x2A. The operand size must be right for each opcode, or the walk would go on from
            // the middle of an instruction.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!;
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch holds a four-byte count and then one four-byte offset per target, so
                // three targets take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // The remaining operand kinds, such as long branches, 32-bit numbers and string
                // tokens, are four bytes wide.
                default: i += 4; break;
            }
        }
    }
}
