using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace BindingGenerator;

/// <summary>
/// Generates the callback bridge from one table: the field of <c>DelegateFactory</c> marked
/// <c>[CallbackTypeTable]</c>, a list of <c>typeof</c> expressions in registration order. Each type
/// gets its wrapper class with typed pushes and reads, its factory, check, push, no-op and script
/// constructor; types of one signature can share a wrapper.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class CallbackBridgeGenerator : IIncrementalGenerator
{
    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var sources = context.SyntaxProvider.ForAttributeWithMetadataName(
            "CallbackTypeTableAttribute",
            static (node, _) => node is VariableDeclaratorSyntax,
            static (ctx, ct) => Generate((VariableDeclaratorSyntax)ctx.TargetNode, ctx.SemanticModel, ct));
        context.RegisterSourceOutput(sources, static (spc, files) =>
        {
            foreach (var file in files.Items) spc.AddSource(file.Hint, file.Text);
        });
    }

    private static SourceFiles Generate(VariableDeclaratorSyntax field, SemanticModel model, CancellationToken ct)
    {
        var types = new List<CallbackType>();
        var errors = new List<string>();
        var entries = field.Initializer?.Value.DescendantNodes().OfType<TypeOfExpressionSyntax>() ?? [];
        foreach (var entry in entries)
        {
            var type = CallbackType.From(types.Count + errors.Count, model.GetTypeInfo(entry.Type, ct).Type, out var error);
            if (type is null) errors.Add(error!);
            else types.Add(type);
        }
        foreach (var duplicate in types.GroupBy(t => t.Name).Where(g => g.Count() > 1))
            errors.Add($"callback type {duplicate.Key} is listed twice");
        if (errors.Count > 0)
            return new SourceFiles([new SourceFile("DelegateFactory.Errors.g.cs", string.Concat(errors.Select(e => "#error " + e + "\n")))]);

        var signatures = new Dictionary<string, int>();
        foreach (var t in types)
            if (!signatures.ContainsKey(t.Signature)) signatures[t.Signature] = signatures.Count + 1;
        var bySignature = types.ToLookup(t => t.Signature);
        var files = types.Select(t => new SourceFile($"DelegateFactory.{t.Index:D3}.{t.Name}.g.cs", CallbackEmitter.Type(t, bySignature[t.Signature].ToList())))
            .Append(new SourceFile("DelegateFactory.Table.g.cs", CallbackEmitter.Table(types, signatures)));
        return new SourceFiles(files.ToImmutableArray());
    }
}
