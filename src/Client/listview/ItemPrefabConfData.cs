using Engine;

namespace Lumo.UI;

/// <summary>One authored item template entry of a list view.</summary>
public class ItemPrefabConfData
{
    /// <summary>The item template node.</summary>
    public SceneObject? mItemPrefab;

    /// <summary>Gap after each item of this template along the scrolling axis.</summary>
    public float mPadding;

    /// <summary>Items to create ahead when the list view builds its pools.</summary>
    public int mInitCreateCount;

    /// <summary>Offset across the scrolling axis (x of a vertical list, y of a horizontal one).</summary>
    public float mStartPosOffset;
}
