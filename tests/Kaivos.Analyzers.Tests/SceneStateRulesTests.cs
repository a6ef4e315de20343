/*
 * Compiles small C# fixtures in memory with SceneStateAnalyzer attached and compares the errors
 * they end with against the expected message. Cases supplies the rows, the theory hands each
 * source to Build, and Build returns compiler errors together with the analyzer's own. A row with
 * a null message must build without errors; any other row must end with exactly one. A separate
 * fact reads the analyzer's rule descriptors and compiles nothing. The tests share only the usings
 * and the references, which do not change, so they may run in any order.
 */
extern alias rules;

using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using SceneStateAnalyzer = rules::Kaivos.Analyzers.SceneStateAnalyzer;

namespace Kaivos.Analyzers.Tests;

public class SceneStateRulesTests
{
    /// <summary>
    /// Goes in front of each fixture. The file-scoped namespace has to follow the using directives,
    /// and everything in the fixture then lands in it, so the sources can name engine types and
    /// List without qualifying them.
    /// </summary>
    private const string Usings = "using System.Collections.Generic;\nusing Kaivos.Engine.Rendering;\nusing Kaivos.Engine.Scene;\nnamespace Fixture;\n";

    /// <summary>
    /// The runtime gives the paths of its assemblies as one string joined by the platform's path
    /// separator, which supplies the base library; the engine's assembly is found through one of
    /// its types. A type that did not resolve would be a compiler error in Build's result, so a gap
    /// here makes rows fail instead of passing unnoticed. Static, so the list is made once for all
    /// rows.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(static p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(Engine.Scene.Component).Assembly.Location),
    ];

    /// <summary>Builds <paramref name="source"/> as the game builds its projects, rules included; every error it ends with.</summary>
    private static List<Diagnostic> Build(string source)
    {
        // Library output spares the fixtures a Main method, whose absence would otherwise be an
        // error in each row.
        var compilation = CSharpCompilation.Create("Fixture", [CSharpSyntaxTree.ParseText(Usings + source)], References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Returns the compiler's diagnostics along with the analyzer's, and blocks until they are
        // ready so that the tests can stay synchronous.
        var all = compilation.WithAnalyzers([new SceneStateAnalyzer()]).GetAllDiagnosticsAsync().GetAwaiter().GetResult();
        // Warnings are dropped because fixtures cause some by nature: the private field view in
        // the "a component" row is never assigned, which the compiler warns about.
        return [.. all.Where(static d => d.Severity == DiagnosticSeverity.Error)];
    }

    /// <summary>
    /// Each row is a label for failure texts, a source, and the whole expected message or null.
    /// Since one error at most is accepted, rows also show what is not reported: for view with its
    /// computed property View only the field counts, and a component's public static SceneObject
    /// breaks the static rule alone. An auto-property is reported under its own name, and its mark
    /// goes on the backing field through "field:". Hinge reaches Behaviour only through Part, so
    /// the analyzer has to look past the direct base class.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // A component's links to the scene.
        { "a scene object", "public sealed class Door : Behaviour { public SceneObject? frame; }",
            "Door.frame points at a part of the scene (SceneObject) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it" },
        { "a component", "public sealed class Door : Behaviour { private Camera? view; public Camera? View => view; }",
            "Door.view points at a part of the scene (Camera) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it" },
        { "a list of components", "public sealed class Door : Behaviour { public readonly List<SpriteLayer> panes = []; }",
            "Door.panes points at a part of the scene (List<SpriteLayer>) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it" },
        { "an auto-property", "public sealed class Door : Behaviour { public SceneObject? Frame { get; set; } }",
            "Door.Frame points at a part of the scene (SceneObject) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it" },
        { "a link of a component built on another", "public abstract class Part : Behaviour { } public sealed class Hinge : Part { public Door? door; } public sealed class Door : Behaviour { }",
            "Hinge.door points at a part of the scene (Door) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it" },
        { "a required mark", "public sealed class Door : Behaviour { [SceneRef] public SceneObject frame = null!; [SceneRef] public List<SpriteLayer> panes = []; }", null },
        { "an optional mark", "public sealed class Door : Behaviour { [SceneRef(Optional = true)] public SceneObject? frame; }", null },
        { "a marked auto-property", "public sealed class Door : Behaviour { [field: SceneRef(Optional = true)] public SceneObject? Frame { get; set; } }", null },
        { "a scene object outside a component", "public sealed class Plan { public SceneObject? frame; public List<Camera> views = []; }", null },
        { "a component's plain values", "public sealed class Door : Behaviour { public int width; public string name = \"\"; public List<int> steps = []; }", null },

        // Class-wide values.
        { "a public static field", "public static class Doors { public static int opened; }",
            "Doors.opened is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)" },
        { "a public static auto-property", "public static class Doors { public static bool Locked { get; set; } }",
            "Doors.Locked is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)" },
        { "a public static auto-property set from inside the assembly", "public static class Doors { public static bool Locked { get; internal set; } }",
            "Doors.Locked is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)" },
        { "a public static field of a component", "public sealed class Door : Behaviour { public static SceneObject? last; }",
            "Door.last is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)" },
        { "constants and read-only values", "public static class Doors { public const int Most = 4; public static readonly string[] Names = []; public static int Count { get; } = 2; }", null },
        { "a value only the class sets", "public static class Doors { private static int opened; public static int Opened { get; private set; } public static void Open() { opened++; Opened = opened; } }", null },
        { "a public static field holding an object", "public sealed class Board { public int open; public static Board Live = null!; }",
            "Board.Live is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)" },
        { "a static property with bodies", "public sealed class Board { private int open; private static readonly Board Live = new(); public static int Open { get => Live.open; set => Live.open = value; } }", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fixture_that_breaks_a_rule_fails_to_build_with_the_rules_message(string what, string source, string? message)
    {
        var errors = Build(source);

        if (message is null)
        {
            // Checked by count and not with Assert.Empty, so that a failure names the row and
            // lists the unexpected errors.
            Assert.True(errors.Count == 0, $"{what}: {string.Join("; ", errors)}");
            // Without this return the Assert.Single below would fail on the empty list.
            return;
        }
        // Fails when both rules fire on one fixture, and also when the fixture has a compiler
        // error beside the expected one.
        var error = Assert.Single(errors);
        // The invariant culture keeps the comparison independent of the language of the machine.
        Assert.Equal(message, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        // Both rules share this prefix, so the check tells an analyzer error from a compiler error
        // but not one rule from the other.
        Assert.StartsWith("KAIVOS00", error.Id, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_rule_is_an_error_by_default_and_says_what_it_checks()
    {
        var rules = new SceneStateAnalyzer().SupportedDiagnostics;

        // Compares position by position: a rule that is added, removed or moved in the analyzer
        // has to be changed here too.
        Assert.Equal([SceneStateAnalyzer.UnmarkedSceneReferenceId, SceneStateAnalyzer.PublicStaticStateId], rules.Select(static r => r.Id));
        // Build sets no severities of its own and keeps errors only, so a rule lowered to a
        // warning would vanish from its results.
        Assert.All(rules, static r => Assert.Equal(DiagnosticSeverity.Error, r.DefaultSeverity));
        Assert.All(rules, static r => Assert.True(r.IsEnabledByDefault));
        // A descriptor may be created without a description, which then reads as empty text, so
        // the compiler would not catch one left out.
        Assert.All(rules, static r => Assert.False(string.IsNullOrWhiteSpace(r.Description.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }
}
