using Engine;

namespace Client.Tests.Host;

/// <summary>A fresh engine with a <see cref="ScriptHost"/> over the test's folders, and the runtime's log lines as the engine's log receives them.</summary>
public abstract class HostTest : ClientTest
{
    protected HostTest() => Scripts = ScriptHost.InTempDir(TempDir, PackagedDir);

    protected ScriptHost Scripts { get; }

    /// <summary>The engine's information messages, which carry the runtime's log.</summary>
    protected List<string> Infos => Logged.Where(e => e.Kind == LogKind.Message).Select(e => e.Text).ToList();

    /// <summary>The look-up's line for a function the scripts lack, at the test clock's local time.</summary>
    protected static string MissLine(string name) => "[07:08:09.000] Lua function " + name + " not exists";
}
