/*
 * Packs a version 1.0.0 into the packaged folder, publishes a 1.0.1 on the test's content server,
 * and lets the launcher check and download the difference. One test compares the resolved files
 * with the published tree; the other holds back an archive to see how the asset loader behaves
 * meanwhile. Both need the packaged tree and the update in place before RunCheck, and the check
 * before StartUpdate.
 */
using Launch;
using Packing;

namespace Client.Tests.HotUpdate;

/// <summary>The packer's trees through the content server and the downloader, as a release would go.</summary>
public class PackedUpdateTests : LaunchTest
{
    /// <summary>
    /// Writes one source file below TempDir/name, creating its folders; name is the version's
    /// source tree.
    /// </summary>
    private string Content(string name, string relative, string text)
    {
        var path = Path.Combine(TempDir, name, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_packed_update_makes_every_resource_resolve_to_the_new_tree()
    {
        Content("v1", "listing.json", """{"version": "1.0.0", "levels": {"assetbundle/ui/": 0}}""");
        Content("v1", "assets/ui/common/label.txt", "old label");
        // Unchanged in v2, but it shares common.ab with the changed label, so the archive is
        // downloaded all the same.
        Content("v1", "assets/ui/common/same.txt", "unchanged");
        Content("v1", "assets/story/intro.txt", "chapter one");
        Content("v2", "listing.json", """{"version": "1.0.1", "levels": {"assetbundle/ui/": 0, "assetbundle/story/": 1}}""");
        Content("v2", "assets/ui/common/label.txt", "new label");
        Content("v2", "assets/ui/common/same.txt", "unchanged");
        Content("v2", "assets/ui/extra/more.txt", "added");
        Content("v2", "res_config.txt", """{"report_event": true}""");
        ContentPacker.Pack(Path.Combine(TempDir, "v1"), Path.Combine(PackagedDir, "AllRes"), contentServer: Site.Server.BaseUrl);
        UpdateFolder.Make(Path.Combine(TempDir, "v2"), Site.Folder, Site.Server.BaseUrl);

        RunCheck();
        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.UPDATE], Styles);
        // The index is here too, since the set of archives changed: ui/extra.ab came and story.ab
        // went.
        Assert.Equal(["assetbundle/assetbundle", "assetbundle/ui/common.ab", "assetbundle/ui/extra.ab"], Launcher.updateList.Select(e => e.path).Order(StringComparer.Ordinal));
        Launcher.StartUpdate();
        StepUntil(() => LaunchTool.isAllDone);

        var tree = Path.Combine(Site.Folder, UpdateFolder.ResourceFolder, "1.0.1");
        Assert.True(LaunchJson.TryReadListing(File.ReadAllText(Path.Combine(tree, "res_list_all.txt")), out var listing, out _));
        // FileAbsolutePath picks the copy the client would open, so equal bytes show that no stale
        // packaged file is chosen.
        foreach (var entry in listing.res_list!)
            Assert.Equal(File.ReadAllBytes(Path.Combine(tree, entry.path)), File.ReadAllBytes(FileTool.FileAbsolutePath(entry.path)));
        // The switch file is not in updateList, so its arrival is checked on its own.
        Assert.Equal(File.ReadAllBytes(Path.Combine(tree, "res_config.txt")), ReadResource("res_config.txt"));
        Assert.Null(ReadResource("assetbundle/story.ab")); // never downloaded; the packaged copy is simply no longer listed

        // Cleared so that the next assertion sees only the second check's notices; NORMAL means
        // nothing is left to update.
        Styles.Clear();
        RunCheck();
        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.NORMAL], Styles);
    }

    [Fact]
    public void The_asset_loader_waits_for_an_archive_of_the_update_and_then_reads_the_new_one()
    {
        Content("v1", "listing.json", """{"version": "1.0.0"}""");
        Content("v1", "assets/texts/Hello.txt", "old words");
        Content("v1", "assets/other/Kept.txt", "kept");
        Content("v2", "listing.json", """{"version": "1.0.1"}""");
        Content("v2", "assets/texts/Hello.txt", "new words");
        Content("v2", "assets/other/Kept.txt", "kept");
        ContentPacker.Pack(Path.Combine(TempDir, "v1"), Path.Combine(PackagedDir, "AllRes"), contentServer: Site.Server.BaseUrl);
        UpdateFolder.Make(Path.Combine(TempDir, "v2"), Site.Folder, Site.Server.BaseUrl);
        // Set before StartUpdate, so the archive's request stalls and the update stays unfinished
        // while the loader is asked for the text.
        Site.Server.SetFault("res/1.0.1/assetbundle/texts.ab", new Loopback.ContentFault(Loopback.FaultKind.Stall));
        RunCheck();
        Assert.Equal(["assetbundle/texts.ab"], Launcher.updateList.Select(e => e.path)); // the index did not change
        Launcher.StartUpdate();
        var loader = AssetLoad.LoadAssetManager.Instance;
        loader.InitSync();
        Engine.Assets.TextAsset? text = null;

        loader.LoadAssetAsync<Engine.Assets.TextAsset>("texts/Hello.txt", t => text = t);
        StepUntil(() => Site.Server.Stalled == 1);
        // Once the request is held, ten more frames give the loader time to hand out the packaged
        // "old words", which it must not do.
        Frames(10);

        Assert.Null(text);
        Assert.True(DownLoadManager.IsLoadingAssetBundle("texts.ab"));
        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => text is not null);
        Assert.Equal("new words", text!.Text);
    }
}
