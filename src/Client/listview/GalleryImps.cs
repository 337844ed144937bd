namespace Lumo.UI;

/// <summary>A finite list whose items fade and shrink away from the snap point.</summary>
public class HorizontalGalleryImp : ListViewBaseImp
{
    /// <summary>Whether the fade runs.</summary>
    public bool needScale = true;

    /// <summary>The lowest scale and opacity.</summary>
    public float minScale = 0.4f;

    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);

    /// <summary>Jumps two items before <paramref name="index"/> (not before the first) and finishes the snap at once.</summary>
    public override void ScrollToItemIndex(int index, float offset) => GalleryJump(mListView, index, offset);

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (needScale) GalleryFade.Apply(mListView, minScale);
    }

    internal static void GalleryJump(ListView? list, int index, float offset)
    {
        if (list is null) return;
        list.MovePanelToItemIndex(Math.Max(index - 2, 0), offset);
        list.UpdateSnapMove(true);
    }
}

/// <summary>A finite vertical list whose items fade and shrink away from the snap point, to 0.4 at least.</summary>
public class VerticalGalleryImp : ListViewBaseImp
{
    /// <summary>Whether the fade runs.</summary>
    public bool needScale = true;

    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);

    /// <summary>Jumps two items before <paramref name="index"/> (not before the first) and finishes the snap at once.</summary>
    public override void ScrollToItemIndex(int index, float offset) => HorizontalGalleryImp.GalleryJump(mListView, index, offset);

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (needScale) GalleryFade.Apply(mListView, 0.4f);
    }
}

/// <summary>An endless list whose items fade and shrink away from the snap point.</summary>
public class HorizontalGalleryLoopImp : LoopImp
{
    /// <summary>Whether the fade runs.</summary>
    public bool needScale = true;

    /// <summary>The lowest scale and opacity.</summary>
    public float minScale = 0.4f;

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (needScale) GalleryFade.Apply(mListView, minScale);
    }
}

/// <summary>An endless vertical list whose items fade and shrink away from the snap point.</summary>
public class VerticalGalleryLoopImp : LoopImp
{
    /// <summary>Whether the fade runs.</summary>
    public bool needScale = true;

    /// <summary>The lowest scale and opacity.</summary>
    public float minScale = 0.4f;

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (needScale) GalleryFade.Apply(mListView, minScale);
    }
}
