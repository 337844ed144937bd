using System.Numerics;

namespace Lumo.UI;

/// <summary>A finite list whose viewport is shifted each frame by half the difference of content and viewport, centring a short content.</summary>
public class CenterImp : ListViewBaseImp
{
    /// <summary>The current shift of the viewport.</summary>
    public Vector2 offset;

    /// <summary>The viewport's position before any shift.</summary>
    public Vector2 originalLocalPos;

    /// <summary>Keeps the list and the viewport's place before any shift.</summary>
    public override void Awake(ListView listView)
    {
        base.Awake(listView);
        var scroll = listView.ScrollRect;
        if (scroll?.Viewport is { } viewport)
        {
            var p = viewport.LocalPosition;
            originalLocalPos = new Vector2(p.X, p.Y);
        }
        else
        {
            originalLocalPos = ((Engine.UI.RectTransform)listView.Transform).AnchoredPosition;
        }
    }

    /// <summary>Replaces the data; an initialised list first gets its viewport back in place.</summary>
    public override void SetData(object?[]? datas)
    {
        SetDataBase(datas);
        if (mListView is { ListViewInited: true }) ResetViewport();
        ShowData(ItemDataMgr.TotalItemCount);
    }

    /// <summary>Puts the viewport back, removes the elements and jumps to the first item.</summary>
    public override void RemoveDataList(object?[]? datas)
    {
        ResetViewport();
        base.RemoveDataList(datas);
        mListView?.ScrollToItemIndex(0, 0f);
    }

    /// <summary>Shifts the viewport by half the content's excess over it, along the list's axis.</summary>
    public override void LateUpdate()
    {
        var list = mListView;
        if (list is not { ListViewInited: true } || list.ContainerTrans is not { } content || list.ViewPortRectTransform is not { } viewport) return;
        var c = content.Rect;
        var v = viewport.Rect;
        offset = list.IsVertList ? new Vector2(0f, (c.Height - v.Height) * 0.5f) : new Vector2((c.Width - v.Width) * -0.5f, 0f);
        var at = originalLocalPos + offset;
        viewport.LocalPosition = new Vector3(at, 0f);
    }

    private void ResetViewport()
    {
        if (mListView?.ViewPortRectTransform is { } viewport) viewport.LocalPosition = new Vector3(originalLocalPos, 0f);
    }
}
