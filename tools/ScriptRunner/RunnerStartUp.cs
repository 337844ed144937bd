using Engine;

namespace ScriptRunner;

/// <summary>The run's start-up object, as the client's: the scripts' waits resume on it, and it forwards every frame, quit, pause and focus to the host.</summary>
public sealed class RunnerStartUp : Behaviour
{
    /// <inheritdoc />
    protected override void Update() => MyLuaManager.Instance.ListenToFrameUpdate();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => MyLuaManager.Instance.QuitGame();

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => MyLuaManager.Instance.OnApplicationPause(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => MyLuaManager.Instance.OnApplicationFocus(focused);
}
