using Engine;
using Engine.EventSystems;

namespace Veltro.UI;

/// <summary>
/// The click relay on the root of a clickable item template, and so on every node made from it: a pointer
/// click on the node reaches its list as a click of the entry the node shows now.
/// </summary>
public class TListViewItemClickHandler : Behaviour, IPointerClickHandler
{
    /// <summary>The entry the node shows now; set by the list whenever it lays the node out.</summary>
    // Not stored in templates: a copy of the node shows no entry until its list lays it out.
    [NonSerialized]
    public TListView.ListViewItem? viewItem;

    /// <summary>The list that owns the node.</summary>
    public TListView? listView;

    /// <summary>The engine's click on the node; scripts may call it too.</summary>
    public void OnPointerClick(PointerEventData? eventData)
    {
        if (viewItem is null || !IsAlive(listView)) return;
        listView!.OnItemHandlerClick(viewItem);
    }
}
