using System.Collections.Immutable;
using System.Linq;

namespace BindingGenerator;

/// <summary>The generated files of one table, compared by content so an unchanged table regenerates nothing.</summary>
internal sealed class SourceFiles(ImmutableArray<SourceFile> items) : System.IEquatable<SourceFiles>
{
    public ImmutableArray<SourceFile> Items { get; } = items;

    public bool Equals(SourceFiles? other) => other is not null && Items.SequenceEqual(other.Items);

    public override bool Equals(object? obj) => Equals(obj as SourceFiles);

    public override int GetHashCode() => Items.Length;
}

/// <summary>One generated file: its hint name and text.</summary>
internal sealed class SourceFile(string hint, string text) : System.IEquatable<SourceFile>
{
    public string Hint { get; } = hint;

    public string Text { get; } = text;

    public bool Equals(SourceFile? other) => other is not null && Hint == other.Hint && Text == other.Text;

    public override bool Equals(object? obj) => Equals(obj as SourceFile);

    public override int GetHashCode() => Hint.GetHashCode();
}
