using System.Globalization;
using AssetLoad;
using Engine;
using Engine.UI;

namespace Lumo;

/// <summary>
/// The component on the root of every authored UI template: the template's named widgets (<see cref="binds"/>),
/// looked up by name, and the archive the template came from (<see cref="identify"/>), on which every live copy
/// counts one reference from its wake until its destruction. Main thread only.
/// </summary>
public class UITable : UITableLifecycle
{
    /// <summary>One named widget of a table: its name and node, copied wherever it is passed.</summary>
    public struct BindPair
    {
        /// <summary>The binding's name.</summary>
        public string Name;

        /// <summary>The bound node.</summary>
        public SceneObject Widget;

        private string? m_path;

        /// <summary>Makes a binding of <paramref name="name"/> to <paramref name="widget"/>.</summary>
        public BindPair(string name, SceneObject widget)
        {
            Name = name;
            Widget = widget;
            m_path = null;
        }

        /// <summary>The widget's place in the scene hierarchy: the sibling indices from the top down, joined by "/".</summary>
        public string path
        {
            get
            {
                if (string.IsNullOrEmpty(m_path)) m_path = HierarchyPath(Widget);
                return m_path;
            }
        }

        private static string HierarchyPath(SceneObject? widget)
        {
            if (widget is null) return string.Empty;
            var text = widget.SiblingIndex.ToString(CultureInfo.InvariantCulture);
            for (var p = widget.Parent; p is not null; p = p.Parent) text = p.SiblingIndex.ToString(CultureInfo.InvariantCulture) + "/" + text;
            return text;
        }
    }

    /// <summary>The archive the template was loaded from; empty for nodes not loaded from an archive and for the retained archives.</summary>
    public string identify = "";

    /// <summary>The bindings, in authored order; binding names must be unique.</summary>
    public List<BindPair> binds = new();

    /// <summary>The click relay of a list item template (set by its list when the template is clickable), or nothing.</summary>
    public Veltro.UI.TListViewItemClickHandler? clickHandler;

    private readonly Dictionary<string, SceneObject> map = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UIComponent> m_uiComponents = new(StringComparer.Ordinal);
    private RectTransform? rectTransform;
    private CanvasGroup? canvasGroup;
    private RectTransform? objRect;

    // The archive this copy counted at its wake, released once: a script's early tear-down and the engine's
    // destruction after it must not both take a reference away.
    private string? countedUri;

    /// <summary>The name map, rebuilt from the bindings; a repeated name raises a duplicate-key error.</summary>
    public Dictionary<string, SceneObject> Lookup
    {
        get
        {
            map.Clear();
            if (binds is null) return map;
            foreach (var pair in binds) map.Add(pair.Name ?? string.Empty, pair.Widget);
            return map;
        }
    }

    /// <summary>A fresh handle per binding, by name; a repeated name raises a duplicate-key error.</summary>
    public Dictionary<string, UIComponent> uiComponents
    {
        get
        {
            m_uiComponents.Clear();
            if (binds is null) return m_uiComponents;
            foreach (var pair in binds) m_uiComponents.Add(pair.Name ?? string.Empty, new UIComponent(pair.Widget));
            return m_uiComponents;
        }
    }

    /// <summary>The node's own rectangle transform.</summary>
    public RectTransform? RectTransform => IsAlive(rectTransform) ? rectTransform : rectTransform = GetComponent<RectTransform>();

    /// <summary>The node's canvas group, or nothing; never added.</summary>
    public CanvasGroup? CanvasGroup => IsAlive(canvasGroup) ? canvasGroup : canvasGroup = GetComponent<CanvasGroup>();

    /// <summary>The direct child named "obj" when its transform is a rectangle transform, or nothing.</summary>
    public RectTransform? ObjRect => IsAlive(objRect) ? objRect : objRect = SceneObject.FindChild("obj")?.Transform as RectTransform;

    /// <summary>The node bound under <paramref name="name"/>, or nothing; a repeated binding name raises a duplicate-key error.</summary>
    public SceneObject? Find(string name)
    {
        return Lookup.TryGetValue(name, out var node) && IsAlive(node) ? node : null;
    }

    /// <summary>
    /// Binds <paramref name="node"/> under <paramref name="name"/> unless the name map, as the last look-up left
    /// it plus the names added since, already holds the name; answers whether it was added.
    /// </summary>
    public bool Add(string name, SceneObject node)
    {
        if (map.ContainsKey(name)) return false;
        map[name] = node;
        (binds ??= new()).Add(new BindPair(name, node));
        return true;
    }

    /// <summary>The bindings whose names begin with <paramref name="prefix"/>, in binding order.</summary>
    public BindPair[] Search(string prefix)
    {
        if (binds is null) return [];
        var found = new List<BindPair>();
        foreach (var pair in binds)
            if ((pair.Name ?? string.Empty).StartsWith(prefix, StringComparison.Ordinal)) found.Add(pair);
        return found.ToArray();
    }

    /// <summary>Orders the bindings by their hierarchy path texts, compared character by character (so "3/10" comes before "3/2").</summary>
    public void Sort() => binds?.Sort((a, b) => string.CompareOrdinal(a.path, b.path));

    /// <summary>The <typeparamref name="T"/> on the node of the first binding named <paramref name="name"/>; false when there is none.</summary>
    public bool TryGetComponent<T>(string name, out T? component) where T : class
    {
        component = null;
        if (binds is null) return false;
        foreach (var pair in binds)
        {
            if (pair.Name != name) continue;
            if (!IsAlive(pair.Widget)) return false;
            component = pair.Widget.GetComponent<T>();
            return component is not null;
        }
        return false;
    }

    /// <summary>The decimal digits of <paramref name="number"/>.</summary>
    public static string NumberToLetter(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows or hides the table's node.</summary>
    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (string.IsNullOrEmpty(identify)) return;
        countedUri = identify;
        LoadAssetManager.ReferencePlusOne(countedUri);
    }

    /// <summary>
    /// Tears the table down: releases the reference this copy counted (once, however often this is called),
    /// empties the bindings and the name map, and cleans the handles of the last <see cref="uiComponents"/> read.
    /// </summary>
    public new void OnDestroy()
    {
        if (countedUri is { } uri)
        {
            countedUri = null;
            LoadAssetManager.ReferenceMinusOne(uri);
        }
        binds?.Clear();
        map.Clear();
        foreach (var handle in m_uiComponents.Values) handle.Destory();
        m_uiComponents.Clear();
    }

    private protected override void OnTableDestroyed() => OnDestroy();
}

/// <summary>
/// Routes the engine's destroy callback of <see cref="UITable"/> to the table's public tear-down, which the
/// scripts may also call; the two cannot share one declaration.
/// </summary>
public abstract class UITableLifecycle : Behaviour
{
    /// <inheritdoc />
    protected sealed override void OnDestroy() => OnTableDestroyed();

    private protected abstract void OnTableDestroyed();
}
