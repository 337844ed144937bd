using TestSupport;

namespace Engine.Tests.Window;

/// <summary>The lock that keeps window tests of different test processes off one screen at the same time.</summary>
public class DisplayLockTests
{
    [Fact]
    public void A_held_display_keeps_every_other_holder_out_until_it_is_let_go()
    {
        var display = "lock-test-" + Guid.NewGuid().ToString("N") + ":7";
        try
        {
            using (new DisplayLock(display, TimeSpan.Zero))
            {
                Assert.Throws<TimeoutException>(() => new DisplayLock(display + ".0", TimeSpan.Zero));
                // What another process meets: the file's exclusive lock.
                Assert.Throws<IOException>(() => new FileStream(DisplayLock.PathFor(display), FileMode.Open, FileAccess.ReadWrite, FileShare.None));
            }
            using (new DisplayLock(display, TimeSpan.Zero)) { }
        }
        finally
        {
            File.Delete(DisplayLock.PathFor(display));
        }
    }
}
