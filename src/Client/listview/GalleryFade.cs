using System.Numerics;
using Engine;

namespace Lumo.UI;

/// <summary>The gallery look: each shown item's "obj" node fades and shrinks with its distance from the snap point.</summary>
internal static class GalleryFade
{
    /// <summary>Gives every shown item's "obj" opacity and scale 1 - |distance| / 700, within <paramref name="floor"/>..1.</summary>
    public static void Apply(ListView? list, float floor)
    {
        if (list is null) return;
        list.UpdateAllShownItemSnapData();
        for (var i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndexWithoutCheck(i);
            var obj = item.UITable?.Find("obj");
            if (obj is null) continue;
            var s = 1f - MathF.Abs(item.DistanceWithViewPortSnapCenter) / 700f;
            if (s < floor) s = floor;
            if (s > 1f) s = 1f;
            // The group carries the opacity: the node gets one when its template has none.
            var group = obj.GetComponent<Engine.UI.CanvasGroup>() ?? obj.AddComponent<Engine.UI.CanvasGroup>();
            group.Alpha = s;
            obj.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
