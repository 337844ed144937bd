/*
 * Checks the callback types that DelegateFactory can turn Lua functions into, by running most
 * tests once per index into its table. The naming tests compare the entries with spelled-out names
 * and with NameRule. The calling tests build a delegate through CreateDelegate, invoke it by
 * reflection with arguments from CallbackSamples, and read back what the Lua side stored in the
 * global "received". The last test goes the other way: a script calls the constructor found under
 * the entry's module, and the Push_ and Check_ members must then accept the resulting object.
 */
using System.Reflection;
using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>Every one of the 118 callback types: names, conversion, typed call and result, push, check, nil forms, constructor.</summary>
public sealed class CallbackTypeTests : BridgeTest
{
    /// <summary>
    /// Yields table indexes rather than types, so one number selects the same type in CallbackTypes
    /// and in Entries. That works only while both lists have the same order, which the last
    /// assertion of the first test holds in place.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < DelegateFactory.CallbackTypes.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void The_table_holds_118_types_each_registered_once_even_after_registering_again()
    {
        // Registration has to be repeatable: this explicit call must leave 118 registered types,
        // not add them a second time.
        DelegateFactory.Register();
        Assert.Equal(118, DelegateFactory.CallbackTypes.Count);
        Assert.Equal(118, DelegateFactory.RegisteredCount);
        Assert.Equal(118, DelegateFactory.CallbackTypes.Distinct().Count());
        Assert.Equal(DelegateFactory.CallbackTypes, DelegateFactory.Entries.Select(e => e.Type));
    }

    /// <summary>
    /// The rows fix results by hand, so a mistake shared by NameRule and the table would still
    /// show. Row 4 turns Action&lt;int&gt; into module "System" and constructor "Action_int"; in
    /// row 79 the list argument brings its whole namespace and its own argument into the name.
    /// </summary>
    [Theory]
    [InlineData(71, "DelegateDefine_ReturnCallback_bool_Lumo_UI_RepeatClick_int", "DelegateDefine", "ReturnCallback_bool_Lumo_UI_RepeatClick_int")]
    [InlineData(0, "System_Action", "System", "Action")]
    [InlineData(4, "System_Action_int", "System", "Action_int")]
    [InlineData(11, "System_Func_Lumo_UI_ListView_int_Lumo_UI_ListViewItem", "System", "Func_Lumo_UI_ListView_int_Lumo_UI_ListViewItem")]
    [InlineData(79, "System_Action_System_Collections_Generic_List_Engine_Gestures_Finger", "System", "Action_System_Collections_Generic_List_Engine_Gestures_Finger")]
    [InlineData(98, "System_Action_Lumo_TilvaneGame_ClearInfos", "System", "Action_Lumo_TilvaneGame_ClearInfos")]
    [InlineData(53, "Engine_Application_LogCallback", "Engine.Application", "LogCallback")]
    [InlineData(117, "System_Action_Veltro_UI_TListView_ListViewLoadMoreState", "System", "Action_Veltro_UI_TListView_ListViewLoadMoreState")]
    public void Names_follow_the_rule_as_spelled_out(int number, string name, string module, string constructor)
    {
        var entry = DelegateFactory.Entries[number];
        Assert.Equal((name, module, constructor), (entry.Name, entry.Module, entry.ConstructorName));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Names_and_per_type_members_follow_the_rule(int number)
    {
        var entry = DelegateFactory.Entries[number];
        Assert.Equal(NameRule.RegistrationName(entry.Type), entry.Name);
        Assert.Equal(NameRule.Module(entry.Type), entry.Module);
        Assert.Equal(NameRule.ConstructorName(entry.Type), entry.ConstructorName);
        var members = typeof(DelegateFactory);
        Assert.NotNull(members.GetMethod(entry.Name, BindingFlags.Public | BindingFlags.Instance));
        Assert.NotNull(members.GetMethod("Check_" + entry.Name, BindingFlags.Public | BindingFlags.Static));
        Assert.NotNull(members.GetMethod("Push_" + entry.Name, BindingFlags.Public | BindingFlags.Static));
        // This lookup finds public nested types only, so the wrapper class must be public as well
        // as carry the "_Event" suffix.
        var wrapper = members.GetNestedType(entry.Name + "_Event");
        Assert.NotNull(wrapper);
        Assert.True(typeof(LuaDelegate).IsAssignableFrom(wrapper));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_Lua_function_gets_typed_arguments_and_gives_a_typed_result(int number)
    {
        var type = DelegateFactory.CallbackTypes[number];
        var invoke = type.GetMethod("Invoke")!;
        var arguments = invoke.GetParameters().Select(p => CallbackSamples.Argument(p.ParameterType, Engine)).ToArray();
        var (resultLua, expected) = invoke.ReturnType == typeof(void) ? ("nil", null) : CallbackSamples.Result(invoke.ReturnType, State, Engine);
        // The argument count is taken with select('#', ...) because a nil argument would make the
        // length of the table unreliable. The chunk returns the sample literal, whose host value
        // is kept in "expected".
        using var function = Function($"function(...) received = {{n = select('#', ...), ...}} return {resultLua} end");

        var callback = DelegateFactory.CreateDelegate(type, function);
        Assert.IsType(type, callback);
        int top = State.Stack.Top;
        var result = callback.DynamicInvoke(arguments);

        // An invocation must leave the Lua stack at the height it had before, whatever number of
        // arguments and results passed over it.
        Assert.Equal(top, State.Stack.Top);
        Assert.Equal((double)arguments.Length, Lua("return received.n"));
        // Lua stores the varargs from key 1, so host argument 0 is read back as received[1].
        for (int i = 0; i < arguments.Length; i++)
            CallbackSamples.AssertReceived(invoke.GetParameters()[i].ParameterType, arguments[i], Lua($"return received[{i + 1}]"));
        // A boxed value is a new object on each boxing, so value types and strings are compared by
        // content. Other results must be the very same object; for a void callback both sides are
        // null and Assert.Same passes.
        if (expected is float or double or char or int or uint or long or ulong or bool or string or ValueType) Assert.Equal(expected, result);
        else Assert.Same(expected, result);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_self_form_passes_the_table_first(int number)
    {
        var type = DelegateFactory.CallbackTypes[number];
        var invoke = type.GetMethod("Invoke")!;
        var arguments = invoke.GetParameters().Select(p => CallbackSamples.Argument(p.ParameterType, Engine)).ToArray();
        var (resultLua, _) = invoke.ReturnType == typeof(void) ? ("nil", null) : CallbackSamples.Result(invoke.ReturnType, State, Engine);
        using var function = Function($"function(self, ...) received = {{self = self, n = select('#', ...)}} return {resultLua} end");
        using var self = Table("{ name = 'me' }");

        // The table takes the "self" parameter and is left out of the varargs, so "n" still equals
        // the delegate's own number of arguments.
        DelegateFactory.CreateDelegate(type, function, self).DynamicInvoke(arguments);

        Assert.Equal("me", Lua("return received.self.name"));
        Assert.Equal((double)arguments.Length, Lua("return received.n"));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Nil_gives_one_shared_no_op_that_returns_the_zero_value(int number)
    {
        var type = DelegateFactory.CallbackTypes[number];
        var invoke = type.GetMethod("Invoke")!;
        var arguments = invoke.GetParameters().Select(p => CallbackSamples.Argument(p.ParameterType, Engine)).ToArray();
        using var released = Function("function() end");
        released.Release();

        // A null function, a null function with a null self, and a function whose handle was
        // already released must all lead to one cached delegate for the type.
        var first = DelegateFactory.CreateDelegate(type, null);
        Assert.Same(first, DelegateFactory.CreateDelegate(type, null, null));
        Assert.Same(first, DelegateFactory.CreateDelegate(type, released));
        var result = first.DynamicInvoke(arguments);
        // typeof(void) counts as a value type but has no instance to create, so it is ruled out
        // first. A bool callback thus expects false, a void or reference one null.
        var zero = invoke.ReturnType.IsValueType && invoke.ReturnType != typeof(void) ? Activator.CreateInstance(invoke.ReturnType) : null;
        Assert.Equal(zero, result);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Push_check_and_constructor_agree_on_the_callback_object(int number)
    {
        var entry = DelegateFactory.Entries[number];
        // The remainder wraps the last index round: with 118 entries, number 117 is paired with
        // entry 0, so a different type is at hand for each number.
        var other = DelegateFactory.Entries[(number + 1) % DelegateFactory.Entries.Count];
        var push = typeof(DelegateFactory).GetMethod("Push_" + entry.Name)!;
        var check = typeof(DelegateFactory).GetMethod("Check_" + entry.Name)!;
        // Puts the value of a Lua expression on top of the stack, asks the type's Check_ method
        // about index -1, and pops it again so that successive probes do not pile up.
        bool Check(string lua)
        {
            State.DoString("probe = " + lua);
            State.Stack.GetGlobal("probe");
            var answer = (bool)check.Invoke(null, [State.Stack, -1])!;
            State.Stack.Pop();
            return answer;
        }

        // A type with neither namespace nor enclosing class has an empty module, and its
        // constructor is then addressed without a leading dot.
        var path = entry.Module.Length == 0 ? entry.ConstructorName : entry.Module + "." + entry.ConstructorName;
        State.DoString($"made = {path}(function() end) made_other = {(other.Module.Length == 0 ? "" : other.Module + ".")}{other.ConstructorName}(function() end)");
        var made = State.GetValue("made");
        Assert.IsType(entry.Type, made);

        // Nil passes as an absent callback. A bare Lua function fails although the constructor
        // takes one, because the check asks for a finished callback object of exactly this type.
        Assert.True(Check("nil"));
        Assert.False(Check("function() end"));
        Assert.False(Check("{}"));
        Assert.True(Check("made"));
        Assert.False(Check("made_other"));
        // a callback object whose host object is gone no longer says what it was
        Assert.True(Check("(function() local gone = made_other getmetatable(gone).__gc(gone) return gone end)()"));

        // Pushing must hand Lua the same host object, not a copy or a new wrapper, and a null
        // callback must arrive as nil. Each push is popped before the next.
        push.Invoke(null, [State.Stack, made]);
        Assert.Same(made, State.Stack.ToObject(-1));
        State.Stack.Pop();
        push.Invoke(null, [State.Stack, null]);
        Assert.True(State.Stack.IsNil(-1));
        State.Stack.Pop();
    }
}
