using Engine;

namespace Veltro.UI;

/// <summary>The second list view (its engine comes with the list views).</summary>
public class TListView : Behaviour
{
    /// <summary>The state of the load-more area at the end of the list.</summary>
    public enum ListViewLoadMoreState
    {
        /// <summary>Ready to load more.</summary>
        Activated = 0,
        /// <summary>Loading more is off.</summary>
        Disabled = 1,
        /// <summary>More items are being loaded.</summary>
        Loading = 2,
    }
}
