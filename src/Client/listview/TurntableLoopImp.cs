using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// An endless list on a turntable: each shown item's "obj" node moves and scales along curves by its horizontal
/// distance from a centre mark, and the item nearest the mark is drawn on top.
/// </summary>
public class TurntableLoopImp : LoopImp
{
    /// <summary>Horizontal distance from the centre mark at which an item reaches its border pose.</summary>
    public float borderDistance2Center = 417f;

    /// <summary>Anchored position of "obj" for an item at the centre.</summary>
    public Vector2 centerAnchorPos;

    /// <summary>Anchored position of "obj" for an item at the border (x negated right of the centre mark).</summary>
    public Vector2 borderAnchorPos;

    /// <summary>Weight of the x move at curve time t.</summary>
    public Curve anchorPosCurveX = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Weight of the y move at curve time t.</summary>
    public Curve anchorPosCurveY = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Scale of "obj" at the centre.</summary>
    public Vector3 centerScale = Vector3.One;

    /// <summary>Scale of "obj" at the border.</summary>
    public Vector3 borderScale = Vector3.One;

    /// <summary>Weight of the scale change at curve time t.</summary>
    public Curve borderScaleCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The space in which item centres are measured.</summary>
    public RectTransform? turntableLayout;

    /// <summary>The centre mark; its local x is the centre.</summary>
    public RectTransform? turntableCenter;

    // One list reused by every frame's sort.
    private readonly List<ListViewItem> sortItemList = new();
    private readonly Dictionary<ListViewItem, float> sortDistances = new();
    private Comparison<ListViewItem>? farthestFirst;

    /// <summary>How far the item's centre lies left of the centre mark, in the turntable's space (negative right of it).</summary>
    public float DistanceWithViewPortSnapCenter(ListViewItem item)
    {
        var half = item.CachedRectTransform.SizeDelta * 0.5f;
        var world = item.Transform.TransformPoint(new Vector3(half, 0f));
        var point = turntableLayout is null ? world : turntableLayout.InverseTransformPoint(world);
        return (turntableCenter?.LocalPosition.X ?? 0f) - point.X;
    }

    /// <summary>Poses every shown item's "obj" by its distance from the centre mark, the nearest drawn last.</summary>
    public override void LateUpdate()
    {
        var list = mListView;
        if (list is null) return;
        var border = borderDistance2Center;
        sortItemList.Clear();
        sortDistances.Clear();
        for (var i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndexWithoutCheck(i);
            sortItemList.Add(item);
            var d = DistanceWithViewPortSnapCenter(item);
            var a = MathF.Abs(d);
            sortDistances[item] = a;
            var t = a >= border ? 1f : a < 1f ? 0f : MathF.Min(a / border, 1f);
            if (item.UITable?.Find("obj")?.Transform is not RectTransform obj) continue;
            var x = centerAnchorPos.X + (borderAnchorPos.X - centerAnchorPos.X) * anchorPosCurveX.Evaluate(t);
            if (d < 0f) x = -x;
            var y = centerAnchorPos.Y + (borderAnchorPos.Y - centerAnchorPos.Y) * anchorPosCurveY.Evaluate(t);
            obj.AnchoredPosition = a > border ? new Vector2(x + MathF.Sign(d) * (a - border), y) : new Vector2(x, y);
            var g = borderScaleCurve.Evaluate(t);
            obj.LocalScale = centerScale + (borderScale - centerScale) * g;
        }
        sortItemList.Sort(farthestFirst ??= (p, q) => sortDistances[q].CompareTo(sortDistances[p]));
        for (var k = 0; k < sortItemList.Count; k++) sortItemList[k].SceneObject.SiblingIndex = k;
    }
}
