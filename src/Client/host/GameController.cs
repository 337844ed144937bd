using System.Collections;
using AssetLoad;
using Config;
using Engine;
using Logger;
using Lumo.UI;

/// <summary>
/// The start-up object: the component on the scene object "GameController" that the launcher creates once per
/// run, right after the loading view "InitView". On its first frame it starts the script archive's load and the
/// start-up routine (asset index, loading bar, default icon set, logger, SDK bridge when switched on, Lua
/// state once the archive is open, scripts once the icon set is in); from then on it forwards every frame,
/// quit, pause and focus to the scripts and closes the log file when it is destroyed. Not exported to the
/// scripts.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>The name of the scene object that carries the start-up component.</summary>
    public const string ObjectName = "GameController";

    /// <summary>How long after its request the scripts wait for the default icon set, in seconds of real time, before they start without it.</summary>
    public const double IconSetWaitSeconds = 10;

    private const int FrameRate = 60;

    /// <summary>True once the scripts have been started.</summary>
    public bool ScriptsStarted { get; private set; }

    /// <summary>True once the start-up routine has ended: the scripts started, or start-up stopped at a failure (logged).</summary>
    public bool StartUpEnded { get; private set; }

    /// <summary>Makes the scene object "GameController" with its start-up component; its first frame starts the client.</summary>
    public static GameController Create() => new SceneObject(ObjectName).AddComponent<GameController>();

    /// <inheritdoc />
    protected override void Awake() => MainThread.Initialize();

    /// <inheritdoc />
    protected override void Start()
    {
        LoggerManager.Log("GameController Start", LOG_TYPE.LOG_NORMAL);
        Tools.SetFrameRate(FrameRate);
        Engine.RunInBackground = true;
        SceneObject.KeepAcrossSceneLoads();
        StartRoutine(LoadAssetManager.Instance.InitLuaAsync());
        StartRoutine(InitGame());
    }

    // The bar's three host steps are one end of frame apart; the two waits order the archive and the icon set,
    // which load beside the routine and may finish in either order.
    private IEnumerator InitGame()
    {
        // Ended however it ends: the scripts started, a load that failed, or an error of any step (the index,
        // the SDK bridge, the state, the scripts), which the engine reports.
        try
        {
            var iconSetLoaded = false;
            var assets = LoadAssetManager.Instance;
            assets.InitSync();
            if (!IsAlive(LaunchProgress.Instance)) Engine.Log.Warning("GameController: there is no loading view; start-up goes on without its bar");
            ShowProgress(0.1f);
            yield return Wait.EndOfFrame;

            var clock = Engine.Clock.TimeProvider;
            var iconSetRequested = clock.GetTimestamp();
            TRichTextUtility.LoadDefaultIconDefineAsync(() => iconSetLoaded = true);
            yield return Wait.EndOfFrame;

            ShowProgress(0.2f);
            LoggerManager.Init();
            yield return Wait.EndOfFrame;

            ShowProgress(0.25f);
            if (ConfigManager.Instance.IS_SDK_LOGIN) SDKManager.Instance.Init();

            while (!assets.isLuaInited)
            {
                if (assets.isLuaLoadFailed)
                {
                    LoggerManager.Log("GameController: the script archive did not load; the scripts cannot start", LOG_TYPE.LOG_ERROR);
                    yield break;
                }
                yield return null;
            }

            MyLuaManager.Instance.InitLuaEnvironment(this);

            while (!iconSetLoaded)
            {
                if (clock.GetElapsedTime(iconSetRequested).TotalSeconds >= IconSetWaitSeconds)
                {
                    LoggerManager.Log("GameController: the default icon set " + TRichTextUtility.DefaultIconDefinePath + " did not arrive within "
                        + IconSetWaitSeconds + " s; the scripts start without it", LOG_TYPE.LOG_ERROR);
                    break;
                }
                yield return null;
            }

            MyLuaManager.Instance.StartLua();
            ScriptsStarted = true;
        }
        finally
        {
            StartUpEnded = true;
        }
    }

    // Without a loading view there is no bar to move; start-up goes on all the same.
    private static void ShowProgress(float value)
    {
        var bar = LaunchProgress.Instance;
        if (IsAlive(bar)) bar!.ShowProgressBar(value);
    }

    /// <inheritdoc />
    protected override void Update() => MyLuaManager.Instance.ListenToFrameUpdate();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => MyLuaManager.Instance.QuitGame();

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => MyLuaManager.Instance.OnApplicationPause(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => MyLuaManager.Instance.OnApplicationFocus(focused);

    /// <inheritdoc />
    protected override void OnDestroy() => LoggerManager.OnDestroy();
}
