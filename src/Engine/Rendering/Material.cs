using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader with property values: floats, vectors, colours and textures by name. Graphics without a
/// material of their own draw with <see cref="DefaultUi"/>.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>The name of the main texture property.</summary>
    public const string MainTextureName = "_MainTex";

    /// <summary>The name of the main colour property.</summary>
    public const string ColorName = "_Color";

    private static Material? _defaultUi;

    /// <summary>Makes a material of <paramref name="shader"/>.</summary>
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>Makes a copy of another material, with its own property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        Version = 1;
    }

    /// <summary>The shared default UI material.</summary>
    public static Material DefaultUi => _defaultUi ??= new Material(Shader.DefaultUi) { Name = "Default UI Material" };

    /// <summary>The material's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The shader it draws with.</summary>
    public Shader Shader { get; set; }

    /// <summary>Incremented by every property change; the renderer re-sends uniforms when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>The main texture property, or null.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>The main colour property (white when unset).</summary>
    public Color Color
    {
        get => _vectors.TryGetValue(ColorName, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
        set => SetColor(ColorName, value);
    }

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    /// <summary>A float property, 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }

    /// <summary>A vector property, zero when unset.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>Sets a colour property (stored as a vector).</summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }

    /// <summary>A texture property, null when unset.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Whether any property of this name is set.</summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>The float properties.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The vector and colour properties.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>The texture properties.</summary>
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <inheritdoc />
    public override string ToString() => (Name.Length > 0 ? Name : "Material") + " (" + Shader.Name + ")";
}
