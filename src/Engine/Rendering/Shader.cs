using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// A GLSL program registered under a name. The renderer compiles it on first use. Vertex inputs follow
/// Raylib's names (vertexPosition, vertexTexCoord, vertexColor) and uniforms mvp and texture0 (the main
/// texture); a material's other properties become uniforms of the same names.
/// </summary>
public sealed class Shader
{
    /// <summary>The name of the default UI shader: the main texture times the vertex colour.</summary>
    public const string DefaultUiName = "UI/Default";

    private static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    static Shader()
    {
        Register(DefaultUiName, DefaultVertexSource, DefaultFragmentSource);
    }

    private Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>The registered name.</summary>
    public string Name { get; }

    /// <summary>The vertex program's GLSL source.</summary>
    public string VertexSource { get; }

    /// <summary>The fragment program's GLSL source.</summary>
    public string FragmentSource { get; }

    /// <summary>True for the default UI shader, which the renderer draws with its built-in program.</summary>
    public bool IsDefault => Name == DefaultUiName;

    /// <summary>Registers (or replaces) a shader under <paramref name="name"/> and answers it.</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var shader = new Shader(name, vertexSource, fragmentSource);
        ByName[name] = shader;
        return shader;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.GetValueOrDefault(name);
    }

    /// <summary>The default UI shader.</summary>
    public static Shader DefaultUi => ByName[DefaultUiName];

    /// <summary>The vertex program every UI shader may share: passes texture coordinates and colour through.</summary>
    public const string DefaultVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The default UI fragment program: the main texture times the vertex colour.</summary>
    public const string DefaultFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <inheritdoc />
    public override string ToString() => Name;
}
