using Engine;

namespace Client.Tests.Foundation;

/// <summary>A fresh engine with the scheduler initialised, and a journal of "name@frame" entries.</summary>
public abstract class SchedulerTest : ClientTest
{
    protected SchedulerTest()
    {
        MainThread.Initialize();
    }

    protected List<string> Journal { get; } = new();

    protected int Frame => Engine.Clock.FrameCount;

    /// <summary>An action that notes its name and the frame it ran in.</summary>
    protected Action Note(string name) => () => Journal.Add(name + "@" + Frame);

    /// <summary>Sets the time scale from a text "0", "0.5", ...</summary>
    protected void Scale(float value) => Engine.Clock.TimeScale = value;
}
