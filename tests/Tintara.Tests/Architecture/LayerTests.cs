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

    // ----- the layers of the game library, from the bottom up (docs/architecture.md, "Layers") -----

    private const string Engine = "Engine", Rules = "Puzzle rules";

    /// <summary>One layer: the namespaces it holds (a namespace holds those under it; a full type name holds one
    /// type) and the layers it may use besides itself. A namespace or type belongs to the layer that names it most
    /// closely, so a new namespace under <c>Tintara.Shell</c> is the shell's, and one of its own (a new feature)
    /// belongs to none and fails until it is placed here.</summary>
    private sealed record Layer(string Name, string[] Holds, string[] MayUse);

    private static readonly Layer[] s_layers =
    [
        new("Analytics", ["Tintara.Analytics"], [Engine]),
        new("Data", ["Tintara.Data"], [Engine, Rules]),
        new("Online client", ["Tintara.Online"], ["Data", Engine]),
        new("Shell", ["Tintara.Shell"], ["Online client", "Data", "Analytics", Engine]),
        new("Play screens", ["Tintara.Puzzle"], ["Shell", "Online client", "Data", Engine, Rules]),
        new("Leaderboards", ["Tintara.Online.Leaderboards"], ["Shell", "Online client", "Data", Engine]),
        new("Accounts", ["Tintara.Online.Accounts"], ["Leaderboards", "Shell", "Online client", "Data", Engine]),
        new("Online screens", ["Tintara.Online.OnlineScreens"], ["Accounts", "Leaderboards", "Shell", "Online client", Engine]),
        new("Ads", ["Tintara.Ads"], ["Play screens", "Shell", "Online client", "Data", Engine]),
        new("Economy", ["Tintara.Economy"], ["Ads", "Play screens", "Shell", "Online client", "Data", Engine]),
        new("Composition", ["Tintara.TintaraGame"],
            ["Economy", "Ads", "Online screens", "Play screens", "Shell", "Online client", "Data", "Analytics", Engine, Rules]),
    ];

    public static TheoryData<string> Layers => new(s_layers.Select(l => l.Name));

    /// <summary>The layer a type of the game library belongs to, or null when no layer holds its namespace.</summary>
    private static Layer? LayerOf(string? ns, string fullName)
    {
        Layer? best = null;
        int length = -1;
        foreach (var layer in s_layers)
            foreach (var key in layer.Holds)
            {
                bool holds = fullName == key || (ns != null && (ns == key || ns.StartsWith(key + ".", StringComparison.Ordinal)));
                if (holds && key.Length > length) (best, length) = (layer, key.Length);
            }
        return best;
    }

    /// <summary>The layer of a type the game library names: the engine, the rules, one of the table, or null for
    /// a type outside the game (the framework's) or made by the compiler.</summary>
    private static string? LayerName(Type t)
    {
        if (t.Assembly == s_engine) return Engine;
        if (t.Assembly == s_rules) return Rules;
        if (t.Assembly != s_game || MadeByCompiler(t)) return null;
        var o = Outermost(t);
        return LayerOf(o.Namespace, o.FullName!)?.Name ?? "(no layer: " + o.Namespace + ")";
    }

    private static bool MadeByCompiler(Type t)
    {
        var o = Outermost(t);
        return o.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
            || o.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false);
    }

    [Fact]
    public void Every_namespace_of_the_game_library_belongs_to_a_layer()
    {
        var strays = s_game.GetTypes().Where(t => !MadeByCompiler(t) && LayerOf(Outermost(t).Namespace, Outermost(t).FullName!) == null)
            .Select(t => Outermost(t).Namespace ?? "(global)").Distinct().Order(StringComparer.Ordinal);
        Assert.Empty(strays);
    }

    [Theory]
    [InlineData("Tintara.Shell.Options", "Tintara.Shell.Options.Settings", "Shell")]
    [InlineData("Tintara.Online", "Tintara.Online.QuabHttpRequest", "Online client")]
    [InlineData("Tintara.Online", "Tintara.Online.OnlineScreens", "Online screens")]
    [InlineData("Tintara.Online.Accounts", "Tintara.Online.Accounts.Profile", "Accounts")]
    [InlineData("Tintara.Puzzle.Challenge", "Tintara.Puzzle.Challenge.DailyScene", "Play screens")]
    [InlineData("Tintara", "Tintara.TintaraGame", "Composition")]
    [InlineData("Tintara.Quests", "Tintara.Quests.QuestScreen", null)]
    [InlineData("Tintara", "Tintara.Something", null)]
    public void A_namespace_belongs_to_the_layer_that_names_it_most_closely(string ns, string type, string? layer)
        => Assert.Equal(layer, LayerOf(ns, type)?.Name);

    /// <summary>The table reads from the bottom up: a row may use only the engine, the rules and rows written
    /// before it, so no two layers use each other.</summary>
    [Fact]
    public void A_layer_may_use_only_layers_under_it()
    {
        var order = s_layers.Select(l => l.Name).ToList();
        Assert.All(s_layers, l => Assert.All(l.MayUse, u =>
            Assert.True(u is Engine or Rules || (order.IndexOf(u) >= 0 && order.IndexOf(u) < order.IndexOf(l.Name)),
                l.Name + " may use " + u + ", which is not under it")));
    }

    /// <summary>The table here and the layer table of docs/architecture.md name the same layers ("Data, analytics" is
    /// one row there), so a layer placed here is described there.</summary>
    [Fact]
    public void The_layers_are_the_rows_of_the_architecture_document()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tintara.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "architecture.md"));
        string layers = doc[doc.IndexOf("## Layers", StringComparison.Ordinal)..];
        layers = layers[..layers.IndexOf("\n\n", layers.IndexOf("| Layer |", StringComparison.Ordinal), StringComparison.Ordinal)];
        var rows = layers.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).Skip(1)
            .SelectMany(l => l.Split('|')[1].Split(',')).Select(n => n.Trim().ToLowerInvariant()).ToHashSet();
        Assert.All(s_layers.Select(l => l.Name).Append(Engine).Append(Rules), n => Assert.Contains(n.ToLowerInvariant(), rows));
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_uses_only_what_its_row_allows(string name)
    {
        var layer = s_layers.Single(l => l.Name == name);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in s_game.GetTypes())
        {
            if (MadeByCompiler(type) || LayerOf(Outermost(type).Namespace, Outermost(type).FullName!) != layer) continue;
            foreach (var used in Uses(type))
            {
                string? usedLayer = LayerName(used);
                if (usedLayer == null || usedLayer == layer.Name || layer.MayUse.Contains(usedLayer)) continue;
                found.Add(Outermost(type).FullName + " -> " + Outermost(used).FullName + " (" + usedLayer + ")");
            }
        }
        Assert.True(found.Count == 0, name + " uses what its row does not allow:\n" + string.Join("\n", found));
    }

    /// <summary>Which layers' screens a layer's registration makes known: its own, and for the online feature's
    /// registration the screens of the accounts and the boards.</summary>
    private static readonly Dictionary<string, string[]> s_registersFor = new()
    {
        ["Online screens"] = ["Accounts", "Leaderboards"],
    };

    /// <summary>The screen templates the game library builds (a <c>ScreenTemplate</c> made from a screen's
    /// <c>Create</c>): the registering type and the screen type, each by its outermost type.</summary>
    private static List<(Type By, Type Screen)> Registrations()
    {
        var template = typeof(Tintara.Shell.Screens.ScreenTemplate);
        var screen = typeof(Tintara.Shell.Screens.IScreen);
        var found = new List<(Type, Type)>();
        foreach (var group in s_game.GetTypes().GroupBy(Outermost))
        {
            var referenced = group.SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
                .SelectMany(m => m.GetMethodBody() is { } b ? Referenced(m, b.GetILAsByteArray() ?? []) : [])
                .OfType<MethodBase>().ToList();
            if (!referenced.Any(m => m.DeclaringType == template && m.IsConstructor)) continue;
            foreach (var m in referenced)
                if (m.Name == "Create" && m.IsStatic && m.DeclaringType is { } d && screen.IsAssignableFrom(d))
                    found.Add((group.Key, Outermost(d)));
        }
        return found;
    }

    [Fact]
    public void Each_layer_registers_its_own_screens()
    {
        var registrations = Registrations();
        Assert.Contains((typeof(Tintara.Shell.ShellScreens), typeof(Tintara.Shell.Options.Settings)), registrations);
        Assert.Contains((typeof(Tintara.Online.OnlineScreens), typeof(Tintara.Online.Leaderboards.LeaderBoardScreen)), registrations);
        var strays = registrations.Where(r =>
        {
            string by = LayerName(r.By)!, of = LayerName(r.Screen)!;
            return by != of && !(s_registersFor.TryGetValue(by, out var also) && also.Contains(of));
        }).Select(r => r.By.FullName + " registers " + r.Screen.FullName);
        Assert.Empty(strays);
    }

    [Fact]
    public void The_scan_sees_uses_inside_method_bodies_and_lambdas()
    {
        // The probe types below use Tintara.Shell only inside a method body and inside a lambda.
        var body = Uses(typeof(BodyProbe)).Select(t => t.FullName).ToList();
        // The lambda's body sits in a type nested inside the probe. Uses does not descend into
        // nested types, so they are added here; UsesOf needs no such step because GetTypes lists
        // nested types too.
        var lambda = Uses(typeof(LambdaProbe)).Concat(typeof(LambdaProbe).GetNestedTypes(All).SelectMany(Uses))
            .Select(t => t.FullName).ToList();
        Assert.Contains(typeof(Tintara.Shell.Globals).FullName, body);
        Assert.Contains(typeof(Tintara.Shell.Utillites).FullName, lambda);
    }

    private static class BodyProbe
    {
        /// <summary>
        /// The return type is int, so Globals appears only in the body and can be found only
        /// through the IL.
        /// </summary>
        public static int Read() => Tintara.Shell.Globals.bnr;
    }

    private static class LambdaProbe
    {
        public static Func<bool> Make() => () => Tintara.Shell.Utillites.IsJson("[]");
    }

    // ----- the scan -----

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Every type named by <paramref name="type"/>'s own members (nested types are scanned as types of their own).</summary>
    private static HashSet<Type> Uses(Type type)
    {
        var used = new HashSet<Type>();
        // Breaks a type down to the definitions it is made of. Arrays, references and pointers
        // give their element type, and List<Foo> gives both Foo and List<>, so a forbidden type
        // cannot hide inside a wrapper. Generic parameters stand for no particular type and are
        // skipped.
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
        // Constructors are listed apart from methods by reflection. Property and event accessors
        // are ordinary methods here, so their bodies are scanned as well.
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            MethodBody? body;
            // A method whose body cannot be read is passed over; its return and parameter types
            // have already been added.
            try { body = m.GetMethodBody(); }
            catch (Exception) { continue; }
            // Abstract methods have no IL body.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in Referenced(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    // A call counts as a use of the type that declares the method and of the types
                    // in its signature, even if the caller never names those itself.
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

    /// <summary>
    /// Looks up an instruction by its numeric value. The table comes from the fields of OpCodes, so
    /// operand sizes need not be listed by hand.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, methods and fields the IL of <paramref name="method"/> names.</summary>
    private static IEnumerable<MemberInfo> Referenced(MethodBase method, byte[] il)
    {
        // Tokens in the IL are numbers that have meaning only within the module holding the
        // method.
        var module = method.Module;
        // Inside generic code a token may refer to a type parameter, and resolving it needs the
        // arguments of the enclosing type and method. For code that is not generic both stay null.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // Most instructions are one byte; 0xFE announces a second. The bytes FE 01 become
            // 0xFE01, which as a short is -511, the key under which the table holds that
            // instruction.
            short value = il[pos] == 0xFE ? (short)(0xFE00 | il[pos + 1]) : il[pos];
            // The position must move past exactly the bytes of each instruction and its operand.
            // One wrong step and operand bytes would be read as instructions from there on.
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
                // A switch stores a count and then that many 4 byte targets: with 3 targets the
                // operand takes 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member = null;
                    // A token that cannot be resolved is skipped, and the position has already
                    // moved past it, so the walk goes on. The result is yielded after the try
                    // block because C# does not allow yield return inside a try that has a catch.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    break;
                }
                // The operand kinds not listed above, among them long branches, 32 bit integers,
                // strings and short floats, take 4 bytes.
                default: pos += 4; break;
            }
        }
    }
}
