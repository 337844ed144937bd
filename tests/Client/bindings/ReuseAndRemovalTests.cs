/*
 * Checks how converted Lua functions share wrappers and how long those wrappers keep their
 * function handles. CreateDelegate makes a callback whose Target is a LuaDelegate, reused for the
 * same function, self form and signature, and "holders" counts the callbacks that rely on it.
 * RemoveDelegate takes an entry off a chain and gives up a holder; only a later State.Collect lets
 * the handles go. The tests therefore look at the state both before and after Collect.
 */
using System.Runtime.CompilerServices;
using Engine.Events;
using Engine.Tweening;
using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>One wrapper per function (and self) and signature, equal callbacks, removal from chains and holder counting.</summary>
public sealed class ReuseAndRemovalTests : BridgeTest
{
    [Fact]
    public void Converting_twice_gives_equal_callbacks_and_removing_the_other_empties_the_chain()
    {
        using var f = Function("function() end");
        var first = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        var second = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        // The two delegates are separate objects but share a target, and that makes them equal and
        // lets one remove the other.
        Assert.Same(first.Target, second.Target);
        Assert.Null(DelegateFactory.RemoveDelegate(first, second));
        // Delegates are immutable, so "first" is still a one-entry chain here and can be emptied
        // again, this time by its function.
        Assert.Null(DelegateFactory.RemoveDelegate(first, f));
    }

    [Fact]
    public void Self_tables_and_the_plain_form_each_get_their_own_wrapper()
    {
        using var f = Function("function(self, v) if self then self.got = v else got = v end end");
        using var a = Table("{}");
        using var b = Table("{}");
        var plain = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f);
        var withA = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f, a);
        var withB = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f, b);
        var withNone = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f, null);

        // Passing null as self is still the self form and differs from leaving self out, so f, f
        // with a, f with b and f with null give four targets.
        Assert.Equal(4, new[] { plain.Target, withA.Target, withB.Target, withNone.Target }.Distinct().Count());
        Assert.Equal(withA, DelegateFactory.CreateDelegate(typeof(Action<int>), f, a));
        withA(1);
        withB(2);
        Assert.Equal(1.0, a["got"]);
        Assert.Equal(2.0, b["got"]);
    }

    [Fact]
    public void Types_of_one_signature_share_a_wrapper_and_other_signatures_get_their_own()
    {
        using var f = Function("function(...) calls = (calls or 0) + 1 last = select('#', ...) end");
        var action = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        var eventAction = (EventAction)DelegateFactory.CreateDelegate(typeof(EventAction), f);
        var tween = (TweenCallback)DelegateFactory.CreateDelegate(typeof(TweenCallback), f);
        var withInt = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f);

        // Three delegate types without parameters or result share one wrapper, while Action<int>
        // needs another because it passes an argument.
        Assert.Same(action.Target, eventAction.Target);
        Assert.Same(action.Target, tween.Target);
        Assert.NotSame(action.Target, withInt.Target);
        action();
        eventAction();
        tween();
        withInt(5);
        Assert.Equal(4.0, Lua("return calls"));
        // The last call was withInt(5), so one argument was counted; all four calls raised the
        // same global counter because they run the same function.
        Assert.Equal(1.0, Lua("return last"));
    }

    [Fact]
    public void A_shared_wrapper_keeps_its_function_until_its_last_holder_is_removed()
    {
        State.DoString("count = 0 f = function() count = count + 1 end");
        State.DoString("a = System.Action(f) b = System.Action(f)");
        var a = (Action)State.GetValue("a")!;
        var b = (Action)State.GetValue("b")!;
        Assert.Same(a.Target, b.Target);

        // Each System.Action(f) call in the script added a holder to the shared wrapper. Giving up
        // the one of "a" leaves one, so the Collect that follows must not cut off "b".
        Assert.Null(DelegateFactory.RemoveDelegate(a, a));
        State.Collect();
        b();
        Assert.Equal(1.0, Lua("return count"));

        Assert.Null(DelegateFactory.RemoveDelegate(b, b));
        State.Collect();
        // The delegate object outlives its wrapper's handle, so calling it has to fail with a
        // clear error instead of running a function that was let go.
        var error = Assert.Throws<LuaException>(() => b());
        Assert.Contains("released", error.Message);
    }

    [Fact]
    public void Removal_hands_the_handles_to_the_delayed_release_and_never_releases_at_once()
    {
        using var f = Function("function() end");
        using var self = Table("{}");
        var callback = (Action)DelegateFactory.CreateDelegate(typeof(Action), f, self);
        var wrapper = (LuaDelegate)callback.Target!;
        // One count belongs to the test's own handle and one to the wrapper.
        Assert.Equal(2, wrapper.func!.Count);

        Assert.Null(DelegateFactory.RemoveDelegate(callback, callback));
        // The count is still 2 straight after the removal; Collect then drops the wrapper's share
        // of both the function and self, leaving 1 each for the test.
        Assert.Equal(2, wrapper.func.Count);
        State.Collect();
        Assert.Equal(1, wrapper.func.Count);
        Assert.Equal(1, wrapper.self!.Count);
    }

    [Fact]
    public void Removing_by_function_takes_one_entry_per_call_and_nothing_when_none_is_left()
    {
        using var f = Function("function() end");
        using var g = Function("function() end");
        Action chain = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        chain += (Action)DelegateFactory.CreateDelegate(typeof(Action), g);
        chain += (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        var wrapper = (LuaDelegate)chain.GetInvocationList()[0].Target!;

        // The chain is f, g, f, with both f entries on one wrapper. The first removal leaves two
        // entries and one holder, the second leaves only g, and a third finds nothing and returns
        // the same chain.
        var once = (Action)DelegateFactory.RemoveDelegate(chain, f)!;
        Assert.Equal(2, once.GetInvocationList().Length);
        Assert.Equal(1, wrapper.holders);
        var twice = (Action)DelegateFactory.RemoveDelegate(once, f)!;
        Assert.Single(twice.GetInvocationList());
        Assert.Same(twice, DelegateFactory.RemoveDelegate(twice, f));
        State.Collect();
        // The count of 1 is the test's own handle, which shows that the wrapper's was given up
        // once and not once per removal.
        Assert.Equal(1, f.Count);
    }

    [Fact]
    public void A_callback_not_made_from_Lua_is_removed_the_plain_way()
    {
        int calls = 0;
        Action host = () => calls++;
        using var f = Function("function() end");
        // The host delegate stands in the chain twice, so the removal may take only one of them:
        // two entries remain and calling them raises the counter to 1.
        var chain = (Action)Delegate.Combine(host, DelegateFactory.CreateDelegate(typeof(Action), f), host)!;

        var rest = (Action)DelegateFactory.RemoveDelegate(chain, host)!;
        rest();
        Assert.Equal(1, calls);
        Assert.Equal(2, rest.GetInvocationList().Length);
    }

    [Fact]
    public void Removing_from_a_missing_chain_or_with_a_missing_function_is_an_error()
    {
        using var f = Function("function() end");
        var callback = DelegateFactory.CreateDelegate(typeof(Action), f);
        Assert.Throws<LuaException>(() => DelegateFactory.RemoveDelegate(null, f));
        // The cast selects the overload that takes a function, since a bare null would fit the
        // delegate overload too.
        Assert.Throws<LuaException>(() => DelegateFactory.RemoveDelegate(callback, (LuaFunction?)null));
        Assert.Throws<LuaException>(() => DelegateFactory.RemoveDelegate(null, callback));
        // A refused removal must not give up a holder, or a live callback could lose its function.
        Assert.Equal(1, ((LuaDelegate)callback.Target!).holders);
    }

    [Fact]
    public void An_unregistered_type_is_refused_and_nothing_is_recorded()
    {
        using var f = Function("function() end");
        int entries = State.Wrappers.Count;
        var error = Assert.Throws<LuaException>(() => DelegateFactory.CreateDelegate(typeof(Action<DateTime>), f));
        Assert.Equal("Delegate System.Action<System.DateTime> not register", error.Message);
        // The refusal must come before anything is recorded, so the wrapper map keeps the size it
        // had.
        Assert.Equal(entries, State.Wrappers.Count);
        Assert.Equal(118, DelegateFactory.RegisteredCount);
    }

    [Fact]
    public void Once_every_callback_is_gone_converting_again_makes_a_new_wrapper()
    {
        using var f = Function("function() end");
        var old = WrapperOfDroppedCallback(f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The wrapper can be collected although f is still in use, so the map must not keep it
        // alive by a strong reference.
        Assert.False(old.IsAlive);

        var again = DelegateFactory.CreateDelegate(typeof(Action), f);
        // Entry 0 is System.Action, so its signature together with the function's reference finds
        // the record, which must now point to the new wrapper.
        Assert.True(State.Wrappers.TryGet(LuaWrapperMap.Key(f.Reference), DelegateFactory.Entries[0].Signature, out var recorded));
        Assert.Same(again.Target, recorded);
    }

    [Fact]
    public void After_its_last_holder_is_removed_a_wrapper_is_not_reused()
    {
        using var f = Function("function() ran = true end");
        var first = DelegateFactory.CreateDelegate(typeof(Action), f);
        DelegateFactory.RemoveDelegate(first, first);
        State.Collect();

        var second = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        // Reusing the old wrapper would hand out a callback whose function is already released;
        // the call below shows that the new one works.
        Assert.NotSame(first.Target, second.Target);
        second();
        Assert.Equal(true, Lua("return ran"));
    }

    /// <summary>
    /// Creating the callback in a method that is not inlined keeps references to it out of the
    /// caller's frame, where they could hold the wrapper through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WrapperOfDroppedCallback(LuaFunction f) => new(DelegateFactory.CreateDelegate(typeof(Action), f).Target);
}
