/*
 * Turns the results of the last mesh pass into child images: one per icon picture and one per
 * underline box, each kind under its own root node. The mesh pass refills currentIcons and
 * currentUnderlines and raises loadIconReady; LateUpdate takes the flag down and has UpdateImages
 * pair instance k with child k of the root. SetUpIcon also stores the image in its instance, which
 * StepAnimations needs, so stepping comes after set-up.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.UI;

public partial class TRichText
{
    /// <summary>After the frame's updates: the child images follow the last mesh pass, then animated icons step.</summary>
    protected override void LateUpdate()
    {
        if (loadIconReady)
        {
            // Lowered before the work, so a mesh pass that runs during set-up can raise it again
            // for the next frame.
            loadIconReady = false;
            UpdateImages(IconRootName, currentIcons.Count, SetUpIcon);
            UpdateImages(UnderlineRootName, currentUnderlines.Count, SetUpUnderline);
        }
        if (enableFrameAni) StepAnimations();
    }

    // Brings the root's children "1", "2", ... up to one image per instance, reusing children by position.
    private void UpdateImages(string rootName, int count, Action<int, Image> setUp)
    {
        var root = FindRoot(rootName);
        var size = RectTransform.Rect.Size;
        // With no area or no instances the whole root goes, so no picture of an earlier pass stays
        // on screen.
        if (!(size.X > 0f && size.Y > 0f) || count == 0)
        {
            if (root is not null) DestroyNow(root);
            return;
        }
        root ??= MakeRoot(rootName);
        for (var k = 0; k < count; k++)
        {
            SceneObject child;
            if (k < root.ChildCount)
            {
                child = root.GetChild(k);
            }
            else
            {
                child = new SceneObject((k + 1).ToString(CultureInfo.InvariantCulture), new RectTransform());
                child.SetParent(root);
                child.AddComponent<Image>();
            }
            var image = child.GetComponent<Image>() ?? child.AddComponent<Image>();
            // Clicks must reach the text beneath, which tests them against the link areas.
            image.RaycastTarget = false;
            setUp(k, image);
        }
        // Runs backwards because each removal shortens the child list: with 5 children and a count
        // of 3, index 4 goes, then 3.
        for (var k = root.ChildCount - 1; k >= count; k--) DestroyNow(root.GetChild(k));
    }

    private SceneObject MakeRoot(string name)
    {
        var root = new SceneObject(name, new RectTransform());
        root.Transform.SetParent(Transform, worldPositionStays: false);
        ((RectTransform)root.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return root;
    }

    // Gone from the tree and from the screen within this frame; the engine frees it at the frame's end.
    private static void DestroyNow(SceneObject node)
    {
        node.SetActive(false);
        // Detaching at once keeps FindRoot and the child count from seeing a node that is not
        // freed yet.
        node.SetParent(null);
        EngineObject.Destroy(node);
    }

    private void SetUpIcon(int k, Image image)
    {
        var icon = currentIcons[k];
        var info = icon.info;
        icon.image = image;
        image.Color = info.color;
        if (autoMatchIcon && info.name.Length > 0 && icon.iconItem is null)
        {
            icon.iconItem = TRichTextUtility.GetRichIconItem(info.name, richIconDefine);
            if (icon.iconItem?.icons is { Count: > 0 } pictures)
            {
                icon.currentFrame = 0;
                icon.nextFrameTime = Engine.Clock.Time + frameTime;
                // The set's picture count replaces the tag's number, so stepping wraps within the
                // pictures that exist.
                info.frame = pictures.Count;
            }
        }
        var rt = image.RectTransform;
        var side = new Vector2(icon.rect.Width, icon.rect.Height);
        // The rect's X and Y already hold the centre, not a corner, so no half side is added.
        var centre = new Vector2(icon.rect.X, icon.rect.Y);
        if (icon.iconItem is { } item)
        {
            rt.SizeDelta = side * item.scale;
            rt.AnchoredPosition = centre + iconOffset + item.offset;
        }
        else
        {
            rt.SizeDelta = side;
            rt.AnchoredPosition = centre + iconOffset;
        }
        // The callback wins over the icon sets; a matched item still decides scale and offset
        // above.
        image.Sprite = OnLoadRichIcon is not null
            ? OnLoadRichIcon(info.name, 0)
            : autoMatchIcon ? TRichTextUtility.GetRichIcon(icon.iconItem, 0) ?? TRichTextUtility.GetFallbackIcon(richIconDefine) : null;
    }

    private void SetUpUnderline(int k, Image image)
    {
        var line = currentUnderlines[k];
        image.Color = line.info.color;
        var thickness = underlineSize * FontSize;
        var rt = image.RectTransform;
        rt.SizeDelta = new Vector2(line.extents.X * 2f, thickness);
        // Puts the bar's upper edge on the box's bottom: centre 0, half height 10, thickness 2 and
        // underlineNear 0 give -11, a bar from -12 to -10.
        var y = line.info.type != 0 ? line.center.Y : line.center.Y - line.extents.Y - thickness * 0.5f - underlineNear;
        rt.AnchoredPosition = new Vector2(line.center.X, y);
    }

    private void StepAnimations()
    {
        var now = Engine.Clock.Time;
        foreach (var icon in currentIcons)
        {
            var frames = icon.info.frame;
            if (frames <= 1 || icon.image is null || now < icon.nextFrameTime) continue;
            // An icon without matched pictures keeps the sprite from set-up.
            if (autoMatchIcon && icon.iconItem?.icons is not { Count: > 0 }) continue;
            // Counted from now, so a long frame delays the animation by one step instead of
            // skipping pictures.
            icon.nextFrameTime = now + frameTime;
            icon.currentFrame = icon.currentFrame + 1 >= frames ? 0 : icon.currentFrame + 1;
            icon.image.Sprite = autoMatchIcon
                ? TRichTextUtility.GetRichIcon(icon.iconItem, icon.currentFrame)
                : OnLoadRichIcon?.Invoke(icon.info.name, icon.currentFrame);
        }

    }
}
