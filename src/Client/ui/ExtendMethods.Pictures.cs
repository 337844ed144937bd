using System.Numerics;
using System.Runtime.CompilerServices;
using AssetLoad;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using LuaRuntime;

/// <summary>
/// Operations the scripts call as methods of the engine's UI objects. This half shows pictures by asset path:
/// the request is asynchronous, the same path twice does nothing, a transparent 1x1 placeholder shows while
/// loading, only the latest request of an image is applied, and each image holds one reference on the archive of
/// the picture it took last, released at its next request or when the image is destroyed.
/// </summary>
public static partial class ExtendMethods
{
    // What one image or raw image asked for and holds. Weakly keyed by the image, so the entry of a destroyed
    // image goes with it once nothing else (such as a request still waiting) refers to the image.
    private sealed class Picture
    {
        // The path of the last request with path check: a new request of it does nothing.
        public string? recorded;

        // The path whose arrival the image still waits for; other arrivals are dropped.
        public string? pending;

        // The instance id of the asset this image took a reference for, when it holds one.
        public int heldId;
        public bool holds;

        public bool watchesDestroy;
    }

    private static readonly ConditionalWeakTable<Graphic, Picture> pictures = new();
    private static Texture2D? m_transparentTexture;
    private static Sprite? m_transparentSprite;

    /// <summary>The shared 1x1 fully transparent texture shown while a picture loads.</summary>
    private static Texture2D TransparentTexture
    {
        get
        {
            if (m_transparentTexture is not null) return m_transparentTexture;
            var texture = new Texture2D(1, 1) { Name = "transparent" };
            texture.SetPixel(0, 0, new Color32(0, 0, 0, 0));
            texture.Apply();
            return m_transparentTexture = texture;
        }
    }

    /// <summary>The shared sprite over the transparent texture.</summary>
    private static Sprite TransparentSprite =>
        m_transparentSprite ??= Sprite.Create(TransparentTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));

    /// <summary>Shows the sprite at <paramref name="path"/> in <paramref name="image"/> once it has loaded; nothing when the image asked for that path last.</summary>
    public static void SetSprite(this Image image, string path) => RequestSprite(image, path, null);

    /// <summary>As <see cref="SetSprite"/>, then calls <paramref name="callback"/>: at once when the path is the one asked for last, else when the sprite is shown.</summary>
    public static void SetSpriteCB(this Image image, string path, Action? callback) => RequestSprite(image, path, callback);

    /// <summary>Shows the texture at <paramref name="path"/> in <paramref name="rawImage"/> once it has loaded; nothing when the raw image asked for that path last.</summary>
    public static void SetTexture(this RawImage rawImage, string path) => RequestTexture(rawImage, path, null);

    /// <summary>As <see cref="SetTexture"/>, then calls <paramref name="callback"/>: at once when the path is the one asked for last, else when the texture is shown.</summary>
    public static void SetTextureCB(this RawImage rawImage, string path, Action? callback) => RequestTexture(rawImage, path, callback);

    /// <summary>Shows the texture at <paramref name="path"/> whatever was asked before: every arrival is shown, in arrival order.</summary>
    public static void SetTextureUnCheck(this RawImage rawImage, string path) => RequestTextureUnchecked(rawImage, path, null);

    /// <summary>As <see cref="SetTextureUnCheck"/>, then calls <paramref name="callback"/> on arrival.</summary>
    public static void SetTextureUnCheckCB(this RawImage rawImage, string path, Action? callback) => RequestTextureUnchecked(rawImage, path, callback);

    /// <summary>Shows the transparent placeholder sprite; records and references nothing.</summary>
    public static void SetTransparentSprite(this Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = TransparentSprite;
    }

    /// <summary>Shows the transparent placeholder texture; records and references nothing.</summary>
    public static void SetTransparentTexture(this RawImage rawImage)
    {
        ArgumentNullException.ThrowIfNull(rawImage);
        rawImage.Texture = TransparentTexture;
    }

    /// <summary>Forgets the paths recorded for an image (its next request of any path loads again, and a picture still on its way is dropped).</summary>
    [NotForScripts]
    public static void OnImgDestory(this Image image) => Forget(image);

    /// <summary>Forgets the paths recorded for a raw image.</summary>
    [NotForScripts]
    public static void OnImgDestory(this RawImage rawImage) => Forget(rawImage);

    private static void Forget(Graphic image)
    {
        if (image is null || !pictures.TryGetValue(image, out var picture)) return;
        picture.recorded = null;
        picture.pending = null;
    }

    private static void RequestSprite(Image image, string path, Action? callback) =>
        Request(image, path, callback, checkPath: true, static () => TransparentSprite, static (i, sprite) => i.Sprite = sprite);

    private static void RequestTexture(RawImage rawImage, string path, Action? callback) =>
        Request(rawImage, path, callback, checkPath: true, static () => TransparentTexture, static (r, texture) => r.Texture = texture);

    private static void RequestTextureUnchecked(RawImage rawImage, string path, Action? callback) =>
        Request(rawImage, path, callback, checkPath: false, static () => TransparentTexture, static (r, texture) => r.Texture = texture);

    // The one flow of every picture request: the placeholder shows at once, the asset once it arrives, and the
    // image holds a reference on what it shows. With the path check, asking again for the path asked for last
    // only calls back, and only the arrival of the latest request is shown; without it, every arrival is shown
    // and the record is cleared, so the next checked request loads again.
    private static void Request<TGraphic, TAsset>(TGraphic image, string path, Action? callback, bool checkPath,
        Func<TAsset> placeholder, Action<TGraphic, TAsset> show)
        where TGraphic : Graphic
        where TAsset : class
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(path);
        var picture = pictures.GetOrCreateValue(image);
        if (checkPath && picture.recorded == path)
        {
            callback?.Invoke();
            return;
        }
        picture.recorded = checkPath ? path : null;
        picture.pending = checkPath ? path : null;
        Release(picture);
        show(image, placeholder());
        LoadAssetManager.Instance.LoadAssetAsync<TAsset>(path, asset =>
        {
            if (checkPath)
            {
                if (picture.pending != path) return;
                picture.pending = null;
            }
            if (EngineObject.IsAlive(image))
            {
                show(image, asset);
                Hold(image, picture, asset);
            }
            callback?.Invoke();
        });
    }

    // An image holds at most one reference: the one for the asset it took last. Whatever it held before is
    // given back first, so overlapping unchecked arrivals do not pile references up.
    private static void Hold(Graphic image, Picture picture, object? asset)
    {
        Release(picture);
        if (asset is null) return;
        picture.heldId = InstanceIds.Of(asset);
        picture.holds = true;
        LoadAssetManager.ReferencePlusOne(picture.heldId);
        if (picture.watchesDestroy) return;
        picture.watchesDestroy = true;
        image.Destroyed += _ =>
        {
            picture.recorded = null;
            Release(picture);
        };
    }

    // The binding is kept at a count of 0, so a later arrival of the same asset can count on it again.
    private static void Release(Picture picture)
    {
        if (!picture.holds) return;
        picture.holds = false;
        LoadAssetManager.ReferenceMinusOne(picture.heldId, holdIfNoRef: true);
    }

    /// <summary>Forgets the placeholder and every image's record, as a new run would.</summary>
    internal static void ResetForTests()
    {
        pictures.Clear();
        m_transparentTexture = null;
        m_transparentSprite = null;
    }
}
