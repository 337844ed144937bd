using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The client's own UI shaders, registered by name when the client's code is loaded, so that materials read
/// from archives find them before any component uses them.
/// </summary>
public static class UiShaders
{
    /// <summary>The slope-fill sweep of <see cref="ImageSlopeFilled"/>.</summary>
    public const string SlopeFilledName = "UI/SlopeFilled";

    /// <summary>
    /// The slope-fill program: while "_State" is positive, a texel shows only when its distance from the line
    /// through "_APoint" and "_BPoint" (texture coordinates in x and y) is at least "_BoundaryDistance", so the
    /// picture fills in from the side far from the line as the distance shrinks to 0; otherwise the whole
    /// picture shows.
    /// </summary>
    public const string SlopeFilledFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _State;
        uniform vec4 _APoint;
        uniform vec4 _BPoint;
        uniform float _BoundaryDistance;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            if (_State > 0.5)
            {
                vec2 d = _APoint.xy - _BPoint.xy;
                float len = length(d);
                vec2 u = len > 0.00001 ? d / len : vec2(0.0);
                vec2 v = fragTexCoord - _APoint.xy;
                float along = dot(v, u);
                float dist = sqrt(max(dot(v, v) - along * along, 0.0));
                if (dist < _BoundaryDistance) color.a = 0.0;
            }
            finalColor = color;
        }
        """;

    /// <summary>The scratch card of <see cref="UIEraseMask"/>.</summary>
    public const string EraseMaskName = "UI/EraseMask";

    /// <summary>
    /// The scratch-card program: the raw image's texture times the vertex colour, with what the mask texture
    /// "_SampleTex" marks as erased (its alpha) taken away. "_MainTexSize" (width, height) is the mask's size in
    /// pixels; what is left of a pixel counts only from "_EdgeAlphaFilter" up, so a stroke's soft rim cuts cleanly.
    /// </summary>
    public const string EraseMaskFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _SampleTex;
        uniform vec4 _MainTexSize;
        uniform float _EdgeAlphaFilter;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            vec2 texel = 1.0 / max(_MainTexSize.xy, vec2(1.0));
            // The mask is read at the pixel's centre, so a point-sampled stroke and the processor's map agree.
            vec2 at = (floor(fragTexCoord * _MainTexSize.xy) + 0.5) * texel;
            float left = 1.0 - texture(_SampleTex, at).a;
            if (left < _EdgeAlphaFilter) left = 0.0;
            finalColor = vec4(color.rgb, color.a * left);
        }
        """;

    /// <summary>Registers every client UI shader not registered yet.</summary>
    public static void Register()
    {
        if (Shader.Find(SlopeFilledName) is null) Shader.Register(SlopeFilledName, Shader.DefaultVertexSource, SlopeFilledFragmentSource);
        if (Shader.Find(EraseMaskName) is null) Shader.Register(EraseMaskName, Shader.DefaultVertexSource, EraseMaskFragmentSource);
    }

#pragma warning disable CA2255 // the client is an application: its shaders must exist before any archive is read
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
