using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Pooled item nodes at positions the scripts give (the spots of a map, the stops of a progress track), with
/// an optional staged reveal and four selection modes. Item i of the pool shows data entry i; the pool only
/// grows, and items beyond the data count are hidden and keep their old data and position.
/// </summary>
public class QuickMapGrid : QuickMapGridLifecycle
{
    /// <summary>What a click on an item does to the selection.</summary>
    public enum SelectType
    {
        /// <summary>Clicks select nothing.</summary>
        None = 0,
        /// <summary>A click selects that item; clicking the selected item keeps it selected.</summary>
        Single = 1,
        /// <summary>One item at most; clicking the selected item clears the selection.</summary>
        SingleAndCanel = 2,
        /// <summary>Each click toggles that item; any number selected.</summary>
        Mult = 3,
    }

    /// <summary>The template of one item, carrying a <see cref="QuickMapGridItemBase"/>; hidden on wake, it becomes pooled item 0.</summary>
    public SceneObject? itemPrefab;

    /// <summary>The selection mode.</summary>
    public SelectType selectType;

    /// <summary>Seconds between the reveals of successive items; 0 or less shows them all at once.</summary>
    public float tweenTime;

    /// <summary>One entry per item in use.</summary>
    public List<object?> dataList = new();

    /// <summary>The anchored position of each item in use, as long as <see cref="dataList"/>.</summary>
    public List<Vector2> posList = new();

    /// <summary>The pool, in creation order: item i shows entry i.</summary>
    public List<QuickMapGridItemBase> items = new();

    /// <summary>Called with an item that was clicked.</summary>
    public Action<QuickMapGridItemBase>? OnItemClick;

    /// <summary>Called with each item whose selection may have changed.</summary>
    public Action<QuickMapGridItemBase>? OnItemSelectChange;

    /// <summary>Called with each item that was given its data entry.</summary>
    public Action<QuickMapGridItemBase>? OnItemDataChange;

    /// <summary>The next item of the staged reveal.</summary>
    public int nowIndex;

    private readonly List<int> m_selectList = new();
    private Routine? pendingReveal;

    /// <summary>The selected item indices, in the order of selection.</summary>
    public List<int> selectList => m_selectList;

    /// <summary>The number of pooled items (not of data entries).</summary>
    public int Count => items.Count;

    /// <summary>The wake step: hides the item template.</summary>
    public new void Awake() => itemPrefab?.SetActive(false);

    private protected override void OnGridAwake() => Awake();

    /// <summary>Shows one item per data entry at the position of the same index; the arrays must be as long as each other.</summary>
    public void SetDataAndPos(object?[]? data, Vector2[]? pos)
    {
        if (data is null || data.Length == 0)
        {
            dataList.Clear();
            // A reveal still pending would show an item that has no data any more.
            CancelReveal();
            HideAll();
            return;
        }
        if (pos is null || pos.Length != data.Length)
        {
            Engine.Log.Error("传入的数据长度和坐标长度必须一致");
            return;
        }
        dataList.Clear();
        posList.Clear();
        HideAll();
        dataList.AddRange(data);
        posList.AddRange(pos);
        UpdateGridSize();
        for (var i = data.Length; i < items.Count; i++) items[i].SceneObject.SetActive(false);
        // Fewer items than entries only when the template gives none (logged); the entries are kept all the same.
        for (var i = 0; i < data.Length && i < items.Count; i++)
        {
            var item = items[i];
            item.data = dataList[i];
            item.config = this;
            item.OnDataChange();
        }
        ClearSelect();
    }

    /// <summary>
    /// <see cref="SetDataAndPos"/> with item i at (grid width × the number written in <paramref name="pos"/>[i],
    /// <paramref name="posY"/>): fractions of the grid's width along a track.
    /// </summary>
    public void SetDataAndProgress(object?[]? data, object?[]? pos, float posY)
    {
        if (data is null || pos is null || data.Length != pos.Length)
        {
            Engine.Log.Error("传入的数据长度和坐标长度必须一致");
            return;
        }
        var width = Transform is RectTransform rt ? rt.SizeDelta.X : 0f;
        var positions = new Vector2[pos.Length];
        for (var i = 0; i < pos.Length; i++)
        {
            var text = Convert.ToString(pos[i], CultureInfo.InvariantCulture);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fraction))
                throw new ArgumentException("QuickMapGrid.SetDataAndProgress: entry " + (i + 1) + " of pos is not a number: '" + text + "'", nameof(pos));
            positions[i] = new Vector2(width * fraction, posY);
        }
        SetDataAndPos(data, positions);
    }

    /// <summary>Selects or deselects item <paramref name="index"/> as the mode says, then tells every pooled item.</summary>
    public void SetSelectState(int index, bool isSelect)
    {
        if (dataList.Count == 0) return;
        if (selectType == SelectType.Mult)
        {
            if (isSelect) m_selectList.Add(index);
            else m_selectList.Remove(index);
        }
        else
        {
            m_selectList.Clear();
            if (!(selectType == SelectType.SingleAndCanel && !isSelect)) m_selectList.Add(index);
        }
        foreach (var item in items) item.OnSelectChange();
    }

    /// <summary>Empties the selection and tells the items that show data.</summary>
    public void ClearSelect()
    {
        m_selectList.Clear();
        var n = Math.Min(items.Count, dataList.Count);
        for (var i = 0; i < n; i++) items[i].OnSelectChange();
    }

    /// <summary>Refreshes the item of the first data entry equal to <paramref name="data"/>.</summary>
    public void RefreshItem(object? data)
    {
        var i = dataList.FindIndex(d => Equals(d, data));
        if (i >= 0) RefreshItemByIndex(i);
    }

    /// <summary>Tells item <paramref name="index"/> that its data and its selection changed.</summary>
    public void RefreshItemByIndex(int index)
    {
        if ((uint)index >= (uint)items.Count) return;
        items[index].OnDataChange();
        items[index].OnSelectChange();
    }

    /// <summary>The node of pooled item <paramref name="index"/>, or null.</summary>
    public SceneObject? GetItemById(int index) => (uint)index < (uint)items.Count ? items[index].SceneObject : null;

    /// <summary>The first pooled item whose data is that very object, or null.</summary>
    public QuickMapGridItemBase? GetItemByData(object? data)
    {
        foreach (var item in items)
            if (ReferenceEquals(item.data, data)) return item;
        return null;
    }

    /// <summary>The pool position of <paramref name="item"/>, or -1.</summary>
    public int GetIndex(QuickMapGridItemBase? item) => item is null ? -1 : items.IndexOf(item);

    /// <summary>The anchored positions of every pooled item, hidden ones included, as a new list.</summary>
    public List<Vector2> GetNowPosList()
    {
        var list = new List<Vector2>(items.Count);
        foreach (var item in items) list.Add(item.Transform is RectTransform rt ? rt.AnchoredPosition : Vector2.Zero);
        return list;
    }

    /// <summary>One step of the staged reveal: shows item <see cref="nowIndex"/> and schedules the next while data entries remain.</summary>
    public void ActiveItme()
    {
        if ((uint)nowIndex >= (uint)items.Count) return;
        items[nowIndex].SceneObject.SetActive(true);
        nowIndex++;
        if (nowIndex < dataList.Count) ScheduleReveal();
    }

    private void UpdateGridSize()
    {
        for (var i = 0; i < posList.Count; i++)
        {
            var item = FetchItem(i);
            if (item?.Transform is RectTransform rt) rt.AnchoredPosition = posList[i];
        }
        if (tweenTime > 0f)
        {
            HideAll();
            nowIndex = 0;
            ScheduleReveal();
        }
    }

    private QuickMapGridItemBase? FetchItem(int i)
    {
        if (itemPrefab is null) return null;
        if (items.Count == 0) AddToPool(itemPrefab);
        // A template that could not be pooled (logged) would only leave unpooled copies behind.
        if (items.Count == 0) return null;
        if (i >= items.Count) AddToPool(Template.Clone(itemPrefab));
        if (i >= items.Count) return null;
        var item = items[i];
        var node = item.SceneObject;
        node.SetActive(true);
        node.Transform.SetParent(Transform, worldPositionStays: true);
        node.Transform.LocalScale = Vector3.One;
        if (node.Transform is RectTransform rt) rt.AnchoredPosition3D = Vector3.Zero;
        return item;
    }

    private void AddToPool(SceneObject node)
    {
        var item = node.GetComponent<QuickMapGridItemBase>();
        if (item is null)
        {
            Engine.Log.Error("QuickMapGrid: the item template '" + node.Name + "' carries no QuickMapGridItemBase");
            return;
        }
        item.index = items.Count;
        items.Add(item);
    }

    private void HideAll()
    {
        foreach (var item in items) item.SceneObject.SetActive(false);
    }

    private void ScheduleReveal()
    {
        CancelReveal();
        pendingReveal = StartRoutine(RevealAfter(tweenTime));
    }

    private void CancelReveal()
    {
        if (pendingReveal is not null) StopRoutine(pendingReveal);
        pendingReveal = null;
    }

    private IEnumerator RevealAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        pendingReveal = null;
        ActiveItme();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnItemClick = null;
        OnItemSelectChange = null;
        OnItemDataChange = null;
        dataList.Clear();
        posList.Clear();
    }
}

/// <summary>
/// Routes the engine's wake callback of <see cref="QuickMapGrid"/> to the grid's public wake step, which the
/// scripts may also call; the two cannot share one declaration.
/// </summary>
public abstract class QuickMapGridLifecycle : Behaviour
{
    /// <inheritdoc />
    protected sealed override void Awake() => OnGridAwake();

    private protected abstract void OnGridAwake();
}
