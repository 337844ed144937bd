using System.Collections;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using Game;

/// <summary>
/// A scratch card on a raw image: the finger erases a covering layer along its path with a brush texture,
/// and the share of the coverable area erased so far (0 to 1) goes to <see cref="OnEraseProgressChange"/>.
/// Brush, base and mask alphas live on the processor; the erased amount is written into a mask texture that
/// the raw image's "UI/EraseMask" material reads. The maps are built by a routine that yields a frame after
/// each slice of pixels, so a large card does not stall a frame.
/// </summary>
public class UIEraseMask : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>The name of the shader the card draws with.</summary>
    public const string ShaderName = UiShaders.EraseMaskName;

    /// <summary>Pixels per slice of the initialising loops, less one (a slice holds one more than this).</summary>
    public int dataInitFrameing = 50000;

    /// <summary>A base pixel counts towards the progress when its alpha is at least this.</summary>
    public float proAlphaFilter = 0.7f;

    /// <summary>Handed to the material as "_EdgeAlphaFilter".</summary>
    public float edgeAlphaFilter = 0.2f;

    /// <summary>The brush used when <see cref="InitializeAsync"/> is given none; replaced by the brush in use.</summary>
    public Texture2D? brush;

    /// <summary>Receives the new progress after a draw that changed it.</summary>
    public Action<float>? OnEraseProgressChange;

    private float tempPro;
    private float brushScale;
    private Texture2D? baseTex;
    private Texture2D? maskTex;
    private Camera? mainCamera;
    private Material? maskMaterial;
    private RectTransform? ownRect;
    private RectTransform? parentRect;
    private Routine? initRoutine;
    private Vector2Int brushSize;
    // The size of the brush whose texels brushAlphas holds; the brush field may be given another texture since.
    private Vector2Int brushTexSize;
    private Vector2Int mainTexSize;
    private Vector2 texSizeRatio;
    private bool isInit;
    private float totalValidAlpha;
    // Maps are kept row by row (index y × width + x), x from the left and y from the bottom, as texture pixels are.
    private float[]? maskAlphas;
    private float[]? brushAlphas;
    private float[]? baseMapAlphas;

    /// <summary>The mask texture (pixel = (0, 0, 0, erased amount)), once initialisation made it.</summary>
    public Texture2D? MaskTexture => maskTex;

    /// <summary>The material the raw image draws with, once initialisation made it.</summary>
    public Material? MaskMaterial => maskMaterial;

    /// <summary>The brush footprint in mask pixels.</summary>
    public Vector2Int BrushSize => brushSize;

    /// <summary>
    /// Starts initialising the card, stopping an initialisation that is running on it: the brush (or
    /// <see cref="brush"/> when none is given) at <paramref name="brushScale"/>, the base texture (or the raw
    /// image's own when none is given), then <paramref name="callback"/>. An initialised card only calls the callback.
    /// </summary>
    public void InitializeAsync(Camera? camera, Texture2D? mainTex, Texture2D? brush, float brushScale, Action? callback)
    {
        if (initRoutine is not null) StopRoutine(initRoutine);
        initRoutine = null;
        // The routine's first step runs within the call: an initialised card calls back at once.
        initRoutine = StartRoutine(Initialize(camera, mainTex, brush, brushScale, callback));
    }

    /// <summary>True once initialisation finished.</summary>
    public bool IsInitialize() => isInit;

    /// <summary>Sets the brush footprint to the brush texture's size times <paramref name="scale"/> (0.1 for a scale of 0 or less).</summary>
    public void SetBrushScale(float scale)
    {
        if (brush is null)
        {
            Engine.Log.Error("UIEraseMask: 设置笔刷大小前必须先设置笔刷纹理！");
            return;
        }
        brushScale = scale <= 0f ? 0.1f : scale;
        brushSize = new Vector2Int(RoundHalfEven(brush.Width * brushScale), RoundHalfEven(brush.Height * brushScale));
    }

    /// <summary>Erases with the brush centred on mask pixel <paramref name="pixel"/>, then reports a changed progress.</summary>
    public void DrawMaskTex(Vector2Int pixel)
    {
        if (!isInit || maskAlphas is null || baseMapAlphas is null || maskTex is null)
        {
            Engine.Log.Error("UIEraseMask: 数据未完全初始化！");
            return;
        }
        var changed = false;
        if (brushAlphas is not null && brush is not null)
        {
            var (w, h) = (mainTexSize.X, mainTexSize.Y);
            var (bw, bh) = (brushSize.X, brushSize.Y);
            var (texW, texH) = (brushTexSize.X, brushTexSize.Y);
            var pixels = maskTex.Pixels;
            for (var i = 0; i < bw; i++)
            {
                var u = (int)Math.Clamp(i / brushScale, 0f, texW - 1);
                var c = pixel.X + i - bw / 2;
                if (c < 0 || c >= w) continue;
                for (var j = 0; j < bh; j++)
                {
                    var v = (int)Math.Clamp(j / brushScale, 0f, texH - 1);
                    var a = brushAlphas[v * texW + u];
                    if (a <= 0f) continue;
                    var r = pixel.Y + j - bh / 2;
                    if (r < 0 || r >= h) continue;
                    var k = r * w + c;
                    // Fully transparent parts of the card are never erased.
                    if (baseMapAlphas[k] <= 0f || a <= maskAlphas[k]) continue;
                    maskAlphas[k] = a;
                    pixels[k] = new Color32(0, 0, 0, Color32.ToByte(a));
                    changed = true;
                }
            }
        }
        if (changed) maskTex.Apply();
        if (OnEraseProgressChange is null) return;
        var p = GetEraseProgress();
        if (p == tempPro) return;
        tempPro = p;
        OnEraseProgressChange(p);
    }

    /// <summary>The erased share of the pixels whose base alpha is at least <see cref="proAlphaFilter"/>, from 0 to 1 (0 when there are none).</summary>
    public float GetEraseProgress()
    {
        if (!isInit || maskAlphas is null || baseMapAlphas is null)
        {
            Engine.Log.Error("UIEraseMask: 数据未完全初始化！");
            return 0f;
        }
        if (!(totalValidAlpha > 0f)) return 0f;
        var sum = 0.0;
        for (var k = 0; k < maskAlphas.Length; k++)
            if (baseMapAlphas[k] >= proAlphaFilter) sum += maskAlphas[k];
        return (float)(sum / totalValidAlpha);
    }

    /// <summary>Pointer down: erases under the pointer.</summary>
    public void OnPointerDown(PointerEventData eventData) => EraseAt(eventData);

    /// <summary>Drag: erases under the pointer.</summary>
    public void OnDrag(PointerEventData eventData) => EraseAt(eventData);

    private void EraseAt(PointerEventData eventData)
    {
        if (!isInit) return;
        DrawMaskTex(MaskPixelAt(eventData.Position));
    }

    // The mask's rectangle is taken as centred on its anchored position.
    private Vector2Int MaskPixelAt(Vector2 screenPoint)
    {
        if (parentRect is null || ownRect is null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, screenPoint, mainCamera, out var local))
            return new Vector2Int(0, 0);
        var (w, h) = (mainTexSize.X, mainTexSize.Y);
        var anchored = ownRect.AnchoredPosition;
        var x = Math.Clamp((local.X - anchored.X) * texSizeRatio.X, -(w / 2), w / 2) + w / 2;
        var y = Math.Clamp((local.Y - anchored.Y) * texSizeRatio.Y, -(h / 2), h / 2) + h / 2;
        return new Vector2Int((int)x, (int)y);
    }

    // One routine with the passes written out: a nested routine would cost a frame of its own.
    private IEnumerator Initialize(Camera? camera, Texture2D? mainTex, Texture2D? brushTex, float scale, Action? callback)
    {
        if (isInit)
        {
            callback?.Invoke();
            yield break;
        }
        mainCamera = camera;
        if (camera is null) Engine.Log.Error("UIEraseMask: 相机对象为空！");
        ownRect = Transform as RectTransform;
        parentRect = SceneObject.Parent?.Transform as RectTransform;

        brush = brushTex ?? brush;
        if (brush is null)
        {
            Engine.Log.Error("UIEraseMask: 笔刷纹理为空！");
        }
        else
        {
            var (bw, bh) = (brush.Width, brush.Height);
            brushAlphas = new float[bw * bh];
            brushTexSize = new Vector2Int(bw, bh);
            var slice = new Slicer(dataInitFrameing);
            for (var x = 0; x < bw; x++)
            {
                for (var y = 0; y < bh; y++)
                {
                    brushAlphas[y * bw + x] = brush.GetPixel32(x, y).A / 255f;
                    if (slice.Next()) yield return null;
                }
            }
        }
        SetBrushScale(scale);

        var raw = GetComponent<RawImage>();
        if (raw is null)
        {
            Engine.Log.Error("对象需要附加RawImage组件");
            yield break;
        }
        // Found by name, as a material read from an archive finds it: the client registers it when it loads.
        maskMaterial = new Material(Shader.Find(ShaderName) ?? throw new InvalidOperationException("the shader " + ShaderName + " is not registered")) { Name = "UIEraseMask" };
        maskMaterial.SetFloat("_EdgeAlphaFilter", edgeAlphaFilter);
        raw.Material = maskMaterial;

        baseTex = mainTex ?? raw.Texture as Texture2D;
        if (baseTex is null)
        {
            Engine.Log.Error("UIEraseMask: 渲染纹理为空！");
            callback?.Invoke();
            yield break;
        }
        var (w, h) = (baseTex.Width, baseTex.Height);
        mainTexSize = new Vector2Int(w, h);
        var size = ownRect?.Rect.Size ?? Vector2.Zero;
        texSizeRatio = new Vector2(w / size.X, h / size.Y);
        maskTex = new Texture2D(w, h, TextureFormat.RGBA32, mipChain: false) { Name = "UIEraseMask mask" };
        if (maskAlphas is null || maskAlphas.Length != w * h) maskAlphas = new float[w * h];
        var reset = new Slicer(dataInitFrameing);
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                maskAlphas[y * w + x] = 0f;
                maskTex.SetPixel(x, y, new Color32(0, 0, 0, 0));
                if (reset.Next()) yield return null;
            }
        }
        maskTex.Apply();

        maskMaterial.SetTexture("_SampleTex", maskTex);
        maskMaterial.SetVector("_MainTexSize", new Vector4(w, h, 0f, 0f));
        baseMapAlphas = new float[w * h];
        yield return null;

        totalValidAlpha = 0f;
        var read = new Slicer(dataInitFrameing);
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var a = baseTex.GetPixel32(x, y).A / 255f;
                baseMapAlphas[y * w + x] = a;
                if (a >= proAlphaFilter) totalValidAlpha += 1f;
                if (read.Next()) yield return null;
            }
        }
        isInit = true;
        callback?.Invoke();
    }

    private static int RoundHalfEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    // Counts pixels of one pass: after a pixel whose count before it was at least the setting, a frame is yielded
    // and counting restarts, so a slice is the setting plus one pixels.
    private struct Slicer(int limit)
    {
        private int _count;

        public bool Next()
        {
            if (_count >= limit)
            {
                _count = 0;
                return true;
            }
            _count++;
            return false;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnEraseProgressChange = null;
    }
}
