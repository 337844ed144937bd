namespace Lumo.UI;

/// <summary>The direction items are laid in; the first two make a vertical list.</summary>
public enum ListItemArrangeType
{
    /// <summary>From the top down.</summary>
    TopToBottom = 0,
    /// <summary>From the bottom up.</summary>
    BottomToTop = 1,
    /// <summary>From the left to the right.</summary>
    LeftToRight = 2,
    /// <summary>From the right to the left.</summary>
    RightToLeft = 3,
}

/// <summary>A corner of an item.</summary>
public enum ItemCornerEnum
{
    /// <summary>Bottom left.</summary>
    LeftBottom = 0,
    /// <summary>Top left.</summary>
    LeftTop = 1,
    /// <summary>Top right.</summary>
    RightTop = 2,
    /// <summary>Bottom right.</summary>
    RightBottom = 3,
}

/// <summary>The state of a list view's snap.</summary>
public enum SnapStatus
{
    /// <summary>No item aimed at.</summary>
    NoTargetSet = 0,
    /// <summary>An item is aimed at; the move starts.</summary>
    TargetHasSet = 1,
    /// <summary>The container moves towards the item.</summary>
    SnapMoving = 2,
    /// <summary>The item reached the snap point.</summary>
    SnapMoveFinish = 3,
}

/// <summary>How clicks select the data of a list view.</summary>
public enum SelectEnum
{
    /// <summary>Clicks select nothing.</summary>
    None = 0,
    /// <summary>One element at a time; clicking the selected one keeps it.</summary>
    Single = 1,
    /// <summary>One element at a time; clicking the selected one clears it.</summary>
    SingleAndCancel = 2,
    /// <summary>Each click toggles its element.</summary>
    Multi = 3,
}

/// <summary>The strategy a list view creates when it wakes.</summary>
public enum ListViewImpEnum
{
    /// <summary>A plain list.</summary>
    TopToBottomImp = 0,
    /// <summary>A plain list.</summary>
    BottomToTopImp = 1,
    /// <summary>A plain list.</summary>
    LeftToRightImp = 2,
    /// <summary>A plain list.</summary>
    RightToLeftImp = 3,
    /// <summary>Rows of cells.</summary>
    GridImp = 4,
    /// <summary>Pages of cells with swipes between them.</summary>
    PageImp = 5,
    /// <summary>A plain list.</summary>
    ChatMsgImp = 6,
    /// <summary>A plain list.</summary>
    ChangeItemHeightImp = 7,
    /// <summary>A list ending in a loading tip that loads more when clicked.</summary>
    ClickAndLoadMoreImp = 8,
    /// <summary>A list ending in a loading tip that loads more when pulled.</summary>
    PullToLoadMoreImp = 9,
    /// <summary>A finite list with the gallery fade.</summary>
    HorizontalGalleryImp = 10,
    /// <summary>A finite list with the gallery fade.</summary>
    VerticalGalleryImp = 11,
    /// <summary>A finite list centred in its viewport.</summary>
    CenterImp = 12,
    /// <summary>A two-level tree.</summary>
    TreeImp = 13,
    /// <summary>A list that asks for data when pulled at either end.</summary>
    PullToRefreshImp = 14,
    /// <summary>An endless list.</summary>
    LoopImp = 15,
    /// <summary>An endless list on a turntable.</summary>
    TurntableLoopImp = 16,
    /// <summary>An endless list with the gallery fade.</summary>
    HorizontalGalleryLoopImp = 17,
    /// <summary>An endless list with the gallery fade.</summary>
    VerticalGalleryLoopImp = 18,
}
