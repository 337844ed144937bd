using System.Numerics;
using Engine.Particles;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering;

/// <summary>
/// Particles inside canvases. A particle renderer draws its system's particles as squares of their size and
/// colour (its texture over each, white without one), multiplied by its tint and the canvas groups above it.
/// It draws at its node's place in the canvas's hierarchy walk, unless its sorting order is above its
/// canvas's: then it draws after the whole canvas, over it, renderers of lower sorting order first.
/// </summary>
public sealed partial class UiRenderer
{
    private readonly List<(ParticleSystemRenderer Renderer, float Alpha, Rect? Clip, int Sequence)> _raised = new();

    /// <summary>How many particles the last frame drew.</summary>
    public int ParticleCount { get; private set; }

    // The sorting order of the canvas being drawn, set before its walk.
    private int _entryCanvasOrder;

    private void NoteParticles(ParticleSystemRenderer renderer, float alpha, Rect? clip)
    {
        if (renderer.SortingOrder > _entryCanvasOrder) _raised.Add((renderer, alpha, clip, _raised.Count));
        else DrawParticles(renderer, alpha, clip);
    }

    private void DrawRaisedParticles()
    {
        if (_raised.Count == 0) return;
        _raised.Sort(static (a, b) =>
        {
            var c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var (renderer, alpha, clip, _) in _raised) DrawParticles(renderer, alpha, clip);
        _raised.Clear();
    }

    private void DrawParticles(ParticleSystemRenderer renderer, float alpha, Rect? clip)
    {
        var system = renderer.GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        SetState(_gpu.TextureId(renderer.Texture), Material.DefaultUi, clip);
        var toWorld = system.Transform.LocalToWorldMatrix;
        var particles = system.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var color = system.ColorOf(p);
            var tint = renderer.Tint;
            var a = color.A * tint.A * alpha;
            if (a <= 0f) continue;
            var half = system.SizeOf(p) / 2f;
            // Local particles take the system's placement, size included; world ones are placed as they are.
            var m = system.WorldSpace ? Matrix4x4.Identity : toWorld;
            Span<Vector2> corners =
            [
                Corner(p.Position, -half, -half, m),
                Corner(p.Position, half, -half, m),
                Corner(p.Position, half, half, m),
                Corner(p.Position, -half, half, m),
            ];
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(TrianglesMode);
            Rlgl.SetTexture(_boundTexture);
            Rlgl.Color4ub(Byte(color.R * tint.R), Byte(color.G * tint.G), Byte(color.B * tint.B), Byte(a));
            ReadOnlySpan<int> order = [0, 1, 2, 0, 2, 3];
            ReadOnlySpan<float> us = [0f, 1f, 1f, 0f];
            ReadOnlySpan<float> vs = [1f, 1f, 0f, 0f];
            foreach (var k in order)
            {
                Rlgl.TexCoord2f(us[k], vs[k]);
                Rlgl.Vertex2f(corners[k].X, _targetHeight - corners[k].Y);
            }
            Rlgl.End();
            ParticleCount++;
        }
    }

    private Vector2 Corner(Vector3 centre, float dx, float dy, in Matrix4x4 m) =>
        ToScreen(Vector3.Transform(centre + new Vector3(dx, dy, 0f), m));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
}
