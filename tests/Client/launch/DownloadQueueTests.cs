/*
 * Checks the order, parallelism and resuming of an update's downloads. Files go by level, then
 * come the switch file and the listing, and an entry moves through the downloader's waiting,
 * loading, finish and error lists. Stall faults hold requests at the server so that a test can
 * look at a state that would otherwise pass in a moment. To go on, a test clears the faults first
 * and then calls Release, because a file that starts later would stall again. Frames start
 * downloads, so counts after a number of frames depend on one start per frame.
 */
using Engine;
using Engine.Services;
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

public class DownloadQueueTests : LaunchTest
{
    /// <summary>
    /// Without Times the fault applies to each matching request until it is removed.
    /// </summary>
    private static readonly ContentFault Stall = new(FaultKind.Stall);

    /// <summary>
    /// Counts UpdateSuccess, which must come once per update even though downloads may go on after
    /// it.
    /// </summary>
    private int _successes;

    private void ListenForSuccess() => Launcher.UpdateSuccess += () => _successes++;

    /// <summary>
    /// ToList is needed because Select is lazy: a caller that ignores the result would add no
    /// files, and one that reads it twice would add them twice. The two-digit number makes sorting
    /// by path match the order of creation.
    /// </summary>
    private List<ResFileInfo> AddFiles(string folder, int level, int count, int size = 64) =>
        Enumerable.Range(0, count).Select(i => Site.Add(folder + "/f" + i.ToString("00") + ".ab", level, size)).ToList();

    [Fact]
    public void An_update_lands_every_file_by_priority_then_the_switch_file_and_the_listing_last()
    {
        // With the Lua side running, the notice that the update is ready can be seen in
        // ScriptCalls.
        StartScripts();
        // Added out of priority order on purpose, so a queue that kept the listing's order would
        // fail. The sizes add up to the 4200 bytes checked below.
        var files = new[]
        {
            Site.Add("assetbundle/late.ab", 5, 300),
            Site.Add("assetbundle/ui/first.ab", 0, 1000),
            Site.Add("Lua/lua.ab", 0, 2000),
            Site.Add("assetbundle/ui/second.ab", 1, 400),
            Site.Add("assetbundle/later.ab", 2, 500),
        };
        ListenForSuccess();
        // Requests sent together may reach the server in either order. The two level-0 files are held until both
        // are in, and the last file until the switch file is in, so the server sees the order the downloader asked in.
        var once = new ContentFault(FaultKind.Stall, Times: 1);
        foreach (var path in new[] { "assetbundle/ui/first.ab", "Lua/lua.ab", "assetbundle/late.ab" }) Site.Server.SetFault(Site.TreePath + path, once);

        StartPublishedUpdate();
        // The queue is already sorted when the start returns, before a frame has run.
        Assert.Equal([0, 0, 1, 2, 5], Downloader.waitingItems.Select(e => e.res_level));
        StepUntil(() => Site.Server.Stalled == 2);
        Site.Server.Release();
        // The switch file is asked for while the level 5 file is still held, so it does not wait
        // for that download to end.
        StepUntil(() => Site.Requests("res_config.txt") == 1 && Site.Server.Stalled == 1);
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);

        foreach (var file in files) Assert.Equal(Site.Served(file.path), ReadResource(file.path));
        Assert.Equal(Site.Served("res_config.txt"), ReadResource("res_config.txt"));
        Assert.Equal(Site.Served("res_list_all.txt"), ReadResource("res_list_all.txt"));
        var order = Site.Server.Requests.Select(r => r.Path).Where(p => p.StartsWith(Site.TreePath, StringComparison.Ordinal)).Select(p => p[Site.TreePath.Length..]).ToList();
        // The check fetches the listing before the downloader exists, so the listing appears both
        // first and last in the order.
        Assert.Equal(["res_list_all.txt"], order.Take(1));
        Assert.Equal(["assetbundle/ui/first.ab", "Lua/lua.ab"], order.Skip(1).Take(2).Order()); // level 0 first, two at a time
        Assert.Equal("res_list_all.txt", order[^1]);
        // Places 0 to 2 are the check's listing and the two level 0 files, so the switch file can
        // only follow them.
        Assert.True(order.IndexOf("res_config.txt") > 2);

        Assert.True(LaunchTool.finishAllRes0 && LaunchTool.finishAllRes1);
        Assert.Equal(1, _successes);
        Assert.Equal(["MsgDispatch,Game_Init_Completed"], ScriptCalls);
        // The resume list is emptied at the end; it serves only an update that was cut short.
        Assert.Equal("", Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY));
        var downloader = Downloader;
        Assert.Empty(downloader.waitingItems.Concat(downloader.loadingItems).Concat(downloader.finishItems).Concat(downloader.errorItems));
        Assert.False(downloader.isDown);
        Assert.Equal(4200, downloader.curLength);
        Assert.Equal(4200, downloader.curProgress);
        Assert.Empty(Directory.GetFiles(SaveRoot, "*" + DownUnit.TempSuffix, SearchOption.AllDirectories));

        Assert.Equal(0.0, Assert.Single(Reported("hot_update_launch")).GetProperty("total_size").GetDouble());
        var task = Assert.Single(Reported("hot_update_task"));
        Assert.Equal((5, 2, 1), (task.GetProperty("resListCount").GetInt32(), task.GetProperty("levelRes0Count").GetInt32(), task.GetProperty("levelRes1Count").GetInt32()));
        Assert.Empty(Reported("hot_update_failed"));
        // Stopping the timed event succeeds only if it is still running, which shows that the
        // downloader left it open.
        Assert.True(Analytics.AnalyticsAPI.StopTimeEvent("hot_update_success", out _)); // the launch screen reports it once the game starts
        var log = LogText();
        foreach (var line in new[]
        {
            "]本次需要下载文件数：5,其中0级资源数:2,1级资源数:1,总大小:0.01MB\n",
            "]0级资源下载完成,finish path=",
            "]1级资源下载完成\n",
            "]通知Lua所有1级热更新资源已经准备完成, lua start=True\n",
            "]>>>>>>>>>>所有任务执行完成,完成数量:5, 总共:5\n",
            "]下载完成:res_config.txt\n",
            "]下载完成:res_list_all.txt\n",
            "]总剩余:0, 其中0级资源:0, 1级资源：0\n",
            "本地保存目录:" + SaveRoot + "\n",
            "下载完成 path = Lua/lua.ab\n",
        })
        {
            Assert.Contains(line, log);
        }

        // The stored listing now describes the persistent files: a second check finds nothing to do.
        Styles.Clear();
        RunCheck();
        // UPDATE is missing here: the check ends in NORMAL, so the launcher offers no second
        // download.
        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.NORMAL], Styles);
        Assert.Contains("没有文件变更不用下载", Messages);
    }

    [Fact]
    public void Level_zero_runs_at_most_its_own_count_in_parallel_and_then_ten_at_once()
    {
        // The two level 0 files also set the limit: maxSyncTaskNum becomes 2 until they are done.
        AddFiles("l0", 0, 2);
        var rest = AddFiles("l2", 2, 12);
        Site.Server.SetFault(Site.TreePath + "l0/*", Stall);
        Site.Server.SetFault(Site.TreePath + "l2/*", Stall);
        ListenForSuccess();

        StartPublishedUpdate();
        StepUntil(() => Site.Server.Stalled == 2);
        // Extra frames give the downloader the chance to start a third file, which it must not
        // take.
        Frames(5);

        Assert.Equal(2, DownLoadManager.maxSyncTaskNum);
        Assert.Equal((2, 12), (Downloader.loadingItems.Count, Downloader.waitingItems.Count));
        Assert.Equal(2, Site.Server.InFlight);
        Assert.Equal(0, _successes);

        // Only the level 0 fault goes, so the level 2 files stall as they start and the new limit
        // can be counted.
        Site.Server.RemoveFault(Site.TreePath + "l0/*");
        Site.Server.Release();
        StepUntil(() => Site.Server.Stalled == 10);
        Frames(5);

        Assert.Equal(DownLoadManager.MaxTasksAfterLevel0, DownLoadManager.maxSyncTaskNum);
        // Of the twelve, ten run and two wait.
        Assert.Equal((10, 2), (Downloader.loadingItems.Count, Downloader.waitingItems.Count));
        Assert.True(LaunchTool.finishAllRes0);
        StepUntil(() => _successes == 1); // the game may start while the rest still downloads

        // The two files still waiting would stall on their start if the fault stayed.
        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.All(Site.Entries, e => Assert.Equal(1, Site.Requests(e.path)));
        Assert.Equal(1, Site.Requests("res_config.txt"));
        Assert.Equal(2, Site.Requests("res_list_all.txt")); // by the check, then once by the downloader
        Assert.Equal(1, _successes);
        Assert.All(rest, e => Assert.Equal(Site.Served(e.path), ReadResource(e.path)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_level_zero_the_switch_file_comes_at_once_and_ten_start_one_frame_after_another(bool luaStarted)
    {
        if (luaStarted) StartScripts();
        AddFiles("l2", 2, 12);
        Site.Server.SetFault(Site.TreePath + "l2/*", Stall);
        ListenForSuccess();

        StartPublishedUpdate();

        // No frame has run yet: with no files of level 0 or 1, the start itself raises the limit
        // and sets both flags.
        Assert.Equal(DownLoadManager.MaxTasksAfterLevel0, DownLoadManager.maxSyncTaskNum);
        Assert.True(LaunchTool.finishAllRes0 && LaunchTool.finishAllRes1);
        // Without a running Lua side there is nobody to tell, so no call is made.
        Assert.Equal(luaStarted ? ["MsgDispatch,Game_Init_Completed"] : [], ScriptCalls);
        Assert.Contains("]没有0级资源下载\n", LogText());
        Assert.Contains("]没有1级资源下载\n", LogText());
        var started = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            Frames(1);
            started.Add(Downloader.loadingItems.Count);
        }
        // One start per frame until ten run. The last two frames add nothing, since all ten are
        // held.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10], started);
        StepUntil(() => _successes == 1);
        Assert.False(LaunchTool.isAllDone);

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(luaStarted ? 1 : 0, ScriptCalls.Count); // never a second notice
    }

    [Fact]
    public void A_torn_down_update_resumes_without_fetching_finished_files_again()
    {
        var files = AddFiles("l2", 2, 12, size: 1000);
        // The last five are held, so seven finish and five are cut off in the middle.
        var held = files.Skip(7).ToList();
        foreach (var file in held) Site.Server.SetFault(Site.TreePath + file.path, Stall);

        StartPublishedUpdate();
        StepUntil(() => Downloader.finishItems.Count == 7 && Site.Server.Stalled == 5);
        // Tears the update down while five requests are open, which is when the resume list has to
        // be stored.
        EngineObject.Destroy(Launcher.SceneObject);
        Frames(1);

        Assert.Null(DownLoadManager.Current);
        Assert.Null(LaunchManager.Current);
        // Only the seven finished files are listed; the five under way must be fetched again.
        Assert.True(LaunchJson.TryReadEntries(Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY), out var stored, out _));
        Assert.Equal(files.Take(7).Select(f => f.path).Order(), stored.Select(f => f.path).Order());

        // A new run: the process-wide values start over, the stored preferences and files stay.
        Site.Server.ClearFaults();
        Site.Server.Release();
        // The old run's requests must end before the counts are reset, or they could be taken for
        // requests of the new run.
        StepUntil(() => Site.Server.InFlight == 0);
        Site.Server.ResetCounts();
        DownLoadManager.ResetForTests();
        LaunchTool.ResetForTests();
        var lost = files[3];
        // The resume list still names this file as finished, so the new run has to notice that it
        // is no longer on disk.
        File.Delete(SaveRoot + lost.path);
        var progress = new List<float>();
        Styles.Clear();
        Launcher.UpdatePorgress += progress.Add;

        RunCheck();
        Assert.Equal(LAUNCH_STYLE.UPDATE, Styles[^1]);
        Launcher.StartUpdate();

        var downloader = Downloader;
        Assert.Equal(12, downloader.totalTaskNum);
        // Five were held and one was deleted; the other six of the twelve are taken as finished.
        Assert.Equal(6, downloader.waitingItems.Count);
        Assert.Equal(6, Launcher.NeedDownloadCount); // the launcher's own list lost the finished entries
        Assert.Equal(6000, downloader.maxLength);
        // The six files kept from the first run, 1000 bytes each. They are not part of maxLength,
        // so progress starts again at 0.
        Assert.Equal(6000, Launcher.GetFinishLength());
        Frames(1);
        Assert.Equal(0f, progress[0]);
        StepUntil(() => LaunchTool.isAllDone);
        foreach (var file in files)
            Assert.Equal(held.Contains(file) || file == lost ? 1 : 0, Site.Requests(file.path));
        Assert.All(files, f => Assert.Equal(Site.Served(f.path), ReadResource(f.path)));
    }

    [Fact]
    public void The_resume_list_is_stored_when_a_file_starts_once_five_more_have_finished()
    {
        var files = AddFiles("l2", 2, 8);
        // Five files can finish and three are held, so the count stops at exactly five.
        foreach (var file in files.Skip(5)) Site.Server.SetFault(Site.TreePath + file.path, Stall);
        StartPublishedUpdate();
        // One start per frame, so five frames start the five files that can finish and none of the
        // held ones.
        Frames(5);
        // No file starts while the network is away, so the five finish without a start after them.
        Network.Reachability = NetworkReachability.NotReachable;
        StepUntil(() => Downloader.finishItems.Count == 5);
        // Finishing alone stores nothing; the list is written when the next file starts.
        Assert.Equal("", Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY));

        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The sixth file starts in this frame and finds five more finished than at the last store,
        // so the list is written.
        Frames(1);
        Assert.True(LaunchJson.TryReadEntries(Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY), out var stored, out _));
        Assert.Equal(files.Take(5).Select(f => f.path).Order(), stored.Select(f => f.path).Order());
        Assert.Equal(5, Downloader.curFinish);
        var text = Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY);
        Frames(1); // another start, no five more finished: not stored again
        // Same compares references, so even an equal list stored again as a new string would fail.
        Assert.Same(text, Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY));

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal("", Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY));
    }

    [Fact]
    public void A_restart_while_files_download_queues_none_of_them_twice()
    {
        var files = AddFiles("l2", 2, 4);
        Site.Server.SetFault(Site.TreePath + files[0].path, Stall);
        Site.Server.SetFault(Site.TreePath + files[1].path, Stall);

        StartPublishedUpdate();
        // At the restart two files are finished and two are under way, so both kinds must be
        // recognised.
        StepUntil(() => Downloader.finishItems.Count == 2 && Site.Server.Stalled == 2);
        Launcher.StartUpdate();

        var downloader = Downloader;
        // The total still counts all four files, but none goes back to the queue: two are loading
        // and two are done.
        Assert.Equal((2, 0, 4), (downloader.loadingItems.Count, downloader.waitingItems.Count, downloader.totalTaskNum));
        Frames(3);
        Assert.Equal(2, Site.Server.InFlight);
        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.All(files, f => Assert.Equal(1, Site.Requests(f.path)));
        Assert.Equal(2, Site.Requests("res_list_all.txt")); // by the check, then once by the downloader
    }

    [Fact]
    public void A_file_under_way_at_one_restart_that_fails_before_another_is_still_downloaded()
    {
        var files = AddFiles("l2", 2, 2);
        var good = Site.Served(files[0].path);
        foreach (var file in files) Site.Server.SetFault(Site.TreePath + file.path, Stall);
        StartPublishedUpdate();
        StepUntil(() => Site.Server.Stalled == 2);
        // This restart finds both files loading and queues neither, so the first must not be
        // forgotten when it fails afterwards.
        Launcher.StartUpdate(); // both are under way

        // The first fails once the second is in, so it waits in the queue while the network is away.
        Network.Reachability = NetworkReachability.NotReachable;
        // The request is already held, and its answer is made from these reversed bytes once
        // released, so it fails the content check.
        Site.WriteServed(Site.TreePath + files[0].path, good.Reverse().ToArray());
        Site.Server.ClearFaults();
        Site.Server.Release();
        var downloader = Downloader;
        // The failed file is queued again once the other is done, and the missing network keeps it
        // there until the next restart.
        StepUntil(() => downloader.waitingItems.Count == 1 && downloader.finishItems.Count == 1);
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // No frame runs between the network's return and this line, so the retry cannot fetch the
        // reversed bytes.
        Site.WriteServed(Site.TreePath + files[0].path, good);
        Launcher.StartUpdate();

        Assert.Equal(2, downloader.totalTaskNum);
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(good, ReadResource(files[0].path));
        // The failed attempt and the good one; the two restarts add no request.
        Assert.Equal(2, Site.Requests(files[0].path));
    }

    [Fact]
    public void The_listing_arriving_before_the_switch_file_waits_for_it_to_clear()
    {
        Site.Add("assetbundle/a.ab", 2);
        // Reverses the usual arrival: the switch file is held while the listing comes through.
        Site.Server.SetFault(Site.TreePath + "res_config.txt", Stall);
        ListenForSuccess();

        StartPublishedUpdate();
        // Set when the listing is in but the switch file is not. The final clearing is put off, so
        // isDown stays true and success is not reported.
        StepUntil(() => Downloader.delayClearDown);

        Assert.False(LaunchTool.isAllDone);
        Assert.Equal(0, _successes);
        Assert.True(Downloader.isDown);

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(1, _successes);
        Assert.True(Downloader.downResConfig);
    }

    [Fact]
    public void The_asset_loader_waits_for_an_archive_of_the_update_and_pulls_it_forward_when_downloads_leave_room()
    {
        Assert.False(DownLoadManager.IsLoadingAssetBundle("ui/target.ab")); // no downloader
        // Ten files of a lower level fill the slots first, so target.ab and parked.ab, both level
        // 3, start early only if they are pulled forward.
        AddFiles("assetbundle/bulk", 2, 10);
        Site.Add("assetbundle/ui/target.ab", 3);
        Site.Add("assetbundle/ui/parked.ab", 3);
        Site.Server.SetFault(Site.TreePath + "assetbundle/bulk/*", Stall);
        Site.Server.SetFault(Site.TreePath + "assetbundle/ui/target.ab", Stall);
        Site.Server.SetFault(Site.TreePath + "assetbundle/ui/parked.ab", new ContentFault(FaultKind.NotFound, Times: 1));

        StartPublishedUpdate();
        Frames(4);
        var downloader = Downloader;

        // The call does more than answer: it may also start the file, so repeating it can change
        // the queue.
        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/target.ab")); // queued: wait, but 4 + 5 < 10 leaves it in the queue
        Assert.Equal(4, downloader.loadingItems.Count);
        Assert.Contains(downloader.waitingItems, e => e.path == "assetbundle/ui/target.ab");

        Frames(1);
        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/target.ab")); // 5 running: it starts at once
        // Five from the frames plus the one pulled forward; no frame ran in between.
        Assert.Equal(6, downloader.loadingItems.Count);
        Assert.DoesNotContain(downloader.waitingItems, e => e.path == "assetbundle/ui/target.ab");
        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/target.ab")); // being written
        Assert.False(DownLoadManager.IsLoadingAssetBundle("ui/other.ab")); // not in the update
        // The whole path must match; a name that only begins like a file of the update does not
        // count.
        Assert.False(DownLoadManager.IsLoadingAssetBundle("bulk/f00.ab.extra"));

        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/parked.ab"));
        // The 404 parks the file in errorItems. It stays there because the held files keep the
        // rest from being done, so no retry pass takes it first.
        StepUntil(() => downloader.errorItems.Count == 1);
        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/parked.ab")); // failed before: pulled forward again
        // The question itself took the entry out of the failed list and started it again.
        Assert.Empty(downloader.errorItems);
        StepUntil(() => downloader.finishItems.Exists(e => e.path == "assetbundle/ui/parked.ab"));
        // Once the file is written the loader no longer has to wait, although the update is still
        // running.
        Assert.False(DownLoadManager.IsLoadingAssetBundle("ui/parked.ab"));
        var log = LogText();
        Assert.Contains("]资源排队中，立即插队下载, path=assetbundle/ui/target.ab\n", log);
        Assert.Contains("]资源下载失败过，立即插队重新下载, path=assetbundle/ui/parked.ab\n", log);

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.False(DownLoadManager.IsLoadingAssetBundle("bulk/f00.ab"));
        // Only parked.ab is fetched twice, for its one failure. Pulling target.ab forward did not
        // leave a second entry in the queue.
        Assert.All(Site.Entries, e => Assert.Equal(e.path == "assetbundle/ui/parked.ab" ? 2 : 1, Site.Requests(e.path)));
    }
}
