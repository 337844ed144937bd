namespace Engine.UI;

/// <summary>A component that reports sizes to the layout system; negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal values (children have already computed theirs).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical values (children have already computed theirs, and widths are set).</summary>
    void CalculateLayoutInputVertical();

    /// <summary>The smallest width the node should get.</summary>
    float MinWidth { get; }

    /// <summary>The width the node would like.</summary>
    float PreferredWidth { get; }

    /// <summary>The share of spare width the node takes.</summary>
    float FlexibleWidth { get; }

    /// <summary>The smallest height the node should get.</summary>
    float MinHeight { get; }

    /// <summary>The height the node would like.</summary>
    float PreferredHeight { get; }

    /// <summary>The share of spare height the node takes.</summary>
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one node, the highest priority's values win.</summary>
    int LayoutPriority { get; }
}

/// <summary>A component that sets rectangles during a layout rebuild: widths first, then heights.</summary>
public interface ILayoutController
{
    /// <summary>Sets horizontal sizes and positions.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets vertical sizes and positions.</summary>
    void SetLayoutVertical();
}

/// <summary>A layout controller that places its node's children; a node below it marks it for rebuild.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A layout controller that sizes its own node; it runs before groups on the same node.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component that can take its node out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    /// <summary>Whether the layout system leaves this node out.</summary>
    bool IgnoreLayout { get; }
}
