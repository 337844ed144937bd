using System.Numerics;
using Lumo;

namespace Veltro.UI;

public partial class TListView
{
    /// <summary>The list's orientation: the axis along which its lines follow each other.</summary>
    public enum ListViewType
    {
        /// <summary>Lines are rows, stacked up or down.</summary>
        Vertical = 0,
        /// <summary>Lines are columns, stacked left or right.</summary>
        Horizontal = 1,
    }

    /// <summary>Where item 0 sits and which way the list grows (or, as a sub-direction, how the items of a line follow each other).</summary>
    public enum ListViewDirection
    {
        /// <summary>From the left edge to the right.</summary>
        LeftToRight = 0,
        /// <summary>From the right edge to the left.</summary>
        RightToLeft = 1,
        /// <summary>From the top edge down.</summary>
        TopToBottom = 2,
        /// <summary>From the bottom edge up.</summary>
        BottomToTop = 3,
    }

    /// <summary>The state of the load-more area at the far end of the list.</summary>
    public enum ListViewLoadMoreState
    {
        /// <summary>Dragged far enough: releasing now starts loading.</summary>
        Activated = 0,
        /// <summary>Idle; the label is hidden.</summary>
        Disabled = 1,
        /// <summary>The scripts are loading more; the label shows inside the reserved space.</summary>
        Loading = 2,
    }

    /// <summary>One item template of the list, as authored.</summary>
    public class ItemPrefab
    {
        /// <summary>Whether nodes of this template report clicks (and take pointer input under the gallery alpha).</summary>
        public bool clickable;

        /// <summary>Hidden nodes made into the template's pool when the list initialises.</summary>
        public int pregenerate;

        /// <summary>The template node whose copies become item nodes; hidden by initialisation.</summary>
        public UITable? nodeTable;
    }

    /// <summary>The list's record of one data object: its place, template, size and, while shown, its node.</summary>
    public class ListViewItem
    {
        /// <summary>The entry's position in the list.</summary>
        public int index;

        /// <summary>The entry's template, an index into <see cref="itemPrefabs"/>.</summary>
        public int prefabIndex;

        /// <summary>Whether the entry has a shown node.</summary>
        public bool visible;

        /// <summary>Whether the entry is selected.</summary>
        public bool selected;

        /// <summary>The script's data object.</summary>
        public object? data;

        /// <summary>The accumulated size: along the main axis the extent of the lines up to and including this one, across it the extent of this and the earlier entries of the line.</summary>
        public Vector2 accSize;

        /// <summary>The entry's width and height.</summary>
        public Vector2 itemSize;

        /// <summary>The node shown for the entry; none while it is not shown.</summary>
        public UITable? nodeTable;

        /// <inheritdoc />
        public override string ToString() => "item " + index + (visible ? " shown" : "") + (selected ? " selected" : "");
    }
}
