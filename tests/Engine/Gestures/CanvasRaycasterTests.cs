/*
 * Checks which graphics a finger reports and in what order, by overlapping boxes on two canvases
 * and pressing the pointer at one point where several of them meet.
 */
using System.Numerics;
using Engine.Gestures;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Gestures;

public class CanvasRaycasterTests : UiTest
{
    private static Image Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent);
        ((RectTransform)obj.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return obj.AddComponent<Image>();
    }

    [Fact]
    public void A_finger_carries_the_graphics_under_it_front_to_back()
    {
        var back = MakeCanvas("Back");
        var front = MakeCanvas("Front");
        front.SortingOrder = 5;
        var button = Box(back.SceneObject, "Button", 100, 100, 200, 100);
        Box(button.SceneObject, "Label", 50, 25, 100, 50);
        Box(back.SceneObject, "Deaf", 100, 100, 200, 100).RaycastTarget = false;
        var hidden = Box(back.SceneObject, "Blocked", 100, 100, 200, 100);
        hidden.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Box(front.SceneObject, "Popup", 0, 0, 180, 180);
        Box(front.SceneObject, "Far", 600, 400, 50, 50);
        CanvasRaycaster.AttachTo(Engine);

        var names = new List<string>();
        Engine.Gestures.FingerDown += f => names.AddRange(f.Hits.Select(h => h.SceneObject.Name + "#" + h.Index));
        Frame();
        // The point lies in Popup (0 to 180 on both axes), in Button, and in Label, whose offset
        // from Button puts it at 150 to 250 by 125 to 175. Popup leads because its canvas has the
        // higher sorting order. Far is missed, while Deaf and Blocked cover the point but opt out
        // of raycasts.
        Engine.Input.SetPointer(new Vector2(170f, 140f), true);
        Frame();
        Assert.Equal(["Popup#0", "Label#1", "Button#2"], names);
    }
}
