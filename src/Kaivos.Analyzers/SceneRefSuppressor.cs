using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Kaivos.Analyzers;

/// <summary>
/// A required scene reference is non-nullable but set by a scene builder, not by a constructor, so the
/// compiler's "non-nullable field is not set" warning does not apply to it: the scene check run once the
/// scene is built is what guarantees it. Only fields marked as scene references (and not optional) are
/// let through; every other uninitialised field still warns.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SceneRefSuppressor : DiagnosticSuppressor
{
    private static readonly SuppressionDescriptor Rule = new(
        "KAIVOS001", "CS8618", "A required scene reference is wired by the scene builders and checked once the scene is built.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(Rule);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            if (diagnostic.Location.SourceTree is not { } tree)
            {
                continue;
            }
            var model = context.GetSemanticModel(tree);
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            // The warning sits on the field itself, or on a constructor that leaves it unset.
            var declared = model.GetDeclaredSymbol(node, context.CancellationToken);
            var type = declared as INamedTypeSymbol ?? declared?.ContainingType;
            if (type is null)
            {
                continue;
            }
            var field = declared as IFieldSymbol ?? FieldNamed(type, diagnostic.GetMessage());
            if (field is not null && IsRequiredSceneRef(field))
            {
                context.ReportSuppression(Suppression.Create(Rule, diagnostic));
            }
        }
    }

    private static IFieldSymbol? FieldNamed(INamedTypeSymbol type, string message)
    {
        // "Non-nullable field 'name' must contain a non-null value ...": the one name quoted.
        var open = message.IndexOf('\'');
        var close = open < 0 ? -1 : message.IndexOf('\'', open + 1);
        if (close <= open)
        {
            return null;
        }
        var name = message.Substring(open + 1, close - open - 1);
        foreach (var member in type.GetMembers(name))
        {
            if (member is IFieldSymbol f)
            {
                return f;
            }
            if (member is IPropertySymbol { } p && p.SetMethod is not null)
            {
                foreach (var backing in type.GetMembers())
                {
                    if (backing is IFieldSymbol bf && SymbolEqualityComparer.Default.Equals(bf.AssociatedSymbol, p))
                    {
                        return bf;
                    }
                }
            }
        }
        return null;
    }

    private static bool IsRequiredSceneRef(IFieldSymbol field)
    {
        foreach (var a in field.GetAttributes())
        {
            if (a.AttributeClass is { Name: "SceneRefAttribute" } c && c.ContainingNamespace.ToDisplayString() == "Kaivos.Engine.Scene")
            {
                foreach (var arg in a.NamedArguments)
                {
                    if (arg.Key == "Optional" && arg.Value.Value is true)
                    {
                        return false;
                    }
                }
                return true;
            }
        }
        return false;
    }
}
