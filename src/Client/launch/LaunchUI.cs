using System.Collections;
using System.Globalization;
using System.Text;
using Analytics;
using Engine;
using Engine.Assets;
using Engine.Services;
using Engine.UI;
using Logger;

namespace Launch;

/// <summary>
/// The launch screen, the component of the launch scene and the first code of the client that runs. It starts
/// the scheduler, the launcher and the logger, shows the splash for <see cref="SplashSeconds"/> while the
/// version check runs, shows the panel of each outcome of the check and the download's progress, speed and
/// remaining time, and once the game may start it instantiates the built-in loading view and creates the
/// start-up object. When every download is done it destroys itself, and with it the launcher and the
/// downloader. Its parts are authored in the launch scene; the code only shows, hides and fills them. Main
/// thread only.
/// </summary>
public sealed class LaunchUI : Behaviour
{
    /// <summary>How long the splash shows, in seconds of game time.</summary>
    public const float SplashSeconds = 2f;

    /// <summary>The built-in template of the loading view the start-up sequence drives.</summary>
    public const string InitViewName = "InitView";

    /// <summary>The chosen version's address (for a package update, the one opened for the user).</summary>
    public static string? apk_url;

    /// <summary>The chosen version's code; empty until one is chosen.</summary>
    public static string? lastVersion = "";

    /// <summary>The root of the update panels.</summary>
    public SceneObject? uiCenter;

    /// <summary>One panel per style, in the order WAIT, UPDATE, RETRY, FORCE, OPTIONS.</summary>
    public List<SceneObject> styles = new();

    /// <summary>The progress bar group.</summary>
    public SceneObject? barTrans;

    /// <summary>The filled bar of the progress; carries the fill easing.</summary>
    public Image? bar;

    /// <summary>The percentage.</summary>
    public Text? proText;

    /// <summary>The size, speed and remaining time line.</summary>
    public Text? barText;

    /// <summary>The update size line of the UPDATE panel.</summary>
    public Text? showText;

    /// <summary>The already-downloaded line of the UPDATE panel.</summary>
    public Text? curText;

    /// <summary>The new-version line of the UPDATE panel.</summary>
    public Text? versionNameText;

    /// <summary>The two-button group, shown for OPTIONS.</summary>
    public SceneObject? btnTrans;

    /// <summary>The single OK button, shown for UPDATE, RETRY and FORCE.</summary>
    public Button? oneSureBtn;

    /// <summary>The OK button of the two-button group.</summary>
    public Button? sureBtn;

    /// <summary>The cancel button of the two-button group.</summary>
    public Button? cancelBtn;

    /// <summary>The splash picture; may be absent.</summary>
    public SceneObject? splash;

    /// <summary>The style last shown.</summary>
    public LAUNCH_STYLE curStyle;

    private string sizeTxt = "";
    private Action? splashComplete;
    private bool splashEnd;
    private SceneObject? launchMgrGo;
    private LaunchManager? launcher;
    private bool done;

    private EngineLog Log => Engine.Log;

    /// <summary>Starts the scheduler and the launcher, attaches to the launcher, starts the splash and the version check, then the logger.</summary>
    protected override void Awake()
    {
        MainThread.Initialize();
        launcher = LaunchManager.Instance;
        launchMgrGo = launcher.SceneObject;
        AttachHandlers();
        StartRoutine(Splash());
        InitUi();
        LoggerManager.Init();
    }

    /// <summary>Attaches the handlers again, each once.</summary>
    protected override void OnEnable() => AttachHandlers();

    /// <summary>Starts the analytics reporter on the screen's first frame.</summary>
    protected override void Start() => AnalyticsUtil.StartAnalytics();

    /// <summary>Goes, with the launcher and the downloader, once every download is done and the start-up object exists.</summary>
    protected override void Update()
    {
        if (LaunchTool.isAllDone && done) Destroy(SceneObject);
    }

    /// <summary>Detaches from the launcher and destroys its object, which disposes the downloader.</summary>
    protected override void OnDestroy()
    {
        oneSureBtn?.OnClick.RemoveListener(OnClickSure);
        sureBtn?.OnClick.RemoveListener(OnClickSure);
        cancelBtn?.OnClick.RemoveListener(OnClickCancel);
        if (launchMgrGo is null) return;
        DetachHandlers();
        Destroy(launchMgrGo);
        launchMgrGo = null;
        launcher = null;
    }

    /// <summary>Shows the panel of <paramref name="style"/>, or for NORMAL none, and goes on to the game once the splash is over.</summary>
    public void ShowUiByStyle(LAUNCH_STYLE style)
    {
        InitUi();
        curStyle = style;
        switch (style)
        {
            case LAUNCH_STYLE.NORMAL:
                Show(btnTrans, false);
                Show(oneSureBtn, false);
                if (splashEnd)
                {
                    NormalComplete();
                }
                else
                {
                    splashComplete = NormalComplete;
                }
                return;
            case LAUNCH_STYLE.WAIT:
                Show(btnTrans, false);
                Show(oneSureBtn, false);
                break;
            case LAUNCH_STYLE.UPDATE:
                ShowUpdatePanel();
                break;
            case LAUNCH_STYLE.RETRY:
            case LAUNCH_STYLE.FORCE:
                Show(btnTrans, false);
                Show(oneSureBtn, true);
                break;
            case LAUNCH_STYLE.OPTIONS:
                Show(btnTrans, true);
                Show(oneSureBtn, false);
                break;
        }
        Show(uiCenter, true);
        var index = (int)style - 1;
        if (index >= 0 && index < styles.Count) Show(styles[index], true);
        // On a local-area network the update costs the user nothing, so it starts without asking.
        if (style == LAUNCH_STYLE.UPDATE && Engine.Services.Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork)
            OnClickSure();
    }

    /// <summary>Eases the bar toward <paramref name="progress"/> (0 to 1) and shows it as a whole percentage.</summary>
    public void UpdateProgress(float progress)
    {
        bar?.E_SetProgress(progress);
        SetText(proText, ((int)(progress * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>Shows the update's size, the download speed (bytes a second) and the remaining time (seconds).</summary>
    public void UpdateSpeedTime(int speed, int seconds)
    {
        var line = new StringBuilder();
        line.Append("本次下载").Append(sizeTxt);
        line.Append(",下载速度").Append(LaunchTool.LengthToStrMB(speed)).Append("/s");
        line.Append("预计剩余时间");
        if (seconds >= 3600) line.Append(Number(seconds / 3600)).Append("小时");
        var minutes = seconds % 3600 / 60;
        if (minutes > 0) line.Append(Number(minutes)).Append("分钟");
        line.Append(Number(seconds % 60)).Append('秒');
        SetText(barText, line.ToString());
    }

    /// <summary>Every level-0 file and the switch file are in: the game may start.</summary>
    public void UpdateSuccess()
    {
        ShowUiByStyle(LAUNCH_STYLE.NORMAL);
        AnalyticsUtil.EventTrack2("hot_update_success", null);
    }

    /// <summary>OK: starts or restarts the download, or offers the package's address.</summary>
    public void OnClickSure()
    {
        switch (curStyle)
        {
            case LAUNCH_STYLE.UPDATE:
            case LAUNCH_STYLE.RETRY:
                Launcher?.StartUpdate();
                InitUi();
                Show(barTrans, true);
                UpdateProgress(0f);
                break;
            case LAUNCH_STYLE.FORCE:
            case LAUNCH_STYLE.OPTIONS:
                Log.Info("临时处理为打开一个URL，正式效果应该是按照运营要求跳转");
                OpenPackageAddress();
                break;
        }
    }

    /// <summary>Cancel: a declined update or package offer starts the game with what is installed.</summary>
    public void OnClickCancel()
    {
        if (curStyle is LAUNCH_STYLE.UPDATE or LAUNCH_STYLE.OPTIONS) ShowUiByStyle(LAUNCH_STYLE.NORMAL);
    }

    private LaunchManager? Launcher => IsAlive(launcher) ? launcher : null;

    private IEnumerator Splash()
    {
        oneSureBtn?.OnClick.AddListener(OnClickSure);
        sureBtn?.OnClick.AddListener(OnClickSure);
        cancelBtn?.OnClick.AddListener(OnClickCancel);
        Launcher?.CheckResVersion();
        Show(splash, true);
        yield return new WaitSeconds(SplashSeconds);

        Show(splash, false);
        splashEnd = true;
        LoggerManager.Log("闪屏结束，splashComplete is null" + (splashComplete is null ? "True" : "False"), LOG_TYPE.LOG_NORMAL);
        var pending = splashComplete;
        splashComplete = null;
        pending?.Invoke();
    }

    private void ShowUpdatePanel()
    {
        Show(btnTrans, false);
        Show(oneSureBtn, true);
        Show(showText, true);
        Show(curText, false);
        var finished = Launcher?.GetFinishLength() ?? 0;
        if (finished > 0)
        {
            Show(curText, true);
            SetText(curText, "已经下载：" + LaunchTool.LengthToStrMB(finished));
        }
        SetText(versionNameText, "发现新版本" + lastVersion);
        sizeTxt = LaunchTool.LengthToStrMB(Launcher?.maxLength ?? 0);
        SetText(showText, string.Format(CultureInfo.InvariantCulture, "本次版本更新大小为<color=#DD7D00>{0}</color>，点击确定下载更新", sizeTxt));
    }

    // Runs once per screen: a NORMAL after the hand-over (an update raised again after a retry) makes nothing.
    private void NormalComplete()
    {
        if (done) return;
        LoggerManager.Log("加载GameController", LOG_TYPE.LOG_NORMAL);
        if (Launcher is { NeedDownloadCount: 0 } idle)
        {
            LaunchTool.isAllDone = true;
            idle.ClearLaunch();
        }
        var view = BuiltInResources.Load<Template>(InitViewName);
        if (view is null)
        {
            Log.Error("the built-in resources hold no " + InitViewName + "; the game cannot start");
            return;
        }
        view.Instantiate(SceneObject.Parent);
        GameController.Create();
        done = true;
    }

    // The address comes from the versions file on the network: only a web address goes to the opener, which
    // starts the browser without a shell.
    private void OpenPackageAddress()
    {
        if (string.IsNullOrEmpty(apk_url)) return;
        if (!UrlPolicy.IsOpenable(apk_url))
        {
            Log.Warning("the package address is not an absolute http or https address and is not opened: " + apk_url);
            return;
        }
        Engine.Services.OpenUrl(apk_url);
    }

    // Hides every panel part.
    private void InitUi()
    {
        Show(uiCenter, false);
        Show(barTrans, false);
        Show(oneSureBtn, false);
        Show(btnTrans, false);
        foreach (var panel in styles) Show(panel, false);
    }

    private void AttachHandlers()
    {
        var target = Launcher;
        if (target is null) return;
        DetachHandlers();
        target.ShowUi += ShowUiByStyle;
        target.UpdatePorgress += UpdateProgress;
        target.UpdateSpeedTime += UpdateSpeedTime;
        target.UpdateSuccess += UpdateSuccess;
    }

    private void DetachHandlers()
    {
        var target = Launcher;
        if (target is null) return;
        target.ShowUi -= ShowUiByStyle;
        target.UpdatePorgress -= UpdateProgress;
        target.UpdateSpeedTime -= UpdateSpeedTime;
        target.UpdateSuccess -= UpdateSuccess;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (IsAlive(text)) text!.TextValue = value;
    }

    private static void Show(SceneObject? node, bool visible)
    {
        if (IsAlive(node)) node!.SetActive(visible);
    }

    private static void Show(Component? part, bool visible)
    {
        if (IsAlive(part)) part!.SceneObject.SetActive(visible);
    }

    /// <summary>Forgets the chosen version, as a new run would.</summary>
    internal static void ResetVersionForTests()
    {
        apk_url = null;
        lastVersion = "";
    }
}
