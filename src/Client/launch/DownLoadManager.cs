using Analytics;
using Engine;
using Engine.Services;
using Logger;

namespace Launch;

/// <summary>
/// The hot-update downloader: fetches the changed files of a resource update into the persistent "AllRes"
/// by priority (level 0 before the game may start, level 1 before the scripts hear that the resources are
/// complete, the rest in the background), several at once. It stores the finished files so that an
/// interrupted update resumes, re-queues failures, reports progress, speed and a lost network to the
/// launcher, fetches the switch file once level 0 is in, and stores the server's listing last. Lives on
/// its own scene object "DownLoadManager"; a per-frame step and one routine per file, main thread only.
/// </summary>
public sealed class DownLoadManager : Behaviour
{
    /// <summary>The name of the downloader's scene object.</summary>
    public const string ObjectName = "DownLoadManager";

    /// <summary>The stored preference holding the finished list as a JSON array; the empty text means none.</summary>
    public const string DOWN_FINISH_KEY = "DOWN_FINISH_KEY";

    /// <summary>Queue passes made silently; every further pass of failures is reported.</summary>
    public const int maxTryDownNun = 3;

    /// <summary>The limit of parallel downloads once level 0 is in.</summary>
    public const int MaxTasksAfterLevel0 = 10;

    /// <summary>The limit of parallel level-0 downloads.</summary>
    public const int MaxLevel0Tasks = 8;

    /// <summary>The notification the scripts get once every level-1 file is in place.</summary>
    public const string GAME_INIT_COMPLETED = "Game_Init_Completed";

    private static readonly object?[] GameInitCompleted = [GAME_INIT_COMPLETED];

    /// <summary>The limit of parallel downloads, shared by every instance.</summary>
    public static int maxSyncTaskNum;

    private static DownLoadManager? instance;

    /// <summary>Queued entries, in ascending level.</summary>
    public List<ResFileInfo> waitingItems = new();

    /// <summary>Downloads under way.</summary>
    public List<ResFileInfo> loadingItems = new();

    /// <summary>Files written, those of the stored resume list included.</summary>
    public List<ResFileInfo> finishItems = new();

    /// <summary>Failed files of level 1 and above, parked until the rest is done.</summary>
    public List<ResFileInfo> errorItems = new();

    /// <summary>The persistent folder followed by "/AllRes/".</summary>
    public string saveRoot = "";

    /// <summary>The update's base address on the content server (ends in "/").</summary>
    public string downUrl = "";

    /// <summary>The files of the update: queued at <see cref="Init"/> plus already finished.</summary>
    public int totalTaskNum;

    /// <summary>How many times files were queued; never reset.</summary>
    public int curTryDownNum;

    /// <summary>The size of the finished list when the resume list was last stored.</summary>
    public int curFinish;

    /// <summary>Level-0 files still to finish.</summary>
    public int levelRes0Count;

    /// <summary>Level-1 files still to finish.</summary>
    public int levelRes1Count;

    /// <summary>The total bytes to download; each <see cref="Init"/> adds what it queues.</summary>
    public long maxLength;

    /// <summary>The total length of the files this downloader finished.</summary>
    public long curLength;

    /// <summary>The bytes this downloader actually wrote.</summary>
    public long curProgress;

    /// <summary><see cref="curProgress"/> at the last speed report.</summary>
    public long timeLength;

    /// <summary>The whole second of the last speed report.</summary>
    public int curTime = 1000;

    /// <summary>Whether a speed report was made.</summary>
    public bool isSart;

    /// <summary>The frame-clock time the network was first seen unreachable; -1 while reachable.</summary>
    public float off_internet_time = -1;

    /// <summary>Whether the per-frame step works.</summary>
    public bool isDown;

    /// <summary>Whether "res_config.txt" has been fetched.</summary>
    public bool downResConfig;

    /// <summary>Whether the listing was fetched before the switch file.</summary>
    public bool delayClearDown;

    private readonly RetryBackoff _backoff = new();
    private readonly List<DownUnit> _running = new();
    private readonly HashSet<string> _fetchingLast = new(StringComparer.Ordinal);
    private bool _tornDown;

    /// <summary>The downloader; made on its own scene object when there is none.</summary>
    public static DownLoadManager Instance
    {
        get
        {
            if (IsAlive(instance)) return instance!;
            instance = new SceneObject(ObjectName).AddComponent<DownLoadManager>();
            return instance;
        }
    }

    /// <summary>The downloader if one lives, without making one.</summary>
    internal static DownLoadManager? Current => IsAlive(instance) ? instance : null;

    private static EngineLog Log => GameEngine.Current.Log;

    private static DeviceServices Services => GameEngine.Current.Services;

    /// <summary>Destroys the downloader's object, if any, with its downloads, and forgets it.</summary>
    public static void Dispose()
    {
        if (!IsAlive(instance)) return;
        var downloader = instance!;
        instance = null;
        downloader.TearDown();
        Destroy(downloader.SceneObject);
    }

    /// <summary>Whether the asset loader must still wait for the archive at <paramref name="archive"/> (below "assetbundle/"); a queued or parked archive is pulled forward when the downloads leave room.</summary>
    public static bool IsLoadingAssetBundle(string archive)
    {
        if (LaunchTool.isAllDone || !IsAlive(instance)) return false;
        var downloader = instance!;
        var path = GamePath.RES_ASSETBUNDLE_ROOT + "/" + archive;
        var waiting = downloader.waitingItems.FindIndex(e => e.path == path);
        if (waiting >= 0)
        {
            if (downloader.TaskCanJumpQueue())
            {
                LoggerManager.Print("资源排队中，立即插队下载, path=" + path);
                var item = downloader.waitingItems[waiting];
                downloader.waitingItems.RemoveAt(waiting);
                downloader.TaskStart(item);
            }
            return true;
        }
        var parked = downloader.errorItems.FindIndex(e => e.path == path);
        if (parked >= 0)
        {
            if (downloader.TaskCanJumpQueue())
            {
                LoggerManager.Print("资源下载失败过，立即插队重新下载, path=" + path);
                var item = downloader.errorItems[parked];
                downloader.errorItems.RemoveAt(parked);
                downloader.TaskStart(item);
            }
            return true;
        }
        return downloader.loadingItems.Exists(e => e.path == path);
    }

    /// <summary>Reloads the finished list from the stored resume list (the same update resumes); an unreadable list counts as empty.</summary>
    public void SetFinishItems()
    {
        finishItems.Clear();
        var text = Services.Preferences.GetString(DOWN_FINISH_KEY);
        if (!string.IsNullOrEmpty(text))
        {
            if (LaunchJson.TryReadEntries(text, out var stored, out var error)) finishItems.AddRange(stored);
            else Log.Warning("the stored resume list is unreadable and counts as empty: " + error);
        }
        curFinish = finishItems.Count;
    }

    /// <summary>Empties the finished list and the stored resume list (a new update begins).</summary>
    public void ClearFinishItems()
    {
        finishItems.Clear();
        StoreFinishItems(empty: true);
    }

    /// <summary>
    /// Starts, or after a lost network restarts, the update of the files of <paramref name="list"/> from
    /// <paramref name="url"/>. Entries already finished are removed from the list itself.
    /// </summary>
    public void Init(string url, List<ResFileInfo> list)
    {
        if (!LaunchManager.IsResourceBase(url))
        {
            Log.Error("资源更新地址无效(应为以/结尾的http或https地址):" + url);
            return;
        }
        waitingItems.Clear();
        errorItems.Clear();
        saveRoot = Services.Folders.PersistentDataPath + "/" + GamePath.RES_ROOT + "/";
        Log.Info("本地保存目录:" + saveRoot);
        DropFinished(list);
        // After a restart the downloads still under way stay as they are and are not queued twice; they
        // still belong to the update and its counts. They stay in the launcher's list too: one that fails
        // later is parked or queued again, and a further restart empties those queues and refills them
        // from that list alone.
        var queue = list;
        if (loadingItems.Count > 0)
        {
            queue = new List<ResFileInfo>(list);
            foreach (var loading in loadingItems)
            {
                var index = queue.FindIndex(e => e.md5 == loading.md5 && e.path == loading.path);
                if (index >= 0) queue.RemoveAt(index);
            }
        }
        levelRes0Count = CountLevel(queue, 0) + CountLevel(loadingItems, 0);
        levelRes1Count = CountLevel(queue, 1) + CountLevel(loadingItems, 1);
        LaunchTool.finishAllRes0 = levelRes0Count == 0;
        LaunchTool.finishAllRes1 = levelRes1Count == 0;
        if (levelRes0Count > 0) maxSyncTaskNum = Math.Min(levelRes0Count, MaxLevel0Tasks);
        foreach (var item in queue) maxLength += item.length;

        AnalyticsUtil.EventTrack2("hot_update_launch", new Dictionary<string, object?>
        {
            ["total_size"] = Math.Round(maxLength / 1048576.0, 2, MidpointRounding.ToEven),
        });
        AnalyticsAPI.TimeEvent("hot_update_success");
        LoggerManager.Print(string.Format("本次需要下载文件数：{0},其中0级资源数:{1},1级资源数:{2},总大小:{3}",
            queue.Count, levelRes0Count, levelRes1Count, LaunchTool.LengthToStrMB(maxLength)));
        AnalyticsUtil.EventTrack2("hot_update_task", new Dictionary<string, object?>
        {
            ["resListCount"] = queue.Count,
            ["levelRes0Count"] = levelRes0Count,
            ["levelRes1Count"] = levelRes1Count,
        });

        totalTaskNum = queue.Count + finishItems.Count + loadingItems.Count;
        downUrl = url;
        LaunchTool.isAllDone = false;
        AddDownTask(queue);
        isDown = true;
        if (LaunchTool.finishAllRes0)
        {
            LoggerManager.Print("没有0级资源下载");
            maxSyncTaskNum = MaxTasksAfterLevel0;
            FetchLast(GamePath.RES_CONFIG);
        }
        if (LaunchTool.finishAllRes0 && LaunchTool.finishAllRes1)
        {
            LoggerManager.Print("没有1级资源下载");
            if (MyLuaManager.Instance.IfLuaStart) MyLuaManager.Instance.CallFunction(MyLuaManager.LUA_MSG_DISPATCH, GameInitCompleted);
        }
    }

    /// <summary>Queues the entries of <paramref name="list"/> (sorted in place by level) behind those waiting; from the fourth pass on, each pass is reported.</summary>
    public void AddDownTask(List<ResFileInfo> list)
    {
        // A stable sort keeps the listing's order within a level.
        var sorted = list.OrderBy(e => e.res_level).ToList();
        list.Clear();
        list.AddRange(sorted);
        if (curTryDownNum > maxTryDownNun)
        {
            Log.Error("已经尝试过3次重新下载还是下载失败");
            var paths = new System.Text.StringBuilder();
            foreach (var item in list) paths.Append(item.path).Append("  errorMsg:").Append(item.errorMsg).Append('&');
            AnalyticsUtil.EventTrack2("hot_update_failed", new Dictionary<string, object?>
            {
                ["failed_retry_count"] = curTryDownNum,
                ["paths"] = paths.ToString(),
            });
        }
        waitingItems.AddRange(list);
        curTryDownNum++;
    }

    /// <summary>Ends the update: sets <see cref="LaunchTool.isAllDone"/>, empties every list, stops the per-frame step and empties the stored resume list.</summary>
    public void ClearDown()
    {
        LaunchTool.isAllDone = true;
        waitingItems.Clear();
        loadingItems.Clear();
        finishItems.Clear();
        errorItems.Clear();
        isDown = false;
        StoreFinishItems(empty: true);
    }

    /// <summary>True when as many downloads run as the limit allows.</summary>
    public bool TaskIsBusy() => loadingItems.Count >= maxSyncTaskNum;

    /// <summary>True when an archive the asset loader waits for may start beside the running downloads.</summary>
    public bool TaskCanJumpQueue() => loadingItems.Count + 5 >= maxSyncTaskNum;

    /// <summary>Counts bytes written by a file's download.</summary>
    public void Progress(int bytes) => curProgress += bytes;

    /// <summary>Forgets the stored resume list (the downloads it described are gone).</summary>
    internal static void ForgetStoredProgress()
    {
        Current?.finishItems.Clear();
        Services.Preferences.SetString(DOWN_FINISH_KEY, "");
    }

    /// <summary>The per-frame step: starts at most one queued file, stores the resume list now and then, reports progress, speed and a lost network.</summary>
    protected override void Update()
    {
        if (!isDown) return;
        var network = Services.Network.Reachability;
        try
        {
            if (network != NetworkReachability.NotReachable && waitingItems.Count > 0 && !TaskIsBusy())
            {
                var item = waitingItems[0];
                waitingItems.RemoveAt(0);
                TaskStart(item);
                if (finishItems.Count >= curFinish + 5)
                {
                    curFinish = finishItems.Count;
                    StoreFinishItems(empty: false);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }

        var launcher = LaunchManager.Instance;
        if (launcher.UpdatePorgress is null) return;
        launcher.UpdatePorgress(ProgressFraction());

        var clock = Engine.Clock;
        var second = (int)clock.Time;
        if ((!isSart || second % 5 == 0) && second != curTime)
        {
            var window = curProgress - timeLength;
            var speed = window / 5;
            var remaining = window >= 5 ? (maxLength - curLength) / speed : 0;
            launcher.UpdateSpeedTime?.Invoke(ToInt(speed), ToInt(remaining));
            isSart = true;
            curTime = second;
            timeLength = curProgress;
        }

        if (network != NetworkReachability.NotReachable)
        {
            off_internet_time = -1;
        }
        else if (off_internet_time < 0)
        {
            off_internet_time = clock.Time;
        }
        else if (clock.Time - off_internet_time > 4 && launcher.ShowUi is not null)
        {
            launcher.ShowUi(LAUNCH_STYLE.RETRY);
        }
    }

    /// <summary>Keeps the resume list of an unfinished update and stops the downloads with the object.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        TearDown();
    }

    /// <summary>The share of the update finished, 0 to 1; 1 when there is nothing to download.</summary>
    private float ProgressFraction() => maxLength == 0 ? 1f : (float)curLength / (float)maxLength;

    private static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static int CountLevel(List<ResFileInfo> list, int level)
    {
        var count = 0;
        foreach (var item in list) if (item.res_level == level) count++;
        return count;
    }

    /// <summary>
    /// Removes from the list what the finished list names. A finished entry whose file is gone from the disk
    /// is dropped from the finished list instead, and downloaded again.
    /// </summary>
    private void DropFinished(List<ResFileInfo> list)
    {
        foreach (var done in finishItems.ToList())
        {
            var index = list.FindIndex(e => e.md5 == done.md5 && e.path == done.path);
            if (index < 0) continue;
            var file = ListingPath.Resolve(saveRoot, list[index].path);
            if (file is not null && File.Exists(file)) list.RemoveAt(index);
            else finishItems.Remove(done);
        }
    }

    private void TaskStart(ResFileInfo item)
    {
        loadingItems.Add(item);
        DownUnit? unit = null;
        unit = new DownUnit(saveRoot, downUrl, TaskError, (i, failed) =>
        {
            _running.Remove(unit!);
            TaskFinish(i, failed);
        }, Progress)
        {
            NotBefore = _backoff.NotBefore(item.path),
        };
        _running.Add(unit);
        StartRoutine(unit.DowonLoad(item));
    }

    private void TaskError(ResFileInfo item)
    {
        LoggerManager.Print(item.errorMsg);
        loadingItems.Remove(item);
        _backoff.Failed(item.path, Engine.Clock.UnscaledTimeAsDouble);
        if (item.res_level <= 0)
        {
            Log.Info("重试下载0级资源 path=" + item.path);
            TaskStart(item);
        }
        else
        {
            errorItems.Add(item);
        }
    }

    private void TaskFinish(ResFileInfo item, bool failed)
    {
        if (!failed)
        {
            finishItems.Add(item);
            curLength += item.length;
            _backoff.Succeeded(item.path);
            if (item.res_level == 0)
            {
                levelRes0Count--;
                Log.Info("下载完成 path = " + item.path);
            }
            else if (item.res_level == 1)
            {
                levelRes1Count--;
            }
            var remaining = totalTaskNum - finishItems.Count;
            if (remaining < 10 || remaining % 10 == 0)
                LoggerManager.Print(string.Format("总剩余:{0}, 其中0级资源:{1}, 1级资源：{2}", remaining, levelRes0Count, levelRes1Count));
            // A failed file left the list in its error handler, which may have started it again at once; that
            // new download must stay counted among those under way.
            loadingItems.Remove(item);
        }

        if (!LaunchTool.finishAllRes0 && levelRes0Count <= 0)
        {
            if (waitingItems.Exists(e => e.res_level <= 0))
            {
                LoggerManager.Log("还有0级资源未下载完", LOG_TYPE.LOG_WARNING);
            }
            else
            {
                LoggerManager.Print("0级资源下载完成,finish path=" + item.path);
                maxSyncTaskNum = MaxTasksAfterLevel0;
                LaunchTool.finishAllRes0 = true;
                FetchLast(GamePath.RES_CONFIG);
            }
        }
        if (!LaunchTool.finishAllRes1 && levelRes1Count <= 0)
        {
            if (waitingItems.Exists(e => e.res_level <= 1))
            {
                LoggerManager.Log("还有1级资源未下载完", LOG_TYPE.LOG_WARNING);
            }
            else
            {
                LoggerManager.Print("1级资源下载完成");
                LaunchTool.finishAllRes1 = true;
                var luaStarted = MyLuaManager.Instance.IfLuaStart;
                LoggerManager.Print("通知Lua所有1级热更新资源已经准备完成, lua start=" + (luaStarted ? "True" : "False"));
                if (luaStarted) MyLuaManager.Instance.CallFunction(MyLuaManager.LUA_MSG_DISPATCH, GameInitCompleted);
            }
        }
        if (errorItems.Count > 0 && errorItems.Count + finishItems.Count == totalTaskNum)
        {
            LoggerManager.Log("下载完成,但有失败文件需要重试下载", LOG_TYPE.LOG_ERROR);
            AddDownTask(errorItems);
            errorItems.Clear();
        }
        if (failed) return;
        if (finishItems.Count >= totalTaskNum)
        {
            LoggerManager.Print(">>>>>>>>>>所有任务执行完成,完成数量:" + finishItems.Count + ", 总共:" + totalTaskNum);
            FetchLast(GamePath.RES_LIST_FILE);
        }
    }

    /// <summary>
    /// Fetches the switch file or the listing into the persistent "AllRes", again and again until it arrives.
    /// A fetch of the same file already under way is not doubled. The listing replaces the persistent one only
    /// when it reads as a listing, so a broken answer cannot cost the next launch its record of the downloads.
    /// </summary>
    private void FetchLast(string path)
    {
        if (!_fetchingLast.Add(path)) return;
        var item = new ResFileInfo { path = path };
        DownUnit unit = null!;
        unit = new DownUnit(saveRoot, downUrl, OnLastError, OnLastFinish, null)
        {
            NotBefore = _backoff.NotBefore(path),
            Check = path == GamePath.RES_LIST_FILE ? CheckListing : null,
        };
        _running.Add(unit);
        StartRoutine(unit.DowonLoad(item));

        void OnLastError(ResFileInfo failed)
        {
            _running.Remove(unit);
            LoggerManager.Log("下载失败:" + failed.path + ", 网络可达类型=" + Services.Network.Reachability, LOG_TYPE.LOG_ERROR);
            _backoff.Failed(path, Engine.Clock.UnscaledTimeAsDouble);
            _fetchingLast.Remove(path);
            FetchLast(path);
        }

        void OnLastFinish(ResFileInfo done, bool failed)
        {
            if (failed) return;
            _running.Remove(unit);
            _fetchingLast.Remove(path);
            _backoff.Succeeded(path);
            LoggerManager.Print("下载完成:" + done.path);
            if (path == GamePath.RES_CONFIG)
            {
                downResConfig = true;
                if (delayClearDown) ClearDown();
                LaunchManager.Instance.UpdateSuccess?.Invoke();
            }
            else if (downResConfig)
            {
                ClearDown();
            }
            else
            {
                delayClearDown = true;
            }
        }
    }

    private static string? CheckListing(byte[] body) =>
        LaunchJson.TryReadListing(System.Text.Encoding.UTF8.GetString(body), out var listing, out var error)
            ? listing.res_list is null ? "the listing has no res_list" : null
            : error;

    private void StoreFinishItems(bool empty) =>
        Services.Preferences.SetString(DOWN_FINISH_KEY, empty ? "" : LaunchJson.Write(finishItems));

    /// <summary>Stores what finished since the last store, then stops every download; runs once.</summary>
    private void TearDown()
    {
        if (_tornDown) return;
        _tornDown = true;
        // The finished list is otherwise stored only every five files; what finished since must not be fetched again.
        if (isDown && finishItems.Count > curFinish)
        {
            curFinish = finishItems.Count;
            StoreFinishItems(empty: false);
        }
        StopAllRoutines();
        foreach (var unit in _running) unit.Abort();
        _running.Clear();
        isDown = false;
    }

    /// <summary>Forgets the instance and the shared limit, as a new run would.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        maxSyncTaskNum = 0;
    }
}
