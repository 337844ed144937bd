using RaylibApi = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;

namespace Engine.Rendering;

/// <summary>
/// The GPU copies of textures, render textures and shaders, made on first use and refreshed when a texture's
/// version changes. Lives as long as the window's GL context.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class GpuTexture
    {
        public GpuResources? Owner;
        // Weak: the GPU copy must not keep a texture (and its pixels) alive that nothing else holds.
        public WeakReference<Texture2D>? Source;
        public RTexture Texture;
        public int Version = -1;
        public int Width;
        public int Height;
        public FilterMode Filter = (FilterMode)(-1);
        public WrapMode Wrap = (WrapMode)(-1);
    }

    private sealed class GpuRenderTexture
    {
        public GpuResources? Owner;
        public RRenderTexture Target;
    }

    private readonly List<GpuTexture> _textures = new();
    private readonly List<(RenderTexture Owner, GpuRenderTexture Gpu)> _renderTextures = new();
    private readonly Dictionary<Shader, (RShader Program, bool Ok)> _shaders = new();
    private readonly Dictionary<(Shader, string), int> _locations = new();

    /// <summary>The GL texture id to sample for <paramref name="texture"/> (Raylib's white texture for null).</summary>
    public uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t when !t.IsReleased: return Upload(t);
            case RenderTexture rt when !rt.IsReleased: return Target(rt).Texture.Id;
            default: return Raylib_cs.Rlgl.GetTextureIdDefault();
        }
    }

    private uint Upload(Texture2D t)
    {
        // A copy made by an earlier window's context is gone with that context.
        if (t.GpuState is not GpuTexture gpu || !ReferenceEquals(gpu.Owner, this))
        {
            gpu = new GpuTexture { Owner = this, Source = new WeakReference<Texture2D>(t) };
            t.GpuState = gpu;
            _textures.Add(gpu);
        }
        if (gpu.Version != t.Version || gpu.Width != t.Width || gpu.Height != t.Height)
        {
            var pixels = t.Pixels;
            fixed (Color32* data = pixels)
            {
                if (gpu.Width == t.Width && gpu.Height == t.Height && gpu.Texture.Id != 0)
                {
                    RaylibApi.UpdateTexture(gpu.Texture, data);
                }
                else
                {
                    if (gpu.Texture.Id != 0) RaylibApi.UnloadTexture(gpu.Texture);
                    var image = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                    gpu.Texture = RaylibApi.LoadTextureFromImage(image);
                    gpu.Filter = (FilterMode)(-1);
                    gpu.Wrap = (WrapMode)(-1);
                }
            }
            gpu.Version = t.Version;
            gpu.Width = t.Width;
            gpu.Height = t.Height;
        }
        ApplySampling(gpu, t);
        return gpu.Texture.Id;
    }

    private static void ApplySampling(GpuTexture gpu, Texture t)
    {
        if (gpu.Filter != t.FilterMode)
        {
            RaylibApi.SetTextureFilter(gpu.Texture, t.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            gpu.Filter = t.FilterMode;
        }
        if (gpu.Wrap != t.WrapMode)
        {
            RaylibApi.SetTextureWrap(gpu.Texture, t.WrapMode == WrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            gpu.Wrap = t.WrapMode;
        }
    }

    /// <summary>The GPU side of a render texture, made on first use.</summary>
    public RRenderTexture Target(RenderTexture rt)
    {
        if (rt.GpuState is GpuRenderTexture gpu && ReferenceEquals(gpu.Owner, this)) return gpu.Target;
        gpu = new GpuRenderTexture { Owner = this, Target = RaylibApi.LoadRenderTexture(rt.Width, rt.Height) };
        RaylibApi.SetTextureFilter(gpu.Target.Texture, Raylib_cs.TextureFilter.Bilinear);
        rt.GpuState = gpu;
        _renderTextures.Add((rt, gpu));
        return gpu.Target;
    }

    /// <summary>Frees the GPU side of released render textures, and of textures released or no longer held by anything.</summary>
    public void CollectReleased()
    {
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            var gpu = _textures[i];
            var alive = gpu.Source!.TryGetTarget(out var texture);
            if (alive && !texture!.IsReleased) continue;
            if (gpu.Texture.Id != 0) RaylibApi.UnloadTexture(gpu.Texture);
            if (alive && ReferenceEquals(texture!.GpuState, gpu)) texture.GpuState = null;
            _textures.RemoveAt(i);
        }
        for (var i = _renderTextures.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = _renderTextures[i];
            if (!owner.IsReleased) continue;
            RaylibApi.UnloadRenderTexture(gpu.Target);
            owner.GpuState = null;
            _renderTextures.RemoveAt(i);
        }
    }

    /// <summary>How many textures have a GPU copy.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The compiled program of a shader; false when it does not compile (the default program is used then).</summary>
    public bool TryProgram(Shader shader, out RShader program)
    {
        if (!_shaders.TryGetValue(shader, out var entry))
        {
            var compiled = RaylibApi.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
            var ok = compiled.Id != 0 && compiled.Id != Raylib_cs.Rlgl.GetShaderIdDefault();
            entry = (compiled, ok);
            _shaders[shader] = entry;
        }
        program = entry.Program;
        return entry.Ok;
    }

    /// <summary>The location of a uniform in a shader's program (-1 when it has none).</summary>
    public int Location(Shader shader, RShader program, string name)
    {
        if (_locations.TryGetValue((shader, name), out var loc)) return loc;
        loc = RaylibApi.GetShaderLocation(program, name);
        _locations[(shader, name)] = loc;
        return loc;
    }

    public void Dispose()
    {
        foreach (var gpu in _textures)
            if (gpu.Texture.Id != 0) RaylibApi.UnloadTexture(gpu.Texture);
        _textures.Clear();
        foreach (var (owner, gpu) in _renderTextures)
        {
            RaylibApi.UnloadRenderTexture(gpu.Target);
            owner.GpuState = null;
        }
        _renderTextures.Clear();
        foreach (var (_, (program, ok)) in _shaders)
            if (ok) RaylibApi.UnloadShader(program);
        _shaders.Clear();
        _locations.Clear();
    }
}
