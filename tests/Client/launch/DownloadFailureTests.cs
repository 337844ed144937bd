/*
 * Breaks the server, the network or the disk under a running update and checks that the old copy
 * survives, the failure is reported and the file still arrives once the fault is gone. A test sets
 * up files and faults on the loopback site, starts the update, and steps frames until an entry's
 * errorMsg or LaunchTool.isAllDone shows how far it got. Faults must be set before the request
 * they are meant for, and request counts at the end show how often the downloader tried. The last
 * tests cover paths and addresses that are refused before a request is made.
 */
using Engine.Services;
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

public class DownloadFailureTests : LaunchTest
{
    /// <summary>
    /// Hides System.IO.Path inside this class, so the tests below must write that type's name in
    /// full.
    /// </summary>
    private const string Path = "assetbundle/ui/broken.ab";

    /// <summary>
    /// The first value is a key for the switch in the theory and the second is text that errorMsg
    /// must contain. "directory in the way" has no case there, because that fault is made on disk
    /// and not on the server.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "404", "bundleReq.result = ProtocolError" },
        { "500", "bundleReq.result = ProtocolError" },
        { "short", "bundleReq.result = DataProcessingError" },
        { "wrong bytes", "下载内容校验失败, uri=" },
        { "wrong length", "下载内容校验失败, uri=" },
        { "directory in the way", "写入文件错误,filePath=" },
    };

    /// <summary>The downloader's own entry for a path of the update (the listing's entries are read from the server).</summary>
    private ResFileInfo Queued(string path) => Launcher.updateList.Single(e => e.path == path);

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_file_keeps_the_old_copy_and_is_fetched_again_once_the_rest_is_done(string fault, string message)
    {
        // Two files are needed: the failed one is parked until the rest is done, so the second
        // gives the queue something to finish first.
        Site.Add(Path, 2, 5000);
        Site.Add("assetbundle/fine.ab", 2);
        // Taken before the fault replaces the served content, because it is both what mends the
        // server and what the finished file is compared with.
        var served = Site.Served(Path);
        switch (fault)
        {
            // Times: 1 spoils only the first request, so these faults need no mending and the
            // second attempt succeeds.
            case "404": Site.Server.SetFault(Site.TreePath + Path, new ContentFault(FaultKind.NotFound, Times: 1)); break;
            case "500": Site.Server.SetFault(Site.TreePath + Path, new ContentFault(FaultKind.ServerError, Times: 1)); break;
            case "short": Site.Server.SetFault(Site.TreePath + Path, new ContentFault(FaultKind.ShortBody, Times: 1)); break;
            // Reversing keeps the 5000 bytes of length, so a check of the length alone would let
            // this through.
            case "wrong bytes": Site.WriteServed(Site.TreePath + Path, served.Reverse().ToArray()); break;
            // Doubling gives 10,000 bytes against the 5000 listed, with the first half correct.
            case "wrong length": Site.WriteServed(Site.TreePath + Path, served.Concat(served).ToArray()); break;
        }
        var old = new byte[] { 1, 2, 3 };
        // A folder with the file's name lets the download run but makes the write fail. No old
        // copy can exist in this case, which is why the comparison with it is skipped below.
        if (fault == "directory in the way") Directory.CreateDirectory(SaveRoot + Path);
        else WriteResource(Path, old);

        // The local md5 differs from the published one, so the file counts as changed and is
        // queued although a copy is on disk.
        StartPublishedUpdate([new ResFileInfo { path = Path, md5 = "old" }]);
        var good = Queued(Path);
        StepUntil(() => good.errorMsg is not null);

        Assert.Contains(message, good.errorMsg);
        Assert.StartsWith(fault == "directory in the way" ? "写入文件错误" : "下载", good.errorMsg);
        if (fault != "directory in the way") Assert.Equal(old, ReadResource(Path)); // never an error page or a torn file
        Assert.Empty(Directory.GetFiles(SaveRoot + "assetbundle/ui", "broken.ab.*" + DownUnit.TempSuffix)); // the switch file may be on its way meanwhile
        Assert.Contains(good.errorMsg!, LogText());

        // Mend the fault; the parked file is queued again once the other file is done.
        if (fault is "wrong bytes" or "wrong length") Site.WriteServed(Site.TreePath + Path, served);
        if (fault == "directory in the way") Directory.Delete(SaveRoot + Path);
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(served, ReadResource(Path));
        // One failed attempt and one good one. The blocked write also costs a request, since it
        // fails only after the server was asked.
        Assert.Equal(2, Site.Requests(Path));
        Assert.Contains("]下载完成,但有失败文件需要重试下载\n", LogText());
        Assert.Contains("[LOG_ERROR]", LogText());
    }

    [Fact]
    public void A_file_that_keeps_failing_is_queued_again_with_a_growing_wait_and_reported_from_the_fourth_pass()
    {
        // Five refusals and then success make six requests, which is what the counts below rest
        // on.
        var file = Site.Add(Path, 2);
        Site.Server.SetFault(Site.TreePath + Path, new ContentFault(FaultKind.NotFound, Times: 5));

        StartPublishedUpdate();
        var downloader = Downloader;
        var seen = new List<(int Requests, double Time)>();
        // Eight frames of 0.125 s make one second, fine enough to measure the shortest wait.
        StepUntil(() =>
        {
            var count = Site.Requests(Path);
            // Notes the frame clock when a new request count is first seen, so the list holds one
            // entry per count, starting with 0 before the first attempt.
            if (seen.Count == 0 || seen[^1].Requests != count) seen.Add((count, Engine.Clock.UnscaledTimeAsDouble));
            return LaunchTool.isAllDone;
        }, dt: 0.125f);

        Assert.Equal(6, Site.Requests(Path));
        // At least 1, 2, 4, 8 and 16 s of frame time between the attempts.
        var gaps = seen.SkipWhile(s => s.Requests == 0).Zip(seen.SkipWhile(s => s.Requests == 0).Skip(1), (a, b) => b.Time - a.Time).ToList();
        // Six attempts leave five gaps. This must be checked first, because Zip below stops at the
        // shorter list and would pass over a missing gap.
        Assert.Equal(5, gaps.Count);
        foreach (var (gap, least) in gaps.Zip(new[] { 1.0, 2, 4, 8, 16 })) Assert.True(gap >= least, string.Join(", ", gaps));
        Assert.Equal(6, downloader.curTryDownNum);
        var reports = Reported("hot_update_failed");
        // Passes one to five fail. The first three go unreported, the fourth and fifth are
        // reported with their number, and the sixth succeeds.
        Assert.Equal([4, 5], reports.Select(e => e.GetProperty("failed_retry_count").GetInt32()));
        var paths = reports[0].GetProperty("paths").GetString()!;
        Assert.StartsWith(Path + "  errorMsg:下载异常, uri=" + Site.BaseUrl + Path + ",error=", paths);
        // An entry is written as its path, "  errorMsg:", the message and a closing "&". The error
        // text in the middle is left unchecked.
        Assert.EndsWith("bundleReq.result = ProtocolError&", paths);
        Assert.Equal(2, Errors.Count(e => e.Text == "已经尝试过3次重新下载还是下载失败"));
        Assert.Equal(Site.Served(Path), ReadResource(Path));
        Assert.Equal(file.md5, UpdateSite.Md5(ReadResource(Path)!));
    }

    [Fact]
    public void A_failed_level_zero_file_starts_again_at_once_and_stays_counted_as_downloading()
    {
        // Level 0 is what sets this test apart: such a file is retried in place, not parked until
        // the others are done.
        Site.Add(Path, 0);
        Site.Server.SetFault(Site.TreePath + Path, new ContentFault(FaultKind.ServerError, Times: 2));

        StartPublishedUpdate();
        var file = Queued(Path);
        StepUntil(() => file.errorMsg is not null, dt: 0.1f);
        var downloader = Downloader;

        // The entry stays in loadingItems between attempts, so the asset loader below is still
        // told to wait for it.
        Assert.Equal([Path], downloader.loadingItems.Select(e => e.path));
        Assert.Empty(downloader.errorItems);
        Assert.Contains("重试下载0级资源 path=" + Path, Messages);
        Assert.True(DownLoadManager.IsLoadingAssetBundle("ui/broken.ab"));
        Frames(5, dt: 0.1f); // within the first second's wait: no second request
        Assert.Equal(1, Site.Requests(Path));

        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(3, Site.Requests(Path));
        Assert.Equal(2, Messages.Count(m => m == "重试下载0级资源 path=" + Path));
        Assert.True(LaunchTool.finishAllRes0);
    }

    [Theory]
    [InlineData("res_config.txt", "404")]
    [InlineData("res_list_all.txt", "500")]
    [InlineData("res_list_all.txt", "not a listing")]
    public void The_switch_file_and_the_listing_are_fetched_until_they_arrive(string path, string fault)
    {
        Site.Add("assetbundle/a.ab", 2);
        Site.Publish();
        var listing = Site.Served("res_list_all.txt");
        WritePackagedListing("1.0.0", []);
        RunCheck();
        // Written after the check has run, so it plays no part in it and only shows whether a bad
        // download overwrites the stored listing.
        WriteResource("res_list_all.txt", "{\"version\": \"0.9\", \"res_list\": []}"u8.ToArray());
        // Set after RunCheck so that the check's own request for the listing succeeds. The status
        // faults end after two failures, while the wrong content stays until the test restores it
        // below.
        if (fault == "not a listing") Site.WriteServed(Site.TreePath + path, "<html>proxy error</html>"u8.ToArray());
        else Site.Server.SetFault(Site.TreePath + path, new ContentFault(fault == "404" ? FaultKind.NotFound : FaultKind.ServerError, Times: 2));

        Launcher.StartUpdate();
        StepUntil(() => LogText().Contains("]下载失败:" + path));
        if (fault == "not a listing")
        {
            Assert.Equal("{\"version\": \"0.9\", \"res_list\": []}"u8.ToArray(), ReadResource(path)); // the stored listing is not lost
            Site.WriteServed(Site.TreePath + path, listing);
        }
        StepUntil(() => LaunchTool.isAllDone);

        Assert.Contains("]下载失败:" + path + ", 网络可达类型=ReachableViaLocalAreaNetwork\n", LogText());
        Assert.Equal(Site.Served(path), ReadResource(path));
        // The listing's first request is the check's; then each failure, then the one that arrived.
        Assert.Equal(path == "res_config.txt" ? 3 : fault == "500" ? 4 : 3, Site.Requests(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_network_holds_the_queue_and_after_four_seconds_asks_for_a_retry_every_frame(bool listening)
    {
        var file = Site.Add(Path, 2);
        Site.Publish();
        WritePackagedListing("1.0.0", []);
        RunCheck();
        // The handler does nothing. Having a listener is what matters, since without one no RETRY
        // style is raised.
        if (listening) Launcher.UpdatePorgress += _ => { };
        Styles.Clear();
        Network.Reachability = NetworkReachability.NotReachable;

        Launcher.StartUpdate();
        Frames(4, dt: 1f); // first seen away, then 1, 2 and 3 s later
        Assert.Empty(Styles);
        // These frames end 4.5, 6 and 7.5 s after the loss was first seen, all past the four
        // seconds, so each raises one RETRY.
        Frames(3, dt: 1.5f);

        Assert.Equal(listening ? [LAUNCH_STYLE.RETRY, LAUNCH_STYLE.RETRY, LAUNCH_STYLE.RETRY] : [], Styles);
        // The file stays queued and is not marked as failed, so it needs no retry pass when the
        // network returns.
        Assert.Single(Downloader.waitingItems);
        Assert.Equal(0, Site.Requests(Path));

        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(1, Site.Requests(Path));
        // The time of the loss goes back to -1, so a later outage is timed from its own start.
        Assert.Equal(-1, Downloader.off_internet_time);
        Assert.Equal(listening ? 3 : 0, Styles.Count);
    }

    [Fact]
    public void A_path_that_would_leave_the_resource_folder_is_never_written()
    {
        Site.Publish();
        var outside = System.IO.Path.Combine(TempDir, "outside.txt");
        var entry = new ResFileInfo { path = "../../outside.txt", res_level = 2 };

        // Init is called directly with a handmade entry, so the path reaches the downloader
        // without passing through a listing.
        Downloader.Init(Site.BaseUrl, [entry]);
        StepUntil(() => entry.errorMsg is not null);

        Assert.StartsWith("下载路径不安全, path=", entry.errorMsg);
        Assert.False(File.Exists(outside));
        // The path is refused before the server is asked, not just before the write.
        Assert.DoesNotContain(Site.Server.Requests, r => r.Path.Contains("outside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_linked_out_of_the_resource_folder_is_neither_written_through_nor_emptied()
    {
        var outside = System.IO.Path.Combine(TempDir, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(System.IO.Path.Combine(outside, "gone.ab"), [7]);
        Directory.CreateDirectory(SaveRoot);
        // The path "assetbundle/ui.ab" looks harmless as text and leaves the folder only through
        // this link, so checking the string for ".." would not catch it.
        Directory.CreateSymbolicLink(SaveRoot + "assetbundle", outside);
        var entry = Site.Add("assetbundle/ui.ab", 2);

        // The local listing names a file the server dropped, below the link.
        StartPublishedUpdate([new ResFileInfo { path = "assetbundle/gone.ab", md5 = "x" }]);
        var queued = Launcher.updateList.Single(e => e.path == entry.path);
        StepUntil(() => queued.errorMsg is not null);

        Assert.StartsWith("下载路径不安全, path=", queued.errorMsg);
        // One assertion covers both directions: ui.ab and its temporary file were not written
        // through the link, and gone.ab was not deleted through it.
        Assert.Equal(["gone.ab"], Directory.GetFiles(outside).Select(System.IO.Path.GetFileName));
        Assert.Equal(0, Site.Requests(entry.path));
    }

    /// <summary>
    /// The rows are an address without a closing slash, one that is not http, and an empty one. The
    /// slash matters because file paths are appended directly to the base address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/res")]
    [InlineData("file:///tmp/")]
    [InlineData("")]
    public void An_update_from_an_address_that_is_not_a_web_folder_does_not_start(string url)
    {
        Downloader.Init(url, [new ResFileInfo { path = "assetbundle/a.ab" }]);

        // Init does not throw on a bad address; it logs one error and leaves the downloader
        // stopped.
        Assert.False(Downloader.isDown);
        Assert.StartsWith("资源更新地址无效", Assert.Single(Errors).Text);
    }
}
