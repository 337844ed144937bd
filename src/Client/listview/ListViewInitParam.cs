namespace Lumo.UI;

/// <summary>The eight tuning values of a list view, which scripts create, edit and hand to <see cref="ListView.InitListView"/> and <see cref="ListView.SetParam"/>.</summary>
public class ListViewInitParam
{
    /// <summary>An item further than this beyond the viewport's start edge is recycled.</summary>
    public float mDistanceForRecycle0 = 300f;

    /// <summary>A new item is added before the first while the first's start edge is less than this beyond the viewport's start edge.</summary>
    public float mDistanceForNew0 = 200f;

    /// <summary>An item further than this beyond the viewport's end edge is recycled.</summary>
    public float mDistanceForRecycle1 = 300f;

    /// <summary>A new item is added after the last while the last's end edge is less than this beyond the viewport's end edge.</summary>
    public float mDistanceForNew1 = 200f;

    /// <summary>Smoothing time of a snap move, in seconds.</summary>
    public float mSmoothDumpRate = 0.3f;

    /// <summary>A snap move ends when it is closer than this to its target.</summary>
    public float mSnapFinishThreshold = 0.01f;

    /// <summary>Snapping waits while the scroll speed is above this.</summary>
    public float mSnapVecThreshold = 145f;

    /// <summary>Default item size (padding included) of the position index.</summary>
    public float mItemDefaultWithPaddingSize = 20f;

    /// <summary>A new record with the default values.</summary>
    public static ListViewInitParam CopyDefaultInitParam() => new();
}
