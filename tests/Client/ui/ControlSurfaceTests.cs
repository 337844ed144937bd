/*
 * Runs small Lua chunks against the client's binding surface to pin which control types scripts
 * can reach.
 */
namespace Client.Tests.UI;

/// <summary>What the scripts see of the pointer controls, toggles and input bridges.</summary>
public sealed class ControlSurfaceTests : ControlTest
{
    /// <summary>
    /// A name that is not bound reads as nil, which RunLua returns as null, so the null cases fail
    /// as soon as such a name gets exposed. MyToggle itself is bound but offers scripts no New. The
    /// enum case expects 0.0 because Lua numbers come back as doubles.
    /// </summary>
    [Theory]
    [InlineData("return type(Lumo.UI.IconButton) == 'table' and type(Lumo.UI.PointerDownUpHandler) == 'table'", true)]
    [InlineData("return type(Lumo.UI.MyToggle) == 'table' and type(Lumo.UI.MyToggleGroup) == 'table'", true)]
    [InlineData("return Lumo.UI.RepeatCallback ~= nil and Lumo.UI.Callback ~= nil and Lumo.UI.ClickUpCallback ~= nil", true)]
    [InlineData("return type(GetBtnPath) == 'table' and type(RotationControl) == 'table' and type(UIEventTrigger.Get)", "function")]
    [InlineData("return UIEventTrigger.ExtendEventType.DoubleClick:ToInt()", 0.0)]
    [InlineData("return UIEventTrigger.ExtendEventType.IntToEnum(1) == UIEventTrigger.ExtendEventType.Press", true)]
    [InlineData("return Lumo.UI.ClickDownCallback", null)]
    [InlineData("return Lumo.UI.EventUnits", null)]
    [InlineData("return Lumo.UI.FPSControl", null)]
    [InlineData("return InputKeyboard", null)]
    [InlineData("return LuaCollision", null)]
    [InlineData("return Lumo.UI.MyToggle.New", null)]
    public void The_scripts_see_the_bound_controls_and_not_the_others(string code, object? expected) =>
        Assert.Equal(expected, RunLua(code));
}
