using LuaRuntime.Interop;

namespace LuaRuntime;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// The reference number that the value at <paramref name="index"/> of <paramref name="stack"/> holds
    /// now, without counting; 0 when it is not referenced. Lets a converter find a live callback wrapper
    /// without making a handle.
    /// </summary>
    public int ReferenceOf(LuaStack stack, int index)
    {
        AssertThread();
        var L = stack.Handle;
        if (LuaNative.lua_type(L, index) <= 0) return 0;
        index = stack.AbsoluteIndex(index);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reverseReferences);
        LuaNative.lua_pushvalue(L, index);
        LuaNative.lua_rawget(L, -2);
        int reference = (int)LuaNative.lua_tointeger(L, -1);
        LuaNative.lua_settop(L, -3);
        return reference;
    }
}
