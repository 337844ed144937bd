/*
 * Checks that a type registered through Preload is opened when a script first reads its dotted
 * name, and that a script which damages package.preload gets nil.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Preloaded types: their module opens them at the first read of their name.</summary>
public sealed unsafe class PreloadTests : IDisposable
{
    private readonly LuaState state = new();

    public PreloadTests() => new LuaRegistration(state.Stack).Preload("Game.Thing", &OpenThing);

    public void Dispose() => state.Close();

    /// <summary>
    /// Sets a global from a copy of the table, because SetField pops its value; the original stays
    /// on top as the one result that the return value announces.
    /// </summary>
    private static int OpenThing(LuaStack L)
    {
        L.NewTable();
        L.PushString("kind");
        L.PushString("thing");
        L.RawSet(-3);
        L.PushCopy(-1);
        L.SetField(LuaStack.GlobalsIndex, "OpenedThing");
        return 1;
    }

    [Fact]
    public void The_first_read_of_a_preloaded_name_opens_it_and_other_names_read_nil()
    {
        Assert.Equal(new object?[] { "thing", null }, state.DoString("return Game.Thing.kind, Game.Other"));
    }

    /// <summary>
    /// The read of Game.Thing must cope with a missing table, a non-table and no package at all,
    /// leaving the stack empty.
    /// </summary>
    [Theory]
    [InlineData("package.preload = nil")]
    [InlineData("package.preload = 5")]
    [InlineData("package = nil")]
    public void A_script_that_replaced_the_preload_table_reads_nil_instead_of_crashing(string replace)
    {
        Assert.Equal(new object?[] { null, null }, state.DoString(replace + " return Game.Thing, Game.Other"));
        Assert.Equal(0, state.Stack.Top);
    }
}
