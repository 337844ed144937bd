/*
 * Checks the layout rebuild itself: which node a change marks, the order of the callbacks, and how
 * competing size wishes are settled. Group and Fitter compute nothing and only write their calls
 * into a shared CallLog, so the order can be compared line by line. Each rebuild test runs a frame
 * first, to get the work caused by building the scene out of the way.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiTest
{
    public sealed class CallLog
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Each size is -1, which offers no value, so this group takes part in the passes without
    /// influencing a size.
    /// </summary>
    public sealed class Group : Behaviour, ILayoutGroup, ILayoutElement
    {
        /// <summary>
        /// Must be set before the next layout pass, because the callbacks use it without a null
        /// check.
        /// </summary>
        public CallLog? Log;
        public void SetLayoutHorizontal() => Log!.Calls.Add(Name + ".SetH");
        public void SetLayoutVertical() => Log!.Calls.Add(Name + ".SetV");
        public void CalculateLayoutInputHorizontal() => Log!.Calls.Add(Name + ".CalcH");
        public void CalculateLayoutInputVertical() => Log!.Calls.Add(Name + ".CalcV");
        public float MinWidth => -1;
        public float PreferredWidth => -1;
        public float FlexibleWidth => -1;
        public float MinHeight => -1;
        public float PreferredHeight => -1;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
    }

    public sealed class Fitter : Behaviour, ILayoutSelfController
    {
        public CallLog? Log;
        public void SetLayoutHorizontal() => Log!.Calls.Add(Name + ".FitH");
        public void SetLayoutVertical() => Log!.Calls.Add(Name + ".FitV");
    }

    /// <summary>
    /// Marks on Leaf and Inner both climb to Outer, the topmost group, and merge into one rebuild.
    /// The horizontal pass finishes before the vertical one starts. In each, inputs are calculated
    /// from child to parent, then sizes are set from parent to child, with Outer's fitter ahead of
    /// its group.
    /// </summary>
    [Fact]
    public void MarkingFindsTheTopGroupAndTheRebuildRunsInputsUpAndLayoutsDownOncePerFrame()
    {
        var log = new CallLog();
        var canvas = MakeCanvas();
        var outer = Node(canvas.SceneObject, "Outer", new Vector2(100, 100));
        var inner = Node(outer.SceneObject, "Inner", new Vector2(50, 50));
        var leaf = Node(inner.SceneObject, "Leaf", new Vector2(10, 10));
        // The group comes first on the node: self controllers still run before it.
        outer.SceneObject.AddComponent<Group>().Log = log;
        outer.SceneObject.AddComponent<Fitter>().Log = log;
        inner.SceneObject.AddComponent<Group>().Log = log;
        Frame();
        log.Calls.Clear();

        LayoutRebuilder.MarkLayoutForRebuild(leaf);
        LayoutRebuilder.MarkLayoutForRebuild(inner);
        Frame();
        Assert.Equal(
            ["Inner.CalcH", "Outer.CalcH", "Outer.FitH", "Outer.SetH", "Inner.SetH", "Inner.CalcV", "Outer.CalcV", "Outer.FitV", "Outer.SetV", "Inner.SetV"],
            log.Calls);
        log.Calls.Clear();
        // With nothing marked, a frame must not repeat the rebuild.
        Frame();
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void ANodeOutsideAnyLayoutMarksNothing()
    {
        var canvas = MakeCanvas();
        var node = Node(canvas.SceneObject, "Lonely");
        var system = CanvasSystem.Of(Engine);
        Frame();
        // The counter is read after the first frame and compared rather than expected to be zero,
        // so rebuilds from setting up do not matter.
        var before = system.LayoutRebuildCount;
        LayoutRebuilder.MarkLayoutForRebuild(node);
        Frame();
        Assert.Equal(before, system.LayoutRebuildCount);
    }

    /// <summary>
    /// The sprite gives the image a preferred width of 30. A negative wish is skipped even at
    /// priority 5, 12 wins at priority 1 although it is smaller, and 40 loses at priority -1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5, 30f)]
    [InlineData(12f, 1, 12f)]
    [InlineData(40f, -1, 30f)]
    public void LayoutElementsOverrideByPriority(float preferred, int priority, float expected)
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.SceneObject, new Vector2(10, 10));
        image.Sprite = global::Engine.Rendering.Sprite.Create(SolidTexture(30, 20));
        var element = image.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferred;
        element.LayoutPriority = priority;
        Assert.Equal(expected, LayoutUtility.GetPreferredWidth(image.RectTransform));
        // An ignored element drops out of the comparison, so even the row that gave 12 returns to
        // the sprite's 30.
        element.IgnoreLayout = true;
        Assert.Equal(30f, LayoutUtility.GetPreferredWidth(image.RectTransform));
    }
}
