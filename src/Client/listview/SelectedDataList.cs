namespace Lumo.UI;

/// <summary>
/// The selected elements of a list or of a tree node, in the order they were selected, found by
/// <see cref="ListData.Same"/>. The owner decides which elements may be selected at all.
/// </summary>
internal sealed class SelectedDataList
{
    private readonly List<object?> mSelected = new();

    /// <summary>The first selected element, or null.</summary>
    public object? First => mSelected.Count > 0 ? mSelected[0] : null;

    /// <summary>Whether <paramref name="data"/> is selected.</summary>
    public bool Contains(object? data) => ListData.IndexOf(mSelected, data) >= 0;

    /// <summary>A copy, in selection order.</summary>
    public object?[] ToArray() => mSelected.ToArray();

    /// <summary>Unselects everything.</summary>
    public void Clear() => mSelected.Clear();

    /// <summary>Selects <paramref name="data"/> when the owner allows it; false for null, a refused element or one already selected.</summary>
    public bool Add(object? data, bool allowed)
    {
        if (data is null || !allowed || Contains(data)) return false;
        mSelected.Add(data);
        return true;
    }

    /// <summary>Unselects <paramref name="data"/> (null: nothing).</summary>
    public void Remove(object? data)
    {
        if (data is null) return;
        var index = ListData.IndexOf(mSelected, data);
        if (index >= 0) mSelected.RemoveAt(index);
    }
}
