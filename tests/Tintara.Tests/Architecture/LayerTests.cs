using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Tintara.Tests.Architecture;

/// <summary>
/// The layers of the game, checked on the compiled code: every type a layer's code names (in its signatures, its
/// fields, its base types and the bodies of its methods, lambdas and iterators included) must come from a layer it
/// may use. The puzzle rules are refused a game reference by the compiler already (their project references none).
/// </summary>
public class LayerTests
{
    private static readonly Assembly s_game = typeof(Tintara.TintaraGame).Assembly;
    private static readonly Assembly s_rules = typeof(Tintara.Puzzle.Rules.PuzzleBoard).Assembly;
    private static readonly Assembly s_engine = typeof(Tintara.Platform.Engine).Assembly;

    public static TheoryData<string, string> StandAlone => new()
    {
        { s_rules.GetName().Name!, "Tintara.Puzzle" },
        { s_engine.GetName().Name!, "Tintara.Platform" },
    };

    /// <summary>The puzzle rules and the engine are projects of their own that reference nothing of the game, so the
    /// compiler refuses a rule or an engine part that reaches for a screen, the database or the shell.</summary>
    [Theory]
    [MemberData(nameof(StandAlone))]
    public void A_stand_alone_project_references_no_other_assembly_of_the_game(string assembly, string ns)
    {
        var asm = assembly == s_rules.GetName().Name ? s_rules : s_engine;
        var game = asm.GetReferencedAssemblies().Where(a => a.Name!.StartsWith("Tintara", StringComparison.Ordinal));
        Assert.Empty(game);
        Assert.All(asm.GetTypes(), t => Assert.StartsWith(ns, t.Namespace ?? ns));
    }

    [Fact]
    public void The_engine_lives_only_in_its_own_project()
    {
        var strays = s_game.GetTypes().Where(t => t.Namespace is { } n && (n == "Tintara.Platform" || n.StartsWith("Tintara.Platform.", StringComparison.Ordinal)));
        Assert.Empty(strays.Select(t => t.FullName));
    }

    /// <summary>The online screens (sign-in, profile, leaderboards) sit above the shell although their folder is
    /// the online one; the rest of <c>Tintara.Online</c> is the server client, under the shell.</summary>
    private static readonly string[] s_onlineScreens =
        { "Tintara.Online.Accounts", "Tintara.Online.Leaderboards", "Tintara.Online.OnlineScreens" };

    private static readonly string[] s_features = ["Tintara.Economy", "Tintara.Ads", .. s_onlineScreens];

    /// <summary>Namespaces of the game library (prefixes; exact type names also match), what is left out of them, and
    /// the namespaces of the same library they must not use.</summary>
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "Tintara.Analytics", [], ["Tintara.Data", "Tintara.Online", "Tintara.Shell", "Tintara.Puzzle", "Tintara.Ads", "Tintara.Economy", "Tintara.TintaraGame"] },
        { "Tintara.Data", [], ["Tintara.Online", "Tintara.Shell", "Tintara.Puzzle", "Tintara.Ads", "Tintara.Economy", "Tintara.Analytics", "Tintara.TintaraGame"] },
        { "Tintara.Online", s_onlineScreens, ["Tintara.Shell", "Tintara.Puzzle", "Tintara.Ads", "Tintara.Economy", "Tintara.Analytics", "Tintara.TintaraGame", .. s_onlineScreens] },
        { "Tintara.Shell", [], ["Tintara.Puzzle", "Tintara.TintaraGame"] },
        { "Tintara.Shell", [], s_features },
        { "Tintara.Puzzle", [], ["Tintara.TintaraGame", .. s_features] },
        { "Tintara.Online.Accounts", [], ["Tintara.Puzzle", "Tintara.Economy", "Tintara.Ads", "Tintara.TintaraGame"] },
        { "Tintara.Online.Leaderboards", [], ["Tintara.Puzzle", "Tintara.Economy", "Tintara.Ads", "Tintara.TintaraGame"] },
        { "Tintara.Online.OnlineScreens", [], ["Tintara.Puzzle", "Tintara.Economy", "Tintara.Ads", "Tintara.TintaraGame"] },
        { "Tintara.Ads", [], ["Tintara.Economy", "Tintara.TintaraGame", .. s_onlineScreens] },
        { "Tintara.Economy", [], ["Tintara.TintaraGame", .. s_onlineScreens] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_layer_uses_nothing_above_it(string layer, string[] leftOut, string[] forbidden)
    {
        var found = UsesOf(layer, leftOut, forbidden);
        Assert.True(found.Count == 0, layer + " uses what it must not:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_shell_does_not_use_the_ad_layer()
    {
        var found = UsesOf("Tintara.Shell", [], ["Tintara.Ads"]);
        Assert.True(found.Count == 0, "Tintara.Shell uses the ad layer:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_uses_inside_method_bodies_and_lambdas()
    {
        // The probe types below use Tintara.Shell only inside a method body and inside a lambda.
        var body = Uses(typeof(BodyProbe)).Select(t => t.FullName).ToList();
        var lambda = Uses(typeof(LambdaProbe)).Concat(typeof(LambdaProbe).GetNestedTypes(All).SelectMany(Uses))
            .Select(t => t.FullName).ToList();
        Assert.Contains(typeof(Tintara.Shell.Globals).FullName, body);
        Assert.Contains(typeof(Tintara.Shell.Utillites).FullName, lambda);
    }

    private static class BodyProbe
    {
        public static int Read() => Tintara.Shell.Globals.bnr;
    }

    private static class LambdaProbe
    {
        public static Func<bool> Make() => () => Tintara.Shell.Utillites.IsJson("[]");
    }

    // ----- the scan -----

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static List<string> UsesOf(string layer, string[] leftOut, string[] forbidden)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in s_game.GetTypes())
        {
            if (!Matches(type, layer) || leftOut.Any(l => Matches(type, l))) continue;
            foreach (var used in Uses(type))
            {
                if (used.Assembly != s_game) continue;
                if (forbidden.Any(f => Matches(used, f)))
                    found.Add(Outermost(type).FullName + " -> " + Outermost(used).FullName);
            }
        }
        return found.ToList();
    }

    /// <summary>Whether <paramref name="t"/> is in namespace <paramref name="name"/> (or below it), or is the type of that name.</summary>
    private static bool Matches(Type t, string name)
    {
        string? ns = t.Namespace;
        if (ns != null && (ns == name || ns.StartsWith(name + ".", StringComparison.Ordinal))) return true;
        return Outermost(t).FullName == name;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Every type named by <paramref name="type"/>'s own members (nested types are scanned as types of their own).</summary>
    private static HashSet<Type> Uses(Type type)
    {
        var used = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            used.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            MethodBody? body;
            try { body = m.GetMethodBody(); }
            catch (Exception) { continue; }
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in Referenced(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase mb:
                        Add(mb.DeclaringType);
                        if (mb is MethodInfo rmi) Add(rmi.ReturnType);
                        foreach (var p in mb.GetParameters()) Add(p.ParameterType);
                        break;
                    case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                }
            }
        }
        return used;
    }

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, methods and fields the IL of <paramref name="method"/> names.</summary>
    private static IEnumerable<MemberInfo> Referenced(MethodBase method, byte[] il)
    {
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos] == 0xFE ? (short)(0xFE00 | il[pos + 1]) : il[pos];
            pos += il[pos] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: pos += 8; break;
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    break;
                }
                default: pos += 4; break;
            }
        }
    }
}
