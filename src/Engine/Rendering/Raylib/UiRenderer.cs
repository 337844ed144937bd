using System.Numerics;
using Engine.UI;
using Engine.Window;
using RaylibApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RShader = Raylib_cs.Shader;

namespace Engine.Rendering;

/// <summary>
/// Draws every live canvas through Raylib, once per frame, from the window host's draw phase. Canvases
/// draw in this order: those of cameras with a render texture (into it), then camera canvases on the
/// screen by camera depth, then overlay canvases; within each, by sorting order, ties in the order the
/// canvases were enabled. A canvas draws its tree in hierarchy order (parents before children, siblings in
/// order); a nested canvas that overrides sorting draws as a canvas of its own. Consecutive graphics with the
/// same texture, material and clipping share one batch. Vertex colours are multiplied by the canvas
/// renderer's tint and alpha and by the canvas groups above. Rectangular masks clip with the scissor test
/// (axis-aligned on screen) and spare graphics that are not maskable; stencil masks write their graphic's opaque pixels (alpha above 0.01) into the
/// stencil buffer, nested masks counting up, and clip maskable graphics below them. Screen coordinates
/// have their origin at the bottom-left; the flip to the window's top-left origin happens here, once.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    private const int TrianglesMode = 0x0004;
    private const int MaxIndicesPerChunk = 3 * 2000;

    private const string MaskFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a <= 0.01) discard;
            finalColor = c;
        }
        """;

    private readonly GameEngine _engine;
    private readonly GpuResources _gpu = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly Shader _maskShader = Shader.Register("UI/StencilWrite", Shader.DefaultVertexSource, MaskFragmentSource);
    private IDisposable? _hook;
    private string? _screenshotPath;

    private Camera? _camera;
    private int _targetHeight;
    private uint _boundTexture = uint.MaxValue;
    private Material? _boundMaterial;
    private bool _customShader;
    private Rect? _appliedClip;
    private int _stencilDepth;
    private int _batches;
    private int _graphics;

    private readonly record struct Entry(Canvas Canvas, int Group);

    /// <summary>Makes a renderer for <paramref name="engine"/>'s canvases; it draws when <see cref="Draw"/> is called (inside Raylib's drawing).</summary>
    public UiRenderer(GameEngine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>Makes a renderer that draws <paramref name="engine"/>'s canvases every frame of <paramref name="host"/>.</summary>
    public static UiRenderer AttachTo(WindowHost host, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(host);
        var renderer = new UiRenderer(engine);
        renderer._hook = host.AddDrawer(_ => renderer.Draw());
        Graphics.Of(engine).Device = renderer;
        return renderer;
    }

    /// <summary>How many batches (runs of graphics with one texture, material and clipping) the last frame drew.</summary>
    public int BatchCount => _batches;

    /// <summary>How many graphics the last frame drew.</summary>
    public int GraphicCount => _graphics;

    /// <summary>How many textures hold a GPU copy (released textures and those nothing holds lose theirs at the next frame).</summary>
    public int GpuTextureCount => _gpu.TextureCount;

    /// <summary>Writes the screen as a PNG file once the next frame's canvases are drawn.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = path;
    }

    /// <summary>Draws every live canvas (call between Raylib's begin and end of drawing).</summary>
    public void Draw()
    {
        _batches = 0;
        _graphics = 0;
        ParticleCount = 0;
        _gpu.CollectReleased();
        // UI quads run clockwise on screen and mesh effects may mirror them: nothing is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try { DrawCanvases(); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCanvases()
    {
        CollectEntries();
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Group != 0) continue;
            var camera = entry.Canvas.RootCanvas.EventCamera!;
            var target = _gpu.Target(camera.TargetTexture!);
            RaylibApi.BeginTextureMode(target);
            if (camera.ClearsTarget) RaylibApi.ClearBackground(ToRaylib(camera.BackgroundColor));
            DrawEntry(entry, camera, camera.TargetTexture!.Height);
            RaylibApi.EndTextureMode();
        }
        var screenHeight = RaylibApi.GetScreenHeight();
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Group == 0) continue;
            DrawEntry(entry, entry.Canvas.RootCanvas.EventCamera, screenHeight);
        }
        KeepScreenIfWanted();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, ReadScreen().EncodeToPng());
        }
    }

    private void CollectEntries()
    {
        _entries.Clear();
        _drawOrder.Clear();
        CanvasSystem.Of(_engine).GetDrawOrder(_drawOrder);
        foreach (var c in _drawOrder) _entries.Add(new Entry(c, CanvasSystem.IsOffScreen(c) ? 0 : 1));
        _drawOrder.Clear();
    }

    private void DrawEntry(Entry entry, Camera? camera, int targetHeight)
    {
        _camera = camera;
        _targetHeight = targetHeight;
        ResetState();
        Rlgl.DrawRenderBatchActive();
        GlStencil.ClearStencil(0);
        GlStencil.Clear(GlStencil.StencilBufferBit);
        _entryCanvasOrder = entry.Canvas.SortingOrder;
        var obj = entry.Canvas.SceneObject;
        var parentWorld = obj.Parent?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var alpha = obj.Parent is { } p ? CanvasGroup.AlphaOf(p) : 1f;
        Walk(obj, parentWorld, alpha, null, isEntryRoot: true);
        DrawRaisedParticles();
        Flush();
        ResetState();
    }

    private void Walk(SceneObject obj, in Matrix4x4 parentWorld, float alpha, Rect? clip, bool isEntryRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        Graphic? graphic = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when !isEntryRoot && c.IsActiveAndEnabled && c.OverrideSorting: return;
                case CanvasGroup g when g.IsActiveAndEnabled: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled: graphic = gr; break;
                case Mask m when m.IsActiveAndEnabled: mask = m; break;
                case RectMask2D r when r.IsActiveAndEnabled: rectMask = r; break;
                case Particles.ParticleSystemRenderer pr when pr.IsVisible: NoteParticles(pr, alpha, clip); break;
            }
        }
        var world = obj.Transform.LocalMatrix * parentWorld;
        var masking = mask is not null && graphic is not null;
        if (graphic is not null)
        {
            if (masking) PushStencil(graphic, world, alpha, clip, mask!.ShowMaskGraphic);
            else DrawGraphic(graphic, world, alpha, clip);
        }
        var childClip = clip;
        if (rectMask is not null)
        {
            var r = ScreenBounds(rectMask.ClipRect, world);
            childClip = clip is { } outer ? outer.Intersect(r) : r;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, alpha, childClip, isEntryRoot: false);
        if (masking) PopStencil(graphic!, world, clip);
    }

    private void DrawGraphic(Graphic graphic, in Matrix4x4 world, float alpha, Rect? clip)
    {
        var renderer = graphic.GetComponent<CanvasRenderer>();
        if (renderer is null || renderer.Cull) return;
        var mesh = renderer.Mesh;
        if (mesh.Indices.Count == 0) return;
        var tint = renderer.Color;
        var a = alpha * renderer.Alpha * tint.A;
        if (a <= 0f) return;
        var maskable = graphic is not MaskableGraphic mg || mg.Maskable;
        SetState(_gpu.TextureId(graphic.MainTexture), graphic.MaterialForRendering, maskable ? clip : null);
        Emit(mesh, world, tint.R, tint.G, tint.B, a);
        _graphics++;
    }

    private void Emit(Mesh mesh, in Matrix4x4 world, float r, float g, float b, float a)
    {
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var uvs = mesh.Uv0;
        var indices = mesh.Indices;
        for (var start = 0; start < indices.Count; start += MaxIndicesPerChunk)
        {
            var end = Math.Min(indices.Count, start + MaxIndicesPerChunk);
            end -= (end - start) % 3;
            Rlgl.CheckRenderBatchLimit(end - start);
            // Begin before the texture: a change of primitive mode starts a draw with the default texture.
            // A batch flushed for room starts again in its default mode, so both are set for every chunk.
            Rlgl.Begin(TrianglesMode);
            Rlgl.SetTexture(_boundTexture);
            for (var k = start; k < end; k++)
            {
                var i = indices[k];
                var c = colors[i];
                Rlgl.Color4ub(Scale(c.R, r), Scale(c.G, g), Scale(c.B, b), Scale(c.A, a));
                var uv = uvs[i];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                var s = ToScreen(Vector3.Transform(positions[i], world));
                Rlgl.Vertex2f(s.X, _targetHeight - s.Y);
            }
            Rlgl.End();
        }
    }

    private static byte Scale(byte v, float f) => f >= 1f ? v : (byte)MathF.Round(v * f, MidpointRounding.ToEven);

    private Vector2 ToScreen(Vector3 world)
    {
        if (_camera is null) return new Vector2(world.X, world.Y);
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private Rect ScreenBounds(Rect local, in Matrix4x4 world)
    {
        Span<Vector2> corners =
        [
            ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), world)),
            ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), world)),
            ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), world)),
            ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), world)),
        ];
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    // ---- state ----

    private void SetState(uint texture, Material material, Rect? clip)
    {
        var materialChanged = !ReferenceEquals(material, _boundMaterial) || (material.Shader.IsDefault == _customShader);
        var clipChanged = clip != _appliedClip;
        if (texture == _boundTexture && !materialChanged && !clipChanged) return;
        _batches++;
        // Raylib's batch keeps one primitive mode per draw only when a texture change starts afresh: flush.
        Flush();
        if (clipChanged) ApplyClip(clip);
        if (materialChanged) ApplyMaterial(material);
        _boundTexture = texture;
    }

    private void ApplyClip(Rect? clip)
    {
        _appliedClip = clip;
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var x0 = (int)MathF.Floor(c.XMin);
        var y0 = (int)MathF.Floor(c.YMin);
        var x1 = (int)MathF.Ceiling(c.XMax);
        var y1 = (int)MathF.Ceiling(c.YMax);
        Rlgl.EnableScissorTest();
        // The scissor box is in the framebuffer's own (bottom-left) pixels, the same as screen space.
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void ApplyMaterial(Material material)
    {
        if (_customShader)
        {
            RaylibApi.EndShaderMode();
            _customShader = false;
        }
        _boundMaterial = material;
        if (material.Shader.IsDefault || !_gpu.TryProgram(material.Shader, out var program)) return;
        RaylibApi.BeginShaderMode(program);
        _customShader = true;
        SetUniforms(material, program);
    }

    private unsafe void SetUniforms(Material material, RShader program)
    {
        var shader = material.Shader;
        foreach (var (name, value) in material.Floats)
        {
            var loc = _gpu.Location(shader, program, name);
            if (loc < 0) continue;
            var v = value;
            RaylibApi.SetShaderValue(program, loc, &v, Raylib_cs.ShaderUniformDataType.Float);
        }
        foreach (var (name, value) in material.Vectors)
        {
            var loc = _gpu.Location(shader, program, name);
            if (loc < 0) continue;
            var v = value;
            RaylibApi.SetShaderValue(program, loc, &v, Raylib_cs.ShaderUniformDataType.Vec4);
        }
        foreach (var (name, texture) in material.Textures)
        {
            if (name == Material.MainTextureName) continue;
            var loc = _gpu.Location(shader, program, name);
            if (loc < 0 || texture is null) continue;
            var id = _gpu.TextureId(texture);
            RaylibApi.SetShaderValueTexture(program, loc, new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private void Flush() => Rlgl.DrawRenderBatchActive();

    private void ResetState()
    {
        Flush();
        if (_customShader) RaylibApi.EndShaderMode();
        _customShader = false;
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        if (_appliedClip is not null) Rlgl.DisableScissorTest();
        _appliedClip = null;
        if (_stencilDepth > 0) GlStencil.Disable(GlStencil.StencilTest);
        _stencilDepth = 0;
    }

    // ---- stencil masks ----

    private void PushStencil(Graphic graphic, in Matrix4x4 world, float alpha, Rect? clip, bool show)
    {
        ResetShaderForStencil();
        if (_stencilDepth == 0) GlStencil.Enable(GlStencil.StencilTest);
        GlStencil.StencilMask(0xFF);
        GlStencil.StencilFunc(GlStencil.Equal, _stencilDepth, 0xFF);
        GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Incr);
        if (!show) GlStencil.ColorMask(false, false, false, false);
        DrawMaskShape(graphic, world, show ? alpha : 1f, clip);
        if (!show) GlStencil.ColorMask(true, true, true, true);
        _stencilDepth++;
        GlStencil.StencilFunc(GlStencil.Equal, _stencilDepth, 0xFF);
        GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
    }

    private void PopStencil(Graphic graphic, in Matrix4x4 world, Rect? clip)
    {
        ResetShaderForStencil();
        GlStencil.StencilFunc(GlStencil.Equal, _stencilDepth, 0xFF);
        GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Decr);
        GlStencil.ColorMask(false, false, false, false);
        DrawMaskShape(graphic, world, 1f, clip);
        GlStencil.ColorMask(true, true, true, true);
        _stencilDepth--;
        GlStencil.StencilFunc(GlStencil.Equal, _stencilDepth, 0xFF);
        GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
        if (_stencilDepth == 0) GlStencil.Disable(GlStencil.StencilTest);
    }

    private void ResetShaderForStencil()
    {
        Flush();
        if (_customShader) RaylibApi.EndShaderMode();
        _customShader = false;
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
    }

    private void DrawMaskShape(Graphic graphic, in Matrix4x4 world, float alpha, Rect? clip)
    {
        var renderer = graphic.GetComponent<CanvasRenderer>();
        if (renderer is null || renderer.Mesh.Indices.Count == 0) return;
        if (clip != _appliedClip) ApplyClip(clip);
        var useMaskProgram = _gpu.TryProgram(_maskShader, out var program);
        if (useMaskProgram) RaylibApi.BeginShaderMode(program);
        _boundTexture = _gpu.TextureId(graphic.MainTexture);
        var tint = renderer.Color;
        Emit(renderer.Mesh, world, tint.R, tint.G, tint.B, alpha * renderer.Alpha * tint.A);
        Flush();
        if (useMaskProgram) RaylibApi.EndShaderMode();
        _boundTexture = uint.MaxValue;
        _batches++;
        _graphics++;
    }

    // ---- reading back ----

    /// <summary>The screen's pixels now, as a texture (row 0 at the bottom).</summary>
    public Texture2D ReadScreen()
    {
        var image = RaylibApi.LoadImageFromScreen();
        try { return FromImage(image, topRowFirst: true); }
        finally { RaylibApi.UnloadImage(image); }
    }

    /// <summary>The pixels of a render texture, as a texture (row 0 at the bottom).</summary>
    public Texture2D ReadPixels(RenderTexture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Flush();
        var image = RaylibApi.LoadImageFromTexture(_gpu.Target(source).Texture);
        try { return FromImage(image, topRowFirst: false); }
        finally { RaylibApi.UnloadImage(image); }
    }

    private static unsafe Texture2D FromImage(Raylib_cs.Image image, bool topRowFirst)
    {
        RaylibApi.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var texture = new Texture2D(w, h);
        var source = new ReadOnlySpan<Color32>(image.Data, w * h);
        var target = texture.Pixels;
        for (var y = 0; y < h; y++)
            source.Slice((topRowFirst ? h - 1 - y : y) * w, w).CopyTo(target.Slice(y * w, w));
        texture.Apply();
        return texture;
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Stops drawing and frees the GPU copies (call before the window closes).</summary>
    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
        DetachDevice();
        _gpu.Dispose();
    }
}
