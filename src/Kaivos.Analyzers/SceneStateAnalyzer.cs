/*
 * Reports two kinds of build error about the state that classes hold, looking at one field or
 * property at a time. Initialize registers AnalyzeField and AnalyzeProperty, and both settle
 * static members first, which can only break the public-state rule, before testing instance
 * members for an unmarked scene link. That test needs three things at once: the class is a
 * component from outside the engine's assembly, the member's type is a scene type, and the
 * attribute is absent. An auto-property is judged with the help of its backing field but reported
 * as the property.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Kaivos.Analyzers;

/// <summary>
/// Two habits the scene depends on, checked while the game builds. A component's link to another part of
/// the scene is marked as a scene reference, so copying a template re-points it and the start-up check
/// finds it when it was never wired; and nothing is kept class-wide where anyone may overwrite it, since
/// such a value outlives the scene that set it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SceneStateAnalyzer : DiagnosticAnalyzer
{
    public const string UnmarkedSceneReferenceId = "KAIVOS002";
    public const string PublicStaticStateId = "KAIVOS003";

    private const string SceneNamespace = "Kaivos.Engine.Scene";

    /// <summary>
    /// The message takes the class name, the member name and the scene type, in that order; the
    /// calls to Report must pass them the same way.
    /// </summary>
    public static readonly DiagnosticDescriptor UnmarkedSceneReference = new(
        UnmarkedSceneReferenceId,
        "A component's scene link is not marked as a scene reference",
        "{0}.{1} points at a part of the scene ({2}) but is not marked [SceneRef]: mark it [SceneRef], or [SceneRef(Optional = true)] when the component works without it",
        "Scene",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "An instance field (or auto-property) declared in a class derived from Kaivos.Engine.Scene.Component, "
                     + "outside the engine's own assembly (whose components keep their links themselves), whose type is Kaivos.Engine.Scene.SceneObject, a class derived from Component, or a List<T> of either, "
                     + "must carry [SceneRef]. Only marked fields are re-pointed when a template is copied and reported "
                     + "by the start-up check when left empty; [SceneRef(Optional = true)] says the component works without it. "
                     + "Static fields are not scene links (see KAIVOS003), and collections other than List<T> are not checked.");

    public static readonly DiagnosticDescriptor PublicStaticState = new(
        PublicStaticStateId,
        "Class-wide state anyone may overwrite",
        "{0}.{1} is public, static and can be assigned: keep the value on a scene's manager (or make it const or readonly)",
        "Scene",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A public static field that is neither const nor readonly, or a public static auto-property with a "
                     + "setter other than private, is state kept for the whole process: it outlives the scene that set it "
                     + "and leaks from one test to the next. A static property whose accessors have bodies is allowed, since "
                     + "it reads and writes somewhere else (a manager's value, say). Readonly fields that hold a mutable "
                     + "object are not checked.");

    /// <summary>
    /// A descriptor handed to Report must be listed here, because the compiler rejects a diagnostic
    /// whose id the analyzer does not declare.
    /// </summary>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics =>
        ImmutableArray.Create(UnmarkedSceneReference, PublicStaticState);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // The callbacks may run at the same time on several threads, which works because they are
        // static and keep nothing between calls.
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(AnalyzeField, SymbolKind.Field);
        context.RegisterSymbolAction(AnalyzeProperty, SymbolKind.Property);
    }

    private static void AnalyzeField(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (field.IsImplicitlyDeclared)
        {
            return; // an auto-property's backing field: the property is checked instead
        }
        if (field.IsStatic)
        {
            // A const counts as static but not as readonly, so both are tested. Enum members are
            // constants too and pass here.
            if (!field.IsConst && !field.IsReadOnly && field.DeclaredAccessibility == Accessibility.Public)
            {
                Report(context, PublicStaticState, field, field.ContainingType.Name, field.Name);
            }
            return;
        }
        if (IsGameComponent(field.ContainingType) && SceneTypeOf(field.Type) is { } scene && !HasSceneRef(field.GetAttributes()))
        {
            Report(context, UnmarkedSceneReference, field, field.ContainingType.Name, field.Name, scene);
        }
    }

    /// <summary>
    /// Applies the two rules of AnalyzeField to properties that store a value themselves.
    /// </summary>
    private static void AnalyzeProperty(SymbolAnalysisContext context)
    {
        var property = (IPropertySymbol)context.Symbol;
        var backing = BackingField(property);
        if (backing is null)
        {
            return; // accessors with bodies keep nothing of their own
        }
        if (property.IsStatic)
        {
            // The setter's own access decides: public static int Depth { get; internal set; } is
            // reported, while a private setter, or none at all, is not.
            if (property.DeclaredAccessibility == Accessibility.Public && property.SetMethod is { } set
                && set.DeclaredAccessibility != Accessibility.Private && !set.IsInitOnly)
            {
                Report(context, PublicStaticState, property, property.ContainingType.Name, property.Name);
            }
            return;
        }
        // The attribute is looked for on the backing field, so on an auto-property it has to be
        // written [field: SceneRef]; placed on the property itself it is not seen.
        if (IsGameComponent(property.ContainingType) && SceneTypeOf(property.Type) is { } scene && !HasSceneRef(backing.GetAttributes()))
        {
            Report(context, UnmarkedSceneReference, property, property.ContainingType.Name, property.Name, scene);
        }
    }

    /// <summary>
    /// Reports once, at the first location in source, even when the symbol has several; a symbol
    /// with no source location is passed over.
    /// </summary>
    private static void Report(SymbolAnalysisContext context, DiagnosticDescriptor rule, ISymbol symbol, params object[] args)
    {
        foreach (var location in symbol.Locations)
        {
            if (location.IsInSource)
            {
                context.ReportDiagnostic(Diagnostic.Create(rule, location, args));
                return;
            }
        }
    }

    /// <summary>
    /// The compiler links an auto-property's hidden field to it through AssociatedSymbol. Null
    /// means that no field of the class belongs to this property.
    /// </summary>
    private static IFieldSymbol? BackingField(IPropertySymbol property)
    {
        foreach (var member in property.ContainingType.GetMembers())
        {
            if (member is IFieldSymbol f && SymbolEqualityComparer.Default.Equals(f.AssociatedSymbol, property))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Compares the simple name and the full namespace as text, so a class of the same name in
    /// another namespace does not match.
    /// </summary>
    private static bool IsSceneClass(ITypeSymbol type, string name) =>
        type.Name == name && type.ContainingNamespace?.ToDisplayString() == SceneNamespace;

    // A component built on the engine's Component. The engine's own components are the scene's machinery:
    // their links (the owner, a sibling found once, a collider's body) are kept by the engine itself.
    private static bool IsGameComponent(INamedTypeSymbol type)
    {
        // The walk starts at the base type, so Component itself does not count. For a game class
        // derived from an engine component, it climbs to Component and compares that assembly with
        // the game class's own: they differ, so the class is checked. A component declared beside
        // Component gives false.
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (IsSceneClass(t, "Component"))
            {
                return !SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, type.ContainingAssembly);
            }
        }
        return false;
    }

    /// <summary>
    /// Unlike IsGameComponent, this starts at the type itself and ignores assemblies, so a field
    /// typed as Component or as an engine component is a scene link too. An interface has no base
    /// type and gives false.
    /// </summary>
    private static bool IsComponent(ITypeSymbol? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (IsSceneClass(t, "Component"))
            {
                return true;
            }
        }
        return false;
    }

    // The scene type a field of this type points at, or null when it points at none.
    private static string? SceneTypeOf(ITypeSymbol type)
    {
        // SceneObject has to match exactly, while Component matches through its derived classes as
        // well.
        if (IsSceneClass(type, "SceneObject") || IsComponent(type))
        {
            return type.Name;
        }
        // Looks one level into List<T> only: a list of a component class Miner gives
        // "List<Miner>", but a list of such lists gives null, since its element type is a list and
        // not a scene type.
        if (type is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } list
            && list.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>"
            && (IsSceneClass(list.TypeArguments[0], "SceneObject") || IsComponent(list.TypeArguments[0])))
        {
            return "List<" + list.TypeArguments[0].Name + ">";
        }
        return null;
    }

    /// <summary>
    /// The attribute's presence is enough. Its Optional argument is not read, so optional links
    /// count as marked.
    /// </summary>
    private static bool HasSceneRef(ImmutableArray<AttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            if (a.AttributeClass is { } c && IsSceneClass(c, "SceneRefAttribute"))
            {
                return true;
            }
        }
        return false;
    }
}
