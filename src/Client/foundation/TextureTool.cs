using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Pictures for host code: screenshots saved to the persistent folder (the whole screen, a rectangle of it, or
/// what a camera sees), scaled down to a size limit and written as PNG; one texture stamped into another and
/// saved; textures resized, mirrored and turned; two small text parsers. The captures are routines their caller
/// starts on a scene object of its choice; a missing callback is skipped. Main thread only.
/// </summary>
public static class TextureTool
{
    /// <summary>What the screenshot callback gets for a file that did not appear within 5 s.</summary>
    public const string CaptureFailed = "截屏出错！";

    /// <summary>Frame-clock seconds the screenshot routine waits for its file.</summary>
    public const float ScreenshotTimeout = 5f;

    // The pause before a capture's callback, in seconds of game time.
    private const float CallbackDelay = 0.005f;

    /// <summary>
    /// Saves the screen to <paramref name="path"/> and calls back with true and the path once the file exists, or
    /// with false and <see cref="CaptureFailed"/> once more than 5 s of frame-clock time passed without it.
    /// </summary>
    public static IEnumerator CaptureScreenshot(string path, Action<bool, string>? callback)
    {
        var engine = GameEngine.Current;
        // The engine's capture takes names relative to the persistent folder.
        var captureName = path.Replace(engine.Services.Folders.PersistentDataPath + "/", "", StringComparison.Ordinal);
        LuaRuntimeLog.Log("CaptureScreenshot path: " + path);
        LuaRuntimeLog.Log("CaptureScreenshot newPath: " + captureName);
        Graphics.Of(engine).CaptureScreenshot(captureName);
        var askedAt = engine.Clock.Time;
        bool found;
        while (true)
        {
            found = File.Exists(path);
            var offset = engine.Clock.Time - askedAt;
            engine.Log.Info("b = " + (found ? "True" : "False") + "  offset = " + offset.ToString(CultureInfo.InvariantCulture));
            if (offset > ScreenshotTimeout || found) break;
            yield return null;
        }
        callback?.Invoke(found, found ? path : CaptureFailed);
    }

    /// <summary>
    /// At the end of the frame, reads <paramref name="rect"/> of the screen (a width or height of 0 is the screen's),
    /// writes it scaled down to the size limits (and turned a quarter clockwise when <paramref name="isNeedTurn"/>)
    /// as a PNG file in the persistent folder, and calls back with the full-size picture and the file's path.
    /// </summary>
    public static IEnumerator CaptureScreenRect(string fileName, Rect rect, int baseImageWidth, int baseImageHeight, bool isNeedTurn, Action<Texture2D, string>? callback)
    {
        var engine = GameEngine.Current;
        var graphics = Graphics.Of(engine);
        graphics.KeepScreenOfThisFrame();
        yield return Wait.EndOfFrame;
        var picturePath = FileTool.PathCombine(engine.Services.Folders.PersistentDataPath, fileName);
        var width = rect.Width == 0f ? engine.Services.Screen.Width : rect.Width;
        var height = rect.Height == 0f ? engine.Services.Screen.Height : rect.Height;
        var shot = new Texture2D((int)width, (int)height, TextureFormat.RGB24, mipChain: false);
        graphics.ReadPixels(shot, new Rect(rect.X, rect.Y, width, height), 0, 0);
        shot.Apply();
        var f = ScaleFactor(width, height, baseImageWidth, baseImageHeight);
        var written = ReSetTextureSize(shot, (int)(width * f), (int)(height * f));
        if (isNeedTurn) written = RotateTexture2D(written)!;
        written.Apply();
        File.WriteAllBytes(picturePath, written.EncodeToPng());
        engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "截屏了一张照片: {0}", picturePath));
        yield return new WaitSeconds(CallbackDelay);
        callback?.Invoke(shot, picturePath);
    }

    /// <summary>
    /// Renders <paramref name="camera"/> once into a <paramref name="renderwidth"/> × <paramref name="renderheight"/>
    /// target, reads <paramref name="rect"/> of it, writes it resized to the render size scaled down to the size
    /// limits as a PNG file in the persistent folder, and calls back with the resized picture and the file's path.
    /// </summary>
    public static IEnumerator CaptureCamera(string fileName, Camera camera, int renderwidth, int renderheight, Rect rect, int baseImageWidth, int baseImageHeight, Action<Texture2D, string>? callback)
    {
        var engine = GameEngine.Current;
        var graphics = Graphics.Of(engine);
        var picturePath = FileTool.PathCombine(engine.Services.Folders.PersistentDataPath, fileName);
        var target = new RenderTexture(renderwidth, renderheight);
        var ownTarget = camera.TargetTexture;
        var activeTarget = graphics.ActiveTarget;
        Texture2D shot;
        try
        {
            camera.TargetTexture = target;
            graphics.Render(camera);
            graphics.ActiveTarget = target;
            shot = new Texture2D((int)rect.Width, (int)rect.Height, TextureFormat.RGB24, mipChain: false);
            graphics.ReadPixels(shot, rect, 0, 0);
            shot.Apply();
        }
        finally
        {
            camera.TargetTexture = ownTarget;
            graphics.ActiveTarget = activeTarget;
            target.Release();
        }
        var f = ScaleFactor(renderwidth, renderheight, baseImageWidth, baseImageHeight);
        shot = ReSetTextureSize(shot, (int)(renderwidth * f), (int)(renderheight * f));
        shot.Apply();
        File.WriteAllBytes(picturePath, shot.EncodeToPng());
        engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "截屏了一张照片: {0}", picturePath));
        yield return new WaitSeconds(CallbackDelay);
        callback?.Invoke(shot, picturePath);
    }

    // Landscape pictures are limited by their width, portrait ones by their height; square ones are kept.
    private static float ScaleFactor(float width, float height, int baseImageWidth, int baseImageHeight)
    {
        if (width > height && width > baseImageWidth) return baseImageWidth / width;
        if (width < height && height > baseImageHeight) return baseImageHeight / height;
        return 1f;
    }

    /// <summary>
    /// Stamps <paramref name="smallTexture"/>, stretched to <paramref name="targetSize"/> and centred on
    /// <paramref name="targetPos"/>, into <paramref name="bigTexture"/> with nearest-pixel sampling, and writes the
    /// result to <paramref name="savePath"/> by its extension (".png", ".jpg" or ".jpeg", ".exr"; the folder must
    /// exist). True when the file was written; a failure is logged and answers false.
    /// </summary>
    public static bool MergeTwoTexture(Texture2D? bigTexture, Texture2D? smallTexture, Vector2 targetPos, Vector2 targetSize, string savePath)
    {
        if (bigTexture is null || smallTexture is null)
        {
            LuaRuntimeLog.LogError("传入的纹理为空");
            return false;
        }
        try
        {
            var sw = smallTexture.Width;
            var sh = smallTexture.Height;
            var px = (int)targetPos.X;
            var py = (int)targetPos.Y;
            var hw = (int)targetSize.X / 2;
            var hh = (int)targetSize.Y / 2;
            for (var x = px - hw; x <= px + hw; x++)
            {
                for (var y = py - hh; y <= py + hh; y++)
                {
                    var sx = (int)(sw / targetSize.X * (x - px) + sw / 2);
                    var sy = (int)(sh / targetSize.Y * (y - py) + sh / 2);
                    bigTexture.SetPixelWrapped(x, y, smallTexture.GetPixel32(sx, sy));
                }
            }
            bigTexture.Apply();
            File.WriteAllBytes(savePath, Encode(bigTexture, savePath));
            return true;
        }
        catch (Exception e)
        {
            GameEngine.CurrentOrNull?.Log.Error("异常：" + e.Message);
            return false;
        }
    }

    private static byte[] Encode(Texture2D texture, string savePath) => Path.GetExtension(savePath).ToLowerInvariant() switch
    {
        ".png" => texture.EncodeToPng(),
        ".jpg" or ".jpeg" => texture.EncodeToJpg(),
        ".exr" => texture.EncodeToExr(),
        var other => throw new NotSupportedException("no picture encoder for the extension '" + other + "' (use .png, .jpg, .jpeg or .exr)"),
    };

    /// <summary>
    /// A new <paramref name="width"/> × <paramref name="height"/> texture (32-bit ARGB, no mipmaps) holding
    /// <paramref name="tex"/> stretched over it and blended by its alpha over transparent black; not applied.
    /// </summary>
    public static Texture2D ReSetTextureSize(Texture2D tex, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var result = new Texture2D(width, height, TextureFormat.ARGB32, mipChain: false);
        TextureDraw.StretchBlended(tex, result);
        return result;
    }

    /// <summary>A new texture of the source turned a quarter clockwise (default format, applied); none for none.</summary>
    public static Texture2D? RotateTexture2D(Texture2D? verticalPic)
    {
        if (verticalPic is null) return null;
        var w = verticalPic.Width;
        var h = verticalPic.Height;
        var turned = new Texture2D(h, w);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                turned.SetPixel(y, w - 1 - x, verticalPic.GetPixel32(x, y));
        turned.Apply();
        return turned;
    }

    /// <summary>
    /// The texture mirrored or turned as <paramref name="rotateType"/> says, as a new texture in the source's format
    /// without mipmaps (not applied); <see cref="TextureRotateType.None"/> and unknown types give the source itself.
    /// </summary>
    public static Texture2D RotateTexture(Texture2D regionTexture, TextureRotateType rotateType)
    {
        ArgumentNullException.ThrowIfNull(regionTexture);
        var w = regionTexture.Width;
        var h = regionTexture.Height;
        Func<int, int, (int X, int Y)> move;
        var turned = false;
        switch (rotateType)
        {
            case TextureRotateType.Horizon_Overturn: move = (x, y) => (w - 1 - x, y); break;
            case TextureRotateType.Vertical_Overturn: move = (x, y) => (x, h - 1 - y); break;
            case TextureRotateType.Clockwise90: move = (x, y) => (y, w - 1 - x); turned = true; break;
            case TextureRotateType.Anticlockwise90: move = (x, y) => (h - 1 - y, x); turned = true; break;
            case TextureRotateType.Rotate180: move = (x, y) => (w - 1 - x, h - 1 - y); break;
            default: return regionTexture;
        }
        var result = new Texture2D(turned ? h : w, turned ? w : h, regionTexture.Format, mipChain: false);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (tx, ty) = move(x, y);
                result.SetPixel(tx, ty, regionTexture.GetPixel32(x, y));
            }
        }
        return result;
    }

    /// <summary>The text's UTF-8 bytes; none for none.</summary>
    public static byte[]? StringToByteArray(string? strContent) => strContent is null ? null : Encoding.UTF8.GetBytes(strContent);

    /// <summary>
    /// The members of a JSON object, in order, as texts: a string unchanged, anything else as its JSON text (a later
    /// member of the same name wins). An empty array gives an empty map; text that is not JSON, or another top-level
    /// value, writes the error to the engine's error log and gives none.
    /// </summary>
    public static Dictionary<string, string>? StringToDictionary(string? strContent)
    {
        if (strContent is null) return null;
        try
        {
            using var document = JsonDocument.Parse(strContent);
            var root = document.RootElement;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() == 0) return map;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the text holds a JSON " + root.ValueKind.ToString().ToLowerInvariant() + ", not an object");
            foreach (var member in root.EnumerateObject())
                map[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            return map;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            GameEngine.CurrentOrNull?.Log.Error(e.Message);
            return null;
        }
    }
}
