using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, 8-bit colour and four texture coordinate channels.</summary>
public struct UIVertex
{
    /// <summary>Position in the graphic's local space.</summary>
    public Vector3 Position;

    /// <summary>Normal.</summary>
    public Vector3 Normal;

    /// <summary>Tangent (w holds the handedness).</summary>
    public Vector4 Tangent;

    /// <summary>8-bit colour.</summary>
    public Color32 Color;

    /// <summary>Texture coordinate channel 0 (the main texture).</summary>
    public Vector2 Uv0;

    /// <summary>Texture coordinate channel 1.</summary>
    public Vector2 Uv1;

    /// <summary>Texture coordinate channel 2.</summary>
    public Vector2 Uv2;

    /// <summary>Texture coordinate channel 3.</summary>
    public Vector2 Uv3;

    /// <summary>The normal new vertices get: facing the viewer (−z).</summary>
    public static readonly Vector3 DefaultNormal = new(0f, 0f, -1f);

    /// <summary>The tangent new vertices get.</summary>
    public static readonly Vector4 DefaultTangent = new(1f, 0f, 0f, -1f);

    /// <summary>A vertex at the origin, white, with the default normal and tangent.</summary>
    public static UIVertex Simple => new() { Color = Color32.White, Normal = DefaultNormal, Tangent = DefaultTangent };

    /// <summary>Makes a vertex with the default normal and tangent.</summary>
    public static UIVertex Make(Vector3 position, Color32 color, Vector2 uv0) =>
        new() { Position = position, Color = color, Uv0 = uv0, Normal = DefaultNormal, Tangent = DefaultTangent };
}
