/*
 * Drags a finger across a full-size RotationControl and compares the turn of a separate target
 * node with a rotation worked out by hand. A drag is a Down, further Downs at new positions and an
 * Up, all inherited from ControlTest.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.UI;

/// <summary>The drag-to-turn control, dragged with a touch through the real input module.</summary>
public sealed class RotationControlTests : ControlTest
{
    [Theory]
    [InlineData(null, -4.6875f)]                // five drags of 12 pixels at 1/64 s and 5 degrees: -(5 x 12 / 64 x 5)
    [InlineData(Key.LeftControl, 0f)]
    [InlineData(Key.RightControl, 0f)]
    public void A_drag_turns_the_target_about_the_world_up_axis_unless_a_control_key_is_held(Key? held, float degrees)
    {
        var model = new SceneObject("Model");
        // The starting tilt about X makes a turn about the world's up axis differ from one about
        // the model's own.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var control = Box("Wheel", 0, 0, 800, 600).SceneObject.AddComponent<RotationControl>();
        control.SetTarget(model.Transform);
        if (held is { } key) Engine.Input.SetKey(key, true);

        Down(100, 300);
        for (var i = 1; i <= 5; i++) Down(100 + 12 * i, 300);
        Up(160, 300);

        // Concatenate applies its first argument first: the tilt, then the turn about world Y.
        var expected = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        var actual = model.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, actual + " is not " + expected);
    }

    [Fact]
    public void Without_a_target_a_drag_turns_nothing()
    {
        Box("Wheel", 0, 0, 800, 600).SceneObject.AddComponent<RotationControl>();
        Down(100, 300);
        Down(150, 300);
        Up(150, 300);
        Assert.Empty(Exceptions);
    }
}
