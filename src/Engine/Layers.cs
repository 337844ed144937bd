namespace Engine;

/// <summary>
/// The names of the 32 object layers of one engine, and masks made from them. Layer 0 is "Default" and
/// layer 5 "UI"; the application names the others it uses. A mask has bit n set for layer n.
/// </summary>
public sealed class Layers
{
    /// <summary>The mask of every layer.</summary>
    public const int Everything = -1;

    private readonly string[] _names = new string[32];

    internal Layers()
    {
        Array.Fill(_names, string.Empty);
        _names[0] = "Default";
        _names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/> (0 to 31); an empty name clears it. A name may be given to one layer only.</summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0 to 31");
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            var existing = Array.IndexOf(_names, name);
            if (existing >= 0 && existing != layer) throw new ArgumentException("the name '" + name + "' is already layer " + existing, nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The number of the layer named <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(_names, name);
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty when it has none or is out of range.</summary>
    public string LayerToName(int layer) => (uint)layer > 31 ? string.Empty : _names[layer];

    /// <summary>The mask of the named layers; names no layer has add nothing.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> holds layer <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
