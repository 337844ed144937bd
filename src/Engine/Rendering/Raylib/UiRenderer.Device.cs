using RaylibApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering;

// The renderer as the engine's drawing device: screen and render-texture reads, camera renders on demand.
public sealed partial class UiRenderer : IGraphicsDevice
{
    private Texture2D? _keptScreen;
    private int _keptFrame = -1;

    /// <summary>The screen's pixels: the picture kept at the end of this frame's drawing when one was asked for, else the screen now.</summary>
    Texture2D IGraphicsDevice.ReadScreen() =>
        _keptScreen is not null && _keptFrame == _engine.Clock.FrameCount ? _keptScreen : ReadScreen();

    /// <inheritdoc />
    Texture2D IGraphicsDevice.ReadTarget(RenderTexture target) => ReadPixels(target);

    /// <summary>Draws the canvases that <paramref name="camera"/> shows into its target texture now, cleared first when the camera clears.</summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var texture = camera.TargetTexture;
        if (texture is null || texture.IsReleased) return;
        CollectEntries();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        RaylibApi.BeginTextureMode(_gpu.Target(texture));
        try
        {
            if (camera.ClearsTarget) RaylibApi.ClearBackground(ToRaylib(camera.BackgroundColor));
            foreach (var entry in _entries)
                if (ReferenceEquals(entry.Canvas.RootCanvas.EventCamera, camera)) DrawEntry(entry, camera, texture.Height);
        }
        finally
        {
            RaylibApi.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // The window swaps its buffers after drawing, so a read at the end of the frame needs the picture kept here.
    private void KeepScreenIfWanted()
    {
        if (!Graphics.Of(_engine).ScreenWanted) return;
        Rlgl.DrawRenderBatchActive();
        _keptScreen = ReadScreen();
        _keptFrame = _engine.Clock.FrameCount;
    }

    private void DetachDevice()
    {
        var graphics = Graphics.Of(_engine);
        if (ReferenceEquals(graphics.Device, this)) graphics.Device = null;
        _keptScreen = null;
    }
}
