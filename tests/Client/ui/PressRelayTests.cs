/*
 * Presses `IconButton` and `PointerDownUpHandler` on a box from (100, 100) to (200, 200) and reads
 * the node's scale or the journal afterwards. A second `Down` moves the finger that is already
 * pressed, and x 400 is off the box. Destroying takes effect in the frame that follows, so
 * listener counts are read after a `Frame`.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The growing button and the down/up relay, pressed with touches through the real input module.</summary>
public sealed class PressRelayTests : ControlTest
{
    // Where the finger is let go: on the button, or dragged off it first (the exit restores the size).
    [Theory]
    [InlineData(150f, "click")]
    [InlineData(400f, "")]
    public void An_icon_button_grows_while_pressed_and_returns_to_its_size(float releaseX, string clicks)
    {
        var node = Box("Icon", 100, 100, 100, 100);
        node.LocalScale = new Vector3(2, 2, 1);
        var button = node.SceneObject.AddComponent<IconButton>();
        button.OnClick.AddListener(() => Journal.Add("click"));

        Down(150, 150);
        // The factor multiplies the node's own scale, which is why the test starts from 2: 2 ×
        // 1.15 = 2.3, and 1 × 1.15 on the z axis.
        Assert.Equal(new Vector3(2.3f, 2.3f, 1.15f), node.LocalScale);
        Down(releaseX, 150);
        Up(releaseX, 150);

        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale);
        Assert.Equal(clicks, string.Join("|", Journal));
    }

    [Fact]
    public void An_icon_button_returns_to_its_size_when_disabled_and_drops_its_click_listeners_when_destroyed()
    {
        var button = Box("Icon", 100, 100, 100, 100).SceneObject.AddComponent<IconButton>();
        button.DropScale = 1.5f;
        button.OnClick.AddListener(() => Journal.Add("click"));
        Down(150, 150);
        Assert.Equal(new Vector3(1.5f), button.Transform.LocalScale);
        button.Enabled = false;
        // Disabling restores the size by itself, with the finger still down and no release sent.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        EngineObject.Destroy(button);
        Frame();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void The_relay_raises_one_event_at_the_down_and_one_at_the_up_also_for_scripts()
    {
        var relay = Box("Relay", 100, 100, 100, 100).SceneObject.AddComponent<PointerDownUpHandler>();
        relay.pointerDownCall.AddListener(() => Journal.Add("down"));
        Lua.SetGlobal("relay", relay);
        RunLua("relay.pointerUpCall:AddListener(function() record('lua up') end)");

        Down(150, 150);
        Down(400, 150);
        // The finger has left the box, but the up still goes to the relay that took the down.
        Up(400, 150);

        Assert.Equal(["down", "lua up"], Journal);
        EngineObject.Destroy(relay);
        Frame();
        // The sum covers the C# listener on the down and the Lua listener on the up; both must be
        // gone.
        Assert.Equal(0, relay.pointerDownCall.ListenerCount + relay.pointerUpCall.ListenerCount);
    }

    [Fact]
    public void Scripts_change_the_grow_factor_of_an_icon_button()
    {
        var button = Box("Icon", 100, 100, 100, 100).SceneObject.AddComponent<IconButton>();
        Lua.SetGlobal("button", button);
        RunLua("button.DropScale = 0.5");
        Down(150, 150);
        // A factor below 1 turns growing into shrinking: 1 × 0.5 on each axis.
        Assert.Equal(new Vector3(0.5f), button.Transform.LocalScale);
    }
}
