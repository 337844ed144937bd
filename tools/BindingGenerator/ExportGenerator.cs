/*
 * Turns the binder's attributed table fields into generated source at compile time. Generate reads
 * the exported table and the other tables of the same class from their syntax, builds one
 * ExportedType per entry, passes them through ExposureRule, and has WrapperEmitter write one file
 * per type and a table file. Problems gather in one shared error list; if it holds anything at
 * either of two checks, the result is a single file of #error lines instead of wrappers.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace BindingGenerator;

/// <summary>
/// Generates the binding surface from the binder's tables: the field marked <c>[ExportedTypes]</c>
/// (a list of <c>typeof</c> expressions, by module, in registration order) and, in the same class,
/// the fields marked <c>[PreloadedTypes]</c> (types registered on first request),
/// <c>[ExtensionTypes]</c> (groups of an extension class followed by the types its extension methods
/// are bound on) and <c>[ExcludedMembers]</c> ("Namespace.Type.Member" texts). Each type gets a wrapper
/// with typed argument checks and conversions; the binder gets its <c>ExportTypes</c> and
/// <c>ExportPreloads</c> passes.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ExportGenerator : IIncrementalGenerator
{
    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The name has no namespace, so only an attribute declared in the global namespace
        // matches. Roslyn attaches a field's attributes to its variable declarator, which is why
        // that node is asked for.
        var sources = context.SyntaxProvider.ForAttributeWithMetadataName(
            "ExportedTypesAttribute",
            static (node, _) => node is VariableDeclaratorSyntax,
            static (ctx, ct) => Generate((IFieldSymbol)ctx.TargetSymbol, ctx.SemanticModel.Compilation, ct));
        context.RegisterSourceOutput(sources, static (spc, files) =>
        {
            foreach (var file in files.Items) spc.AddSource(file.Hint, file.Text);
        });
    }

    private static SourceFiles Generate(IFieldSymbol field, Compilation compilation, CancellationToken ct)
    {
        var binder = field.ContainingType;
        var errors = new List<string>();
        var exported = Types(field, compilation, errors, ct);
        // ToList runs the lazy query here; otherwise its errors would not be in the list when the
        // count is checked.
        var preloaded = TablesOf(binder, "PreloadedTypesAttribute").SelectMany(f => Types(f, compilation, errors, ct)).ToList();
        var extensions = TablesOf(binder, "ExtensionTypesAttribute").SelectMany(f => Groups(f, compilation, errors, ct)).ToList();
        var excluded = new HashSet<string>(TablesOf(binder, "ExcludedMembersAttribute").SelectMany(f => Texts(f, ct)));

        // Exported types come first, because position tells the two tables apart: with 3 exported
        // and 2 preloaded types, indices 3 and 4 are preloaded. Joining them also catches a type
        // listed in both tables.
        var all = exported.Concat(preloaded).ToList();
        foreach (var duplicate in all.GroupBy(t => t, SymbolEqualityComparer.Default).Where(g => g.Count() > 1))
            errors.Add($"exported type {duplicate.Key} is listed twice");
        if (binder.ContainingType is not null) errors.Add($"the binder {binder.Name} must not be nested in another type");
        if (errors.Count > 0) return Errors(binder, errors);

        // a base must be there before any script runs: only types registered at start-up serve as bases
        var rule = new ExposureRule(compilation, excluded, new HashSet<INamedTypeSymbol>(exported, SymbolEqualityComparer.Default));
        var types = all.Select((symbol, i) => new ExportedType(symbol, i) { IsPreloaded = i >= exported.Count }).ToList();
        foreach (var type in types) rule.Apply(type);
        foreach (var group in extensions)
        {
            // The first entry is the extension class, the rest are its targets. A target must be
            // in the exported or preloaded table, while the class itself need not be.
            foreach (var target in group.Skip(1))
            {
                var type = types.FirstOrDefault(t => SymbolEqualityComparer.Default.Equals(t.Symbol, target));
                if (type is null) errors.Add($"extension methods of {group[0]} are bound on {target}, which is not exported");
                else rule.BindExtensions(type, group[0]);
            }
        }
        // Which exclusions were used is known only after the rule has handled the types, so this
        // check must follow the loops above.
        foreach (var unused in excluded.Where(e => !rule.UsedExclusions.Contains(e)))
            errors.Add($"the excluded member {unused} names no member of an exported type");
        foreach (var clash in types.GroupBy(t => t.FullName).Where(g => g.Count() > 1))
            errors.Add($"two exported types are both named {clash.Key} in Lua");
        if (errors.Count > 0) return Errors(binder, errors);

        var emitter = new WrapperEmitter(binder);
        // The table text is built first, though its file comes last: Append's argument is
        // evaluated at once, while Select runs only when the array below is filled.
        var files = types.Select(t => new SourceFile($"{binder.Name}.{t.Wrap}.g.cs", emitter.Type(t)))
            .Append(new SourceFile($"{binder.Name}.Table.g.cs", emitter.Table(types)));
        return new SourceFiles(files.ToImmutableArray());
    }

    private static SourceFiles Errors(INamedTypeSymbol binder, List<string> errors) =>
        new([new SourceFile($"{binder.Name}.Errors.g.cs", string.Concat(errors.Select(e => "#error " + e + "\n")))]);

    /// <summary>
    /// Matches the attribute by its simple class name and looks only at fields the binder itself
    /// declares. Several fields may carry the same attribute; callers join their entries.
    /// </summary>
    private static IEnumerable<IFieldSymbol> TablesOf(INamedTypeSymbol binder, string attribute) =>
        binder.GetMembers().OfType<IFieldSymbol>().Where(f => f.GetAttributes().Any(a => a.AttributeClass?.Name == attribute));

    // The typeof entries of a flat table, in order.
    private static List<INamedTypeSymbol> Types(IFieldSymbol field, Compilation compilation, List<string> errors, CancellationToken ct)
    {
        var result = new List<INamedTypeSymbol>();
        if (Initializer(field, ct) is not { } value) return result;
        // A semantic model answers only for its own syntax tree, and a partial binder may hold its
        // tables in different files.
        var model = compilation.GetSemanticModel(value.SyntaxTree);
        // Entries are found at any depth, so nested lists by module flatten in source order. A bad
        // entry is reported and skipped.
        foreach (var entry in value.DescendantNodesAndSelf().OfType<TypeOfExpressionSyntax>())
            if (Exportable(model.GetTypeInfo(entry.Type, ct).Type, entry, errors) is { } type) result.Add(type);
        return result;
    }

    // The groups of a table of tables: each inner list's typeof entries, in order.
    private static List<List<INamedTypeSymbol>> Groups(IFieldSymbol field, Compilation compilation, List<string> errors, CancellationToken ct)
    {
        var result = new List<List<INamedTypeSymbol>>();
        if (Initializer(field, ct) is not { } value) return result;
        var model = compilation.GetSemanticModel(value.SyntaxTree);
        foreach (var element in Elements(value))
        {
            var group = new List<INamedTypeSymbol>();
            foreach (var entry in element.DescendantNodesAndSelf().OfType<TypeOfExpressionSyntax>())
                if (Exportable(model.GetTypeInfo(entry.Type, ct).Type, entry, errors) is { } type) group.Add(type);
            // Refused entries do not count: an extension class followed only by typeof(int[])
            // gives one error for the array and another here.
            if (group.Count < 2) errors.Add($"an extension group ({element}) names no extension class and target type");
            else result.Add(group);
        }
        return result;
    }

    /// <summary>
    /// Reads string literals only, with escapes resolved. A text must be one literal, since "A.B" +
    /// ".C" would be read as two.
    /// </summary>
    private static IEnumerable<string> Texts(IFieldSymbol field, CancellationToken ct) =>
        Initializer(field, ct)?.DescendantNodesAndSelf().OfType<LiteralExpressionSyntax>()
            .Where(l => l.IsKind(SyntaxKind.StringLiteralExpression)).Select(l => l.Token.ValueText) ?? [];

    private static ExpressionSyntax? Initializer(IFieldSymbol field, CancellationToken ct) =>
        (field.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax(ct) as VariableDeclaratorSyntax)?.Initializer?.Value;

    /// <summary>
    /// Splits only the outer list, so each group stays whole. Spread elements are dropped, and an
    /// expression of another form counts as one group.
    /// </summary>
    private static IEnumerable<ExpressionSyntax> Elements(ExpressionSyntax value) => value switch
    {
        CollectionExpressionSyntax collection => collection.Elements.OfType<ExpressionElementSyntax>().Select(e => e.Expression),
        ArrayCreationExpressionSyntax array => array.Initializer?.Expressions ?? [],
        ImplicitArrayCreationExpressionSyntax implicitArray => implicitArray.Initializer.Expressions,
        InitializerExpressionSyntax initializer => initializer.Expressions,
        _ => [value],
    };

    /// <summary>
    /// Accepts closed types such as a list of int. An open generic, array, delegate or unresolved
    /// type is reported, and null tells the caller to leave it out.
    /// </summary>
    private static INamedTypeSymbol? Exportable(ITypeSymbol? symbol, TypeOfExpressionSyntax entry, List<string> errors)
    {
        if (symbol is INamedTypeSymbol { IsUnboundGenericType: false, TypeKind: TypeKind.Class or TypeKind.Struct or TypeKind.Enum or TypeKind.Interface } named
            && !named.TypeArguments.Any(a => a is ITypeParameterSymbol))
            return named;
        errors.Add($"{entry} is not a class, structure, enum or interface that scripts can be given");
        return null;
    }
}
