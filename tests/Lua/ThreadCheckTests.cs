#if DEBUG
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Debug builds catch a state used from a thread other than the one that made it (release builds leave the check out).</summary>
public sealed class ThreadCheckTests
{
    [Fact]
    public void A_state_used_from_another_thread_fails_the_check_and_stays_usable_on_its_own()
    {
        var state = new LuaState();
        try
        {
            Exception? seen = null;
            var other = new Thread(() =>
            {
                try { state.FullCollect(); }
                catch (Exception e) { seen = e; }
            });
            other.Start();
            other.Join();

            Assert.NotNull(seen);
            Assert.Contains("a Lua state is used from a thread other than its own", seen.Message);
            state.DoString("x = 1 + 1");
            Assert.Equal(2.0, state.GetValue("x"));
        }
        finally
        {
            state.Close();
        }
    }
}
#endif
