using LuaRuntime;

namespace Game.Bindings;

/// <summary>
/// The one metatable of callback objects in a state, with the operators scripts use on listener
/// chains: <c>chain + f</c> appends a Lua function (converted to the chain's own type) or a
/// callback of that type; <c>chain - cb</c> removes an equal callback, <c>chain - f</c> the first
/// entry that runs <c>f</c> without self.
/// </summary>
internal static unsafe class CallbackObjects
{
    /// <summary>Makes the callback metatable of <paramref name="state"/>; every callback type finds it through its base class.</summary>
    public static void Install(LuaState state)
    {
        int metatable = state.CreateObjectMetatable(typeof(Delegate));
        var L = state.Stack;
        L.PushReference(metatable);
        L.PushString("__add");
        L.PushFunction(&Add);
        L.RawSet(-3);
        L.PushString("__sub");
        L.PushFunction(&Subtract);
        L.RawSet(-3);
        L.Pop();
    }

    private static int Add(LuaStack L)
    {
        if (L.IsNoneOrNil(1))
        {
            L.PushCopy(2);
            return 1;
        }
        var chain = L.ToObject(1) as Delegate ?? throw new LuaArgumentException(1, "callback expected, got " + L.TypeNameOf(1));
        if (L.IsNoneOrNil(2))
        {
            L.PushCopy(1);
            return 1;
        }
        var type = chain.GetType();
        Delegate added;
        if (L.TypeOf(2) == LuaType.Function)
        {
            var entry = DelegateFactory.Find(type) ?? throw new LuaException("Delegate " + LuaTypeNames.Of(type) + " not register");
            added = DelegateFactory.CreateFromStack(entry, L, 2, 0);
        }
        else if (L.ToObject(2) is Delegate other && other.GetType() == type) added = other;
        else throw new LuaArgumentException(2, LuaTypeNames.Of(type) + " expected, got " + L.TypeNameOf(2));
        L.PushObject(Delegate.Combine(chain, added));
        return 1;
    }

    private static int Subtract(LuaStack L)
    {
        var chain = L.ToObject(1) as Delegate ?? throw new LuaArgumentException(1, "callback expected, got " + L.TypeNameOf(1));
        Delegate? rest;
        if (L.TypeOf(2) == LuaType.Function) rest = DelegateFactory.RemoveFunction(chain, L.State.ReferenceOf(L, 2), plainOnly: true);
        else if (L.ToObject(2) is Delegate callback) rest = DelegateFactory.RemoveDelegate(chain, callback);
        else throw new LuaArgumentException(2, "function or callback expected, got " + L.TypeNameOf(2));
        L.PushObject(rest);
        return 1;
    }
}
