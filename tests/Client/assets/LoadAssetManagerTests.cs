/*
 * Exercises the asset manager's request path over the tree that the base class packs. A request's
 * path is split into an archive name and an asset name, the request waits on that archive's entry,
 * and its callback runs once the archive is open. The tests queue requests, advance the engine
 * with Frames, then check what was served, the entry's waitingCount and the log. Reading Manager
 * runs InitSync on first use, so tests that plant or damage archive files do so before reading it.
 */
using AssetLoad;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.Assets;

public class LoadAssetManagerTests : AssetTreeTest
{
    /// <summary>
    /// The folder part, in lower case with ".ab" added, names the archive, while the file part
    /// keeps its letter case: "UI/Prefab/UIMain/UIMain.prefab" gives "ui/prefab/uimain.ab" and
    /// "UIMain.prefab". A path without a slash has an empty archive name, except "assetbundle",
    /// which names both its archive and its asset.
    /// </summary>
    [Theory]
    [InlineData("rich_text/richicon_itemicon.asset", "rich_text.ab", "richicon_itemicon.asset")]
    [InlineData("UI/Prefab/UIMain/UIMain.prefab", "ui/prefab/uimain.ab", "UIMain.prefab")]
    [InlineData("NoSlash.png", "", "NoSlash.png")]
    [InlineData("assetbundle", "assetbundle", "assetbundle")]
    [InlineData("a/assetbundle", "a.ab", "assetbundle")]
    public void Paths_name_their_archive_and_asset(string path, string archive, string asset)
    {
        Assert.Equal((archive, asset), (LoadAssetManager.GetBundleName(path), LoadAssetManager.GetAssetName(path)));
    }

    [Fact]
    public void The_manager_lives_on_its_own_kept_object_and_reads_the_index_once_asked()
    {
        // Instance is read directly because the Manager property would call InitSync and hide the
        // state before it.
        var manager = LoadAssetManager.Instance;

        Assert.False(manager.isInited);
        manager.InitSync();
        Assert.True(manager.isInited);
        Assert.Same(manager, LoadAssetManager.Instance);
        Assert.Equal("LoadAssetManager", manager.SceneObject.Name);
        Assert.Same(manager, SceneObject.Find("LoadAssetManager")!.GetComponent<LoadAssetManager>());
    }

    [Fact]
    public void Requests_of_one_frame_wait_for_one_delivery_in_request_order_and_a_complete_archive_serves_at_once()
    {
        var served = new List<string>();
        var manager = Manager;

        // The two paths differ in letter case yet meet in the one entry "texts.ab", and
        // "hello.txt" still yields the asset named "Hello.txt".
        manager.LoadTextAsync("Texts/Hello.txt", t => served.Add("first " + t));
        manager.LoadAssetAsync<TextAsset>("texts/hello.txt", t => served.Add("second " + t.Name));
        Assert.Empty(served);
        Assert.True(manager.Entries["texts.ab"].isLoading);

        Frames(1);
        Assert.Equal(["first hello 你好", "second Hello.txt"], served);

        manager.LoadTextAsync("texts/Hello.txt", t => served.Add("third"));
        // No frame runs between the request and this check, so the callback ran inside the call:
        // an archive that is already open needs no later delivery.
        Assert.Equal("third", served[^1]);
    }

    [Fact]
    public void Shared_and_circular_dependencies_are_walked_and_opened_once_before_their_dependants_deliver()
    {
        var manager = Manager;
        SceneObject? one = null;
        Template? two = null;
        Template? loop = null;

        // Templates one and two both need shared.ab, and the two loop templates need each other,
        // so the walk has to recognise an archive it has already met or it would not end.
        manager.LoadGameObjectAsync("panels/one/One.prefab", new SceneObject("Parent"), c => one = c);
        manager.LoadPrefabAsync("panels/two/Two.prefab", t => two = t);
        manager.LoadPrefabAsync("loop/a/A.prefab", t => loop = t);
        Frames(2);

        // The template names shared/base.png before icons/a.png, but depList has icons.ab first,
        // so its order is not that of the links.
        Assert.Equal(["icons.ab", "shared.ab"], manager.Entries["panels/one.ab"].depList);
        Assert.Equal(["shared.ab"], manager.Entries["panels/two.ab"].depList);
        Assert.Equal(["loop/b.ab"], manager.Entries["loop/a.ab"].depList);
        Assert.Equal(["loop/a.ab"], manager.Entries["loop/b.ab"].depList);
        Assert.Equal(1, AssetArchive.GetAllLoaded().Count(a => a.Name == "shared.ab"));
        Assert.Equal("Parent", one!.Transform.Parent?.SceneObject.Name);
        // Same object, not merely an equal one: the copy's image shows the sprite that the open
        // shared.ab itself hands out.
        Assert.Same(AssetArchive.FindLoaded("shared.ab")!.LoadAsset<Sprite>("base.png"), one.GetComponent<Image>()!.Sprite);
        Assert.NotNull(two);
        Assert.NotNull(loop);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_name_the_archive_lacks_is_logged_and_dropped_while_the_rest_of_the_delivery_is_served()
    {
        var served = new List<string>();
        var manager = Manager;

        // The missing name is queued first, so the later "hello" shows that the failure did not
        // end the delivery.
        manager.LoadTextAsync("texts/Missing.txt", _ => served.Add("missing"));
        manager.LoadTextAsync("texts/Hello.txt", _ => served.Add("hello"));
        Frames(1);

        Assert.Equal(["hello"], served);
        Assert.Equal(["从uriPath=texts.ab中，加载资源失败，assetName：Missing.txt"], Lines("LOG_ERROR"));
        Assert.Equal(0, manager.Entries["texts.ab"].waitingCount);
    }

    [Fact]
    public void A_damaged_asset_of_the_requested_kind_is_logged_and_dropped_and_does_not_pin_its_archive()
    {
        // The archive is written by hand beside the packed ones, before Manager is first read. Its
        // first asset is marked as an image but its bytes are no picture.
        var writer = new AssetArchiveWriter("broken.ab");
        writer.Add("Bad.png", AssetKinds.Image, "not a picture"u8.ToArray());
        writer.Add("Good.png", AssetKinds.Image, Red);
        WriteFile(PackagedAllRes, "assetbundle/broken.ab", writer.ToBytes());
        var served = new List<string>();
        var manager = Manager;

        manager.LoadSpriteAsync("broken/Bad.png", _ => served.Add("bad"));
        manager.LoadSpriteAsync("broken/Good.png", _ => served.Add("good"));
        Frames(6);

        Assert.Equal(["good"], served);
        Assert.Contains("从uriPath=broken.ab中，加载资源失败，assetName：Bad.png", Lines("LOG_ERROR"));
        // No retry line may appear: an asset that is of the right kind but cannot be decoded is
        // dropped at once, unlike one of another kind, which stays queued.
        Assert.DoesNotContain(Lines("LOG_NORMAL"), l => l.Contains("重试"));
        Assert.Equal(0, manager.Entries["broken.ab"].waitingCount);
        Assert.Equal(0, Engine.RoutineCount);
        // At 0.25 s a frame, 80 frames are 20 s, which with the 6 before them passes the latest
        // time at which an unreferenced archive is swept. A request left waiting would have kept
        // it open.
        Frames(80);
        Assert.Null(AssetArchive.FindLoaded("broken.ab"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_of_the_delivery_are_still_served()
    {
        var served = new List<string>();
        var manager = Manager;

        // The throwing callback goes first, so "after" is served only if the exception is caught
        // for each callback separately.
        manager.LoadTextAsync("texts/Hello.txt", _ => throw new InvalidOperationException("boom"));
        manager.LoadTextAsync("texts/Hello.txt", _ => served.Add("after"));
        Frames(1);

        Assert.Equal(["after"], served);
        Assert.Contains(Exceptions, e => e.Text.Contains("boom"));
    }

    [Fact]
    public void An_asset_of_another_kind_stays_queued_through_the_retries_and_the_give_up_is_logged()
    {
        var manager = Manager;
        var called = false;

        // Hello.txt is in the archive, but as text. That differs from a missing name: the request
        // is retried three times, the give-up is logged at normal level, and the request remains
        // in waitingCount.
        manager.LoadSpriteAsync("texts/Hello.txt", _ => called = true);
        Frames(6);

        Assert.False(called);
        Assert.Equal(["3次重试加载资源失败，abPath=texts.ab"], Lines("LOG_NORMAL").Where(l => l.Contains("重试")));
        Assert.Equal(1, manager.Entries["texts.ab"].waitingCount);
        Assert.Equal(0, Engine.RoutineCount);
    }

    [Fact]
    public void A_request_on_a_dependency_still_opening_waits_for_it_and_retries_ten_times_before_an_error()
    {
        var manager = Manager;

        manager.LoadPrefabAsync("panels/two/Two.prefab", _ => { });
        // The prefab request has already made an entry for shared.ab as a dependency, without
        // marking it as loading. The next request therefore meets an entry that exists but is not
        // yet open.
        Assert.False(manager.Entries["shared.ab"].isLoading);
        manager.LoadTextAsync("shared/base.png", _ => { });
        Frames(14);

        Assert.Equal(["加载资源失败, uriPath=shared.ab"], Lines("LOG_WARNING"));
        Assert.Equal(["10次重试加载资源失败，uriPath=shared.ab"], Lines("LOG_ERROR"));
        Assert.Equal(0, Engine.RoutineCount);
    }

    /// <summary>
    /// Each row pairs a requested path with damage done to the persistent copy of icons.ab. The
    /// first two name archives that do not exist, "missing.ab" and the empty name; the last two
    /// replace the copy with plain text or cut it to 200 bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenArchives => new()
    {
        { "missing/x.png", _ => { } },
        { "NoSlash.png", _ => { } },
        { "icons/a.png", persistent => File.WriteAllText(Path.Combine(persistent, "AllRes", "assetbundle", "icons.ab"), "not an archive") },
        { "icons/b.png", persistent => { var f = Path.Combine(persistent, "AllRes", "assetbundle", "icons.ab"); File.WriteAllBytes(f, File.ReadAllBytes(f)[..200]); } },
    };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void An_archive_that_cannot_be_opened_ends_its_requests_with_an_error_and_leaves_no_routine(string path, Action<string> damage)
    {
        // A copy in the persistent folder wins over the packaged one, as a downloaded file would.
        var persistentTree = Path.Combine(PersistentDir, "AllRes", "assetbundle");
        // The copy is made for every row, so the damage actions can rely on the file being there.
        Directory.CreateDirectory(persistentTree);
        File.Copy(Path.Combine(PackagedAllRes, "assetbundle", "icons.ab"), Path.Combine(persistentTree, "icons.ab"));
        damage(PersistentDir);
        var manager = Manager;
        var called = false;

        manager.LoadSpriteAsync(path, _ => called = true);
        Frames(3);
        // The second request comes after the first has failed. It must fail with an error of its
        // own, hence the count of two below, rather than wait on a dead entry.
        manager.LoadSpriteAsync(path, _ => called = true);

        var archive = LoadAssetManager.GetBundleName(path);
        Assert.False(called);
        Assert.Equal(2, Lines("LOG_ERROR").Count(l => l == "加载bundle资源失败，uriPath=" + archive));
        // For "NoSlash.png" the archive name is empty, so this looks only for "assetbundle/" in
        // the logged path.
        Assert.Contains(Lines("LOG_ERROR"), l => l.Contains("assetbundle/" + archive));
        Assert.Equal(0, Engine.RoutineCount);
        Assert.Equal(0, manager.Entries[archive].waitingCount);
    }

    /// <summary>
    /// Runs an action in the late update, after the frame's routines, and clears it so that it runs
    /// in one frame only.
    /// </summary>
    private sealed class AtLateUpdate : Behaviour
    {
        public Action? Do;

        protected override void LateUpdate()
        {
            Do?.Invoke();
            Do = null;
        }
    }

    [Fact]
    public void A_copy_whose_parent_is_gone_by_delivery_is_not_made()
    {
        var parent = new SceneObject("Parent");
        var called = false;
        var manager = Manager;
        // Asked for after this frame's routines, so the template arrives a frame after the parent is gone.
        new SceneObject("Driver").AddComponent<AtLateUpdate>().Do = () =>
        {
            // The parent is still alive when the request is made and is destroyed straight after,
            // so the manager has to check it again at delivery.
            manager.LoadGameObjectAsync("panels/two/Two.prefab", parent, _ => called = true);
            EngineObject.Destroy(parent);
        };

        Frames(3);

        Assert.False(called);
        // "Button" is the name of the template's root, so finding none shows that no copy was
        // made, not even one without a parent.
        Assert.Null(SceneObject.Find("Button"));
        Assert.Equal(0, manager.Entries["panels/two.ab"].waitingCount);
    }

    [Fact]
    public void A_fresh_manager_after_the_old_one_is_destroyed_serves_archives_opened_before_at_once()
    {
        Manager.LoadTextAsync("texts/Hello.txt", _ => { });
        Frames(1);
        EngineObject.Destroy(LoadAssetManager.Instance.SceneObject);
        Frames(1);

        var fresh = Manager;
        string? text = null;
        // No frame follows this call, so the text can only have come at once: archives opened by
        // the destroyed manager stay open and the fresh one takes them over.
        fresh.LoadTextAsync("texts/Hello.txt", t => text = t);

        Assert.Equal("hello 你好", text);
    }

    [Fact]
    public void A_request_without_a_callback_still_opens_the_archive()
    {
        var manager = Manager;
        // With no callback there is nobody to serve, yet the archive must open and nothing may
        // stay in waitingCount.
        manager.LoadSpriteAsync("icons/a.png", null);
        Frames(1);

        Assert.NotNull(AssetArchive.FindLoaded("icons.ab"));
        Assert.Equal(0, manager.Entries["icons.ab"].waitingCount);
    }
}
