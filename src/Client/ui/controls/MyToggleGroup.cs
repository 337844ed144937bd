using System.Globalization;
using Engine;
using Engine.Events;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// A group of <see cref="MyToggle"/>s that reports choices as the members' values. Single choice
/// (<see cref="allowSwitchOff"/> false): a member coming on switches the others off, the choice is read and
/// written as <see cref="value"/> and reported by <see cref="onValueChanged"/>. Multiple choice: any set of
/// members can be on, the choice is <see cref="values"/> and every change is reported by
/// <see cref="onValuesChanged"/>. Values must be unique among the members, which the group checks on its
/// first frame. Misuse (a value read in the wrong mode, a toggle that is not a member) raises an error.
/// </summary>
public class MyToggleGroup : UIBehaviour
{
    /// <summary>The event of a single-choice group: the value of the member that came on.</summary>
    public class ToggleGroupIntEvent : UIEvent<int> { }

    /// <summary>The event of a multiple-choice group: the values of the members that are on.</summary>
    public class ToggleGroupListEvent : UIEvent<List<int>> { }

    [TemplateField] private bool m_AllowSwitchOff;
    private readonly List<MyToggle> m_Toggles = new();
    private List<int> valueList = new();

    /// <summary>Single choice: a member came on; the argument is its value.</summary>
    public ToggleGroupIntEvent onValueChanged = new();

    /// <summary>Multiple choice: a member changed; the argument is <see cref="values"/>.</summary>
    public ToggleGroupListEvent onValuesChanged = new();

    /// <summary>The mode: false for single choice, true for multiple choice.</summary>
    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    /// <summary>Single choice: the value of the first member that is on and shown, or int.MinValue when none is; writing it switches on the member of that value and the others off.</summary>
    public int value
    {
        get
        {
            if (m_AllowSwitchOff) throw new InvalidOperationException("多选请使用values");
            foreach (var toggle in m_Toggles)
                if (toggle.isOn && toggle.SceneObject.ActiveSelf) return toggle.value;
            return int.MinValue;
        }
        set
        {
            if (m_AllowSwitchOff) throw new InvalidOperationException("多选请使用values");
            for (var i = 0; i < m_Toggles.Count; i++) m_Toggles[i].Set(m_Toggles[i].value == value);
        }
    }

    /// <summary>Multiple choice: the values of the members that are on and shown, in member order, always in the same list; writing it switches on exactly the members whose values it holds.</summary>
    public List<int> values
    {
        get
        {
            if (!m_AllowSwitchOff) throw new InvalidOperationException("单选请使用value");
            valueList.Clear();
            foreach (var toggle in m_Toggles)
                if (toggle.isOn && toggle.SceneObject.ActiveSelf) valueList.Add(toggle.value);
            return valueList;
        }
        set
        {
            if (!m_AllowSwitchOff) throw new InvalidOperationException("单选请使用value");
            // The list may be the one this group hands out, which each change's report refills: read it once first.
            var wanted = value is null ? new HashSet<int>() : new HashSet<int>(value);
            for (var i = 0; i < m_Toggles.Count; i++) m_Toggles[i].Set(wanted.Contains(m_Toggles[i].value));
        }
    }

    /// <summary>A member came on (or, in multiple choice, changed): reports it and, in single choice, switches the others off.</summary>
    public void NotifyToggleOn(MyToggle? toggle)
    {
        ValidateToggleIsInGroup(toggle);
        if (m_AllowSwitchOff)
        {
            onValuesChanged.Invoke(values);
            return;
        }
        if (!toggle!.isOn) return;
        for (var i = 0; i < m_Toggles.Count; i++)
            if (!ReferenceEquals(m_Toggles[i], toggle)) m_Toggles[i].Set(false);
        onValueChanged.Invoke(toggle.value);
    }

    /// <summary>Adds a member at the end unless it is one already.</summary>
    public void RegisterToggle(MyToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    /// <summary>Removes a member.</summary>
    public void UnregisterToggle(MyToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Whether any member is on and shown.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var toggle in m_Toggles)
            if (toggle.isOn && toggle.SceneObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>Switches every member off, each change reported as in multiple choice; the mode stays.</summary>
    public void SetAllTogglesOff()
    {
        var mode = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < m_Toggles.Count; i++) m_Toggles[i].Set(false);
        }
        finally
        {
            m_AllowSwitchOff = mode;
        }
    }

    /// <summary>
    /// Relabels the members from a map of label to value, in the map's order: members beyond the map are hidden,
    /// and then, in single choice, the member of value <paramref name="select"/> is chosen. An empty map hides the group.
    /// </summary>
    public void SetNewGroup(Dictionary<string, int>? map, int select)
    {
        if (map is null || map.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        using var entries = map.GetEnumerator();
        // Showing a hidden member enables it, which moves it to the end of the list: walk the members as they were.
        var members = m_Toggles.ToArray();
        for (var i = 0; i < members.Length; i++)
        {
            var toggle = members[i];
            if (i >= map.Count)
            {
                toggle.SceneObject.SetActive(false);
                continue;
            }
            entries.MoveNext();
            toggle.SceneObject.SetActive(true);
            var label = toggle.GetComponentInChildren<Text>();
            if (label is not null) label.TextValue = entries.Current.Key;
            toggle.value = entries.Current.Value;
        }
        if (!m_AllowSwitchOff) value = select;
    }

    /// <summary>Makes every member not interactable and switches it off.</summary>
    public void SetAllTogglesDisabled()
    {
        for (var i = 0; i < m_Toggles.Count; i++)
        {
            m_Toggles[i].Interactable = false;
            m_Toggles[i].Set(false);
        }
    }

    /// <summary>Makes every member not interactable.</summary>
    public void SetAllTogglesNotInteractable()
    {
        foreach (var toggle in m_Toggles) toggle.Interactable = false;
    }

    /// <summary>Makes every member interactable.</summary>
    public void SetAllTogglesInteractable()
    {
        foreach (var toggle in m_Toggles) toggle.Interactable = true;
    }

    /// <summary>Makes every member interactable.</summary>
    public void SetAllTogglesEnable() => SetAllTogglesInteractable();

    /// <summary>Makes every member interactable, then switches on the member at <paramref name="index"/>, which must be one.</summary>
    public void SetAllTogglesEnable(int index)
    {
        SetAllTogglesInteractable();
        if (index < 0 || index >= m_Toggles.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "the group has " + m_Toggles.Count.ToString(CultureInfo.InvariantCulture) + " toggles");
        m_Toggles[index].Set(true);
    }

    /// <summary>Sets the member at <paramref name="index"/> to <paramref name="status"/>; nothing for a position outside the members.</summary>
    public void SetSpecToggleActivity(int index, bool status)
    {
        if (index >= 0 && index < m_Toggles.Count) m_Toggles[index].Set(status);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        valueList = new List<int>();
        for (var i = 0; i < m_Toggles.Count; i++)
        {
            // A member whose node is shown leaves the list and joins it again at the end (when it is active).
            m_Toggles[i].group = this;
            // A member that left without joining again shortens the list: nothing may be left at this place.
            if (i >= m_Toggles.Count) break;
            var member = m_Toggles[i];
            var seen = valueList.IndexOf(member.value);
            if (seen >= 0)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "同一个Group下不能有相同value的Toggle [{0},{1}]", m_Toggles[seen], member));
            valueList.Add(member.value);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        onValueChanged.RemoveAllListeners();
        onValuesChanged.RemoveAllListeners();
    }

    private void ValidateToggleIsInGroup(MyToggle? toggle)
    {
        if (toggle is null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }
}
