/*
 * Tests LuaWrapperMap, which finds a callback wrapper by a 64-bit key and a second number for its
 * signature. The map doesn't keep wrappers alive, so tests that expect a hit hold their wrappers
 * with GC.KeepAlive, and one test lets a wrapper be collected on purpose.
 */
using System.Runtime.CompilerServices;
using LuaRuntime;

namespace Lua.Tests;

/// <summary>The per-state map from function (and self) keys to callback wrappers, which never keeps a wrapper alive.</summary>
public sealed class WrapperMapTests
{
    private sealed class Wrapper() : LuaDelegate(null, null);

    /// <summary>
    /// The function number fills the upper 32 bits and self the lower ones. A negative self counts
    /// as 0, so (7, -5) gives the same key as (7, 0).
    /// </summary>
    [Theory]
    [InlineData(7, 0, 7L << 32)]
    [InlineData(7, 3, (7L << 32) | 3)]
    [InlineData(7, -5, 7L << 32)]
    [InlineData(1, int.MaxValue, (1L << 32) | int.MaxValue)]
    public void A_key_with_self_puts_the_function_high_and_self_low(int function, int self, long key)
    {
        Assert.Equal(key, LuaWrapperMap.Key(function, self));
        // A key made without self must differ even from one whose self is 0.
        Assert.NotEqual(LuaWrapperMap.Key(function), LuaWrapperMap.Key(function, self));
    }

    [Fact]
    public void A_recorded_wrapper_is_found_and_a_new_record_replaces_it()
    {
        var map = new LuaWrapperMap();
        var first = new Wrapper();
        var second = new Wrapper();
        map.Record(5, 1, first);
        Assert.True(map.TryGet(5, 1, out var found));
        Assert.Same(first, found);
        map.Record(5, 1, second);
        Assert.True(map.TryGet(5, 1, out found));
        Assert.Same(second, found);
        Assert.False(map.TryGet(6, 1, out _));
        // Without these calls the collector could take a wrapper before its last look-up and make
        // the test fail at random.
        GC.KeepAlive(first);
        GC.KeepAlive(second);
    }

    [Fact]
    public void Wrappers_of_one_key_and_different_signatures_are_kept_apart()
    {
        var map = new LuaWrapperMap();
        var noArguments = new Wrapper();
        var oneInt = new Wrapper();
        map.Record(5, 1, noArguments);
        map.Record(5, 2, oneInt);
        Assert.True(map.TryGet(5, 1, out var found));
        Assert.Same(noArguments, found);
        Assert.True(map.TryGet(5, 2, out found));
        Assert.Same(oneInt, found);
        GC.KeepAlive(noArguments);
        GC.KeepAlive(oneInt);
    }

    [Fact]
    public void A_collected_wrapper_leaves_a_dead_entry_that_its_look_up_removes()
    {
        var map = new LuaWrapperMap();
        RecordGarbage(map, 9);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Collection alone doesn't shrink the map: the dead entry counts until a look-up meets it.
        Assert.Equal(1, map.Count);
        Assert.False(map.TryGet(9, 1, out var found));
        Assert.Null(found);
        Assert.Equal(0, map.Count);
    }

    /// <summary>
    /// Kept out of line so that no reference to the new wrapper lingers in the test method's frame,
    /// which could keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RecordGarbage(LuaWrapperMap map, long key) => map.Record(key, 1, new Wrapper());
}
