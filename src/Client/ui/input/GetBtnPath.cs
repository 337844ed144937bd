using Engine;
using Engine.Gestures;
using Engine.UI;
using Lumo.UI;

/// <summary>
/// Records for the scripts which control a finger went down on: <see cref="curBtnPath"/>, the dotted names of
/// its node from below the scene object "Canvas", and <see cref="curBtnId"/>, its node's instance id. A press
/// that ends on another control keeps no path. The scripts hand it the fingers of the touch package.
/// </summary>
public class GetBtnPath : Behaviour
{
    /// <summary>What the topmost hit under a finger stands for.</summary>
    public sealed class RaycastObjData
    {
        /// <summary>Makes the record of a top hit, the control found for it and the finger's hits.</summary>
        public RaycastObjData(SceneObject hit, UIBehaviour? selected, List<ScreenHit> hits)
        {
            this.hit = hit;
            this.selected = selected;
            this.hits = hits;
        }

        /// <summary>The top hit's node.</summary>
        public SceneObject hit { get; }

        /// <summary>The control found for the top hit, or none.</summary>
        public UIBehaviour? selected { get; }

        /// <summary>The finger's hits, front first.</summary>
        public List<ScreenHit> hits { get; }

        /// <summary>The control's transform, or the hit node's when no control was found.</summary>
        public Transform curSelect => selected is not null ? selected.Transform : hit.Transform;
    }

    private static readonly Comparison<ScreenHit> FrontFirst = static (a, b) =>
    {
        if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    };

    /// <summary>The dotted path of the control the last finger went down on; empty when none, or when the press ended elsewhere.</summary>
    public static string curBtnPath = "";

    /// <summary>The instance id of the node of the control under the last finger down or up; 0 for none.</summary>
    public static int curBtnId;

    /// <summary>The transform of the scene object "Canvas", where paths begin; none without that object.</summary>
    public static Transform? uiRoot;

    /// <summary>Nodes listed in the template; nothing reads them.</summary>
    public List<SceneObject> uncullingMaskObjs = new();

    /// <summary>Records the control under a finger that went down.</summary>
    public void OnFingerDown(Finger finger)
    {
        if (RecordId(finger) is { } select) curBtnPath = Transform2Path(select);
    }

    /// <summary>Records the control under a lifted finger; a path other than the press's is forgotten.</summary>
    public void OnFingerUp(Finger finger)
    {
        if (RecordId(finger) is { } select && Transform2Path(select) != curBtnPath) curBtnPath = "";
    }

    /// <summary>The names from below <see cref="uiRoot"/> down to the node, joined by ".".</summary>
    public static string Transform2Path(Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var path = node.Name;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.Name + "." + path;
            if (ReferenceEquals(parent.Parent, uiRoot) && uiRoot is not null) break;
        }
        return path;
    }

    /// <inheritdoc />
    protected override void Awake() => uiRoot = SceneObject.Find("Canvas")?.Transform;

    /// <summary>Forgets the recorded control and the root, as a new run would.</summary>
    internal static void ResetForTests()
    {
        curBtnPath = "";
        curBtnId = 0;
        uiRoot = null;
    }

    // Records the id of the control under the finger and answers its transform; with nothing under it, records nothing at all.
    private static Transform? RecordId(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (TopOf(finger) is not { } data)
        {
            curBtnPath = "";
            curBtnId = 0;
            return null;
        }
        var select = data.curSelect;
        curBtnId = select.SceneObject.InstanceId;
        return select;
    }

    private static RaycastObjData? TopOf(Finger finger)
    {
        var hits = finger.Hits;
        if (hits.Count == 0) return null;
        hits.Sort(FrontFirst);
        var top = hits[0].SceneObject;
        return new RaycastObjData(top, ControlOf(top, hits), hits);
    }

    // The control on the hit node itself, else on its parent when the parent was hit too (a button under its label).
    private static UIBehaviour? ControlOf(SceneObject node, List<ScreenHit> hits)
    {
        var own = (UIBehaviour?)node.GetComponent<Button>() ?? (UIBehaviour?)node.GetComponent<Toggle>() ?? node.GetComponent<Dropdown>()
            ?? (UIBehaviour?)node.GetComponent<Slider>() ?? (UIBehaviour?)node.GetComponent<MyToggle>() ?? node.GetComponent<InputField>();
        if (own is not null) return own;
        var parent = node.Parent;
        if (parent is null || !hits.Exists(h => ReferenceEquals(h.SceneObject, parent))) return null;
        return (UIBehaviour?)parent.GetComponent<Button>() ?? (UIBehaviour?)parent.GetComponent<MyToggle>() ?? (UIBehaviour?)parent.GetComponent<Toggle>()
            ?? (UIBehaviour?)parent.GetComponent<Slider>() ?? (UIBehaviour?)parent.GetComponent<Dropdown>() ?? parent.GetComponent<InputField>();
    }
}
