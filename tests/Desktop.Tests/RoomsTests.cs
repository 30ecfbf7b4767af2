/*
 * Reads which namespace rooms of the compiled program use which others, and fails when a room uses
 * one listed above it. RoomUses.Of walks the types, asks Uses for the types each one touches, and
 * maps both ends to a room with RoomOf. Uses covers signatures by reflection and hands method
 * bodies to BodyUses, which steps through the raw IL and resolves its metadata tokens. The first
 * test compares the resulting pairs with the order in TopDown. The second runs the same scan over
 * the test classes, so a scanner that stopped seeing lambda bodies would not pass unnoticed.
 */
using System.Reflection;
using System.Reflection.Emit;
namespace Twinblade.Desktop.Tests;

/// <summary>
/// The program's folders ("rooms") point one way: each may use only the rooms listed below it. The uses are
/// read from the compiled program itself (signatures, fields, base types and every method body), so a
/// fully qualified name or a lambda counts as much as a using.
/// </summary>
public class RoomsTests
{
    /// <summary>
    /// RoomOf cuts this prefix off a namespace, so the names in TopDown are what remains after it,
    /// and the empty entry is the root namespace itself.
    /// </summary>
    private const string Root = "Twinblade.Desktop";

    /// <summary>The rooms from the top (the program) down; see docs/architecture.md.</summary>
    public static readonly IReadOnlyList<string> TopDown =
    [
        "Hosting", "Replay", "Shell", "Records", "Hud", "Rendering", "Window", "Audio", "Logging", "Settings", "Startup", "", "Lang", "Contracts",
    ];

    [Fact]
    public void No_room_of_the_program_uses_one_listed_above_it()
    {
        // A smaller rank means higher up: "Hosting" is 0 and "Contracts" is 13. ToDictionary
        // throws on a duplicate, so a room can stand in TopDown only once.
        var rank = TopDown.Select((room, i) => (room, i)).ToDictionary(p => p.room, p => p.i);
        var wrong = new List<string>();
        foreach (var (from, to, via) in RoomUses.Of(typeof(Options).Assembly, Root))
        {
            // A room missing from the list is reported as an error rather than skipped, so a new
            // namespace has to be given a place in the order.
            if (!rank.TryGetValue(from, out int a)) { wrong.Add($"{from} is not in the list of rooms ({via})"); continue; }
            if (!rank.TryGetValue(to, out int b)) { wrong.Add($"{to} is not in the list of rooms ({via})"); continue; }
            // "Hud" (4) may use "Audio" (7), but "Audio" using "Hud" gives b = 4 <= a = 7 and is
            // reported. Equal ranks do not arise, because Of drops uses within one room.
            if (b <= a) wrong.Add($"{Show(from)} uses {Show(to)}, which is above it: {via}");
        }
        // Unlisted rooms can give the same line more than once, hence Distinct; sorting keeps the
        // message stable whatever order reflection returns the types in.
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct().Order()));
    }

    [Fact]
    public void The_scanner_sees_uses_inside_method_bodies_and_lambdas()
    {
        // The tests' own assembly as the fixture: this test reaches the Support room only inside a lambda's body.
        Func<string> inLambda = () => new TempFolder("rooms").Path;
        // The compiler moves the lambda's body into a non-public nested class, so those classes
        // are scanned along with the test class. The generated method's name contains the
        // enclosing method's name, which is what the check on Via relies on.
        var types = typeof(RoomsTests).GetNestedTypes(BindingFlags.NonPublic).Append(typeof(RoomsTests));
        var uses = RoomUses.Of(types, "Twinblade.Desktop.Tests").ToList();
        Assert.Contains(uses, u => u.From == "" && u.To == "Support" && u.Via.Contains(nameof(TempFolder)) && u.Via.Contains(nameof(The_scanner_sees_uses_inside_method_bodies_and_lambdas)));
        Assert.NotNull(inLambda);
    }

    private static string Show(string room) => room.Length == 0 ? "the command line (the root)" : room;
}

/// <summary>Which room of an assembly uses which other, with one example of each use.</summary>
internal static class RoomUses
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value. Two-byte opcodes therefore have negative keys:
    /// ceq, FE 01, is -511, the same number BodyUses builds with its cast.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Rooms are the namespaces under <paramref name="root"/> (one level: "Rendering.Flashing" is in "Rendering"); "" is the root.</summary>
    public static IEnumerable<(string From, string To, string Via)> Of(Assembly assembly, string root) => Of(assembly.GetTypes(), root);

    public static IEnumerable<(string From, string To, string Via)> Of(IEnumerable<Type> types, string root)
    {
        // Keeps one example for each pair of using room and used type, so a type used in fifty
        // places of a room is reported once, with the first place found.
        var seen = new HashSet<(string, string)>();
        foreach (var type in types)
        {
            string? from = RoomOf(type, root);
            if (from == null) continue;
            foreach (var (used, where) in Uses(type))
            {
                string? to = RoomOf(used, root);
                if (to == null || to == from) continue;
                if (seen.Add((from, Name(used)))) yield return (from, to, $"{Name(type)}{where} -> {Name(used)}");
            }
        }
    }

    /// <summary>
    /// Climbs to the outermost type first, so closures and other nested types count for the room of
    /// the class around them. Returns null for types outside the root, which Of then ignores.
    /// </summary>
    private static string? RoomOf(Type type, string root)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        if (type.IsGenericParameter) return null;
        string ns = type.Namespace ?? "";
        if (ns == root) return "";
        // The dot keeps a namespace that merely begins with the same letters from counting as a
        // room.
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        // For "Twinblade.Desktop.Rendering.Flashing" the rest is "Rendering.Flashing", and the cut
        // at the first dot gives "Rendering".
        string rest = ns[(root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// FullName is null for some types, such as constructed generics that still hold open type
    /// parameters.
    /// </summary>
    private static string Name(Type t) => t.FullName ?? t.Name;

    private static IEnumerable<(Type Used, string Where)> Uses(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a use is
        // charged to the room where it is written.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.BaseType != null) foreach (var t in Expand(type.BaseType)) yield return (t, " (base)");
        foreach (var i in type.GetInterfaces()) foreach (var t in Expand(i)) yield return (t, " (interface)");
        foreach (var f in type.GetFields(all)) foreach (var t in Expand(f.FieldType)) yield return (t, "." + f.Name);
        foreach (var p in type.GetProperties(all)) foreach (var t in Expand(p.PropertyType)) yield return (t, "." + p.Name);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) foreach (var t in Expand(mi.ReturnType)) yield return (t, "." + m.Name);
            foreach (var p in m.GetParameters()) foreach (var t in Expand(p.ParameterType)) yield return (t, "." + m.Name);
            foreach (var t in BodyUses(m)) yield return (t, "." + m.Name);
        }
    }

    /// <summary>
    /// Breaks a type into the named types in it: arrays, references and pointers give way to their
    /// element, and generic arguments follow their generic type. List&lt;Foo[]&gt; yields the list
    /// type and then Foo. Open type parameters name no room and are dropped.
    /// </summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) foreach (var e in Expand(a)) yield return e;
    }

    /// <summary>
    /// Walks the IL one instruction at a time. Each operand's exact size must be skipped, because
    /// one wrong step would make operand bytes read as opcodes from there on.
    /// </summary>
    private static List<Type> BodyUses(MethodBase method)
    {
        var found = new List<Type>();
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { return found; }
        // Abstract and extern methods have no IL body, so they contribute only their signatures.
        if (il == null) return found;
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, which ResolveMember can only
        // resolve when given the generic arguments of the type and of the method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // The byte FE introduces a two-byte opcode; every other opcode is a single byte. The
            // FE goes into the high byte to match the dictionary's keys.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a 4-byte count and then one 4-byte target per case: three cases
                // take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    try
                    {
                        var member = module.ResolveMember(token, typeArgs, methodArgs);
                        if (member is Type t) found.AddRange(Expand(t));
                        else if (member?.DeclaringType != null)
                        {
                            // The declaring type is what ties a call or field access to a room.
                            // Generic arguments are added because Make<Foo>() uses Foo even when
                            // Foo appears in no signature.
                            found.AddRange(Expand(member.DeclaringType));
                            if (member is FieldInfo f) found.AddRange(Expand(f.FieldType));
                            if (member is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) found.AddRange(Expand(a));
                        }
                    }
                    catch (ArgumentException) { }
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings,
                // signatures and single-precision floats, all take four bytes.
                default: i += 4; break;
            }
        }
        return found;
    }
}
