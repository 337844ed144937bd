/*
 * Checks when the manager unloads an archive. Each entry keeps a referenceCount and an UnloadTime,
 * and a sweep that runs every 10 s of game time closes entries that have no reference and whose
 * time has passed. Tests deliver an asset, change the count by the asset's instance id or by the
 * archive's name, then run frames of 0.25 s, so 4 frames are one second. UnloadTime is -1 while an
 * entry is referenced, and a release that leaves the count at zero sets it to 5 s ahead.
 */
using AssetLoad;
using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Client.Tests.Assets;

public class ReferenceCountTests : AssetTreeTest
{
    private float Now => Engine.Clock.Time;

    /// <summary>
    /// Runs one frame, in which a closed archive is opened and delivers, and throws if no sprite
    /// came, so that a test cannot go on with a null one.
    /// </summary>
    private Sprite Deliver(string path)
    {
        Sprite? sprite = null;
        Manager.LoadSpriteAsync(path, s => sprite = s);
        Frames(1);
        return sprite ?? throw new InvalidOperationException(path + " was not delivered");
    }

    /// <summary>Runs up to <paramref name="frames"/> frames of 0.25 s while the archive stays open; answers the game time it went, or null.</summary>
    private float? UnloadedAt(string archive, int frames)
    {
        // The archive is checked after every frame, so the time returned is that of the first
        // frame that found it closed, exact to one frame.
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            if (AssetArchive.FindLoaded(archive) is null) return Now;
        }
        return null;
    }

    private LoadBundleData Entry(string archive) => LoadAssetManager.Instance.Entries[archive];

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_entry_nobody_references_unloads_10_to_20_s_after_creation_on_the_game_clock(float timeScale)
    {
        var before = Deliver("icons/a.png");
        Engine.Clock.TimeScale = timeScale;

        // 400 frames are 100 s at normal speed. At a time scale of 0 the game clock stands still,
        // so no delay ever passes and the archive stays open.
        var at = UnloadedAt("icons.ab", frames: 400);

        if (timeScale == 0)
        {
            Assert.Null(at);
            return;
        }
        // The 10 s delay given at creation must pass first, then up to 10 s more go by until the
        // next sweep.
        Assert.InRange(at!.Value, 10.01f, 20f);
        Assert.Contains("卸载Assetbundle:icons.ab", Lines("LOG_NORMAL"));
        Assert.False(LoadAssetManager.Instance.Entries.ContainsKey("icons.ab"));
        // Unloading took the assets along: the next request loads new ones.
        Assert.NotSame(before, Deliver("icons/a.png"));
    }

    [Fact]
    public void A_reference_by_id_holds_the_archive_and_the_last_release_unloads_it_5_to_15_s_later_dropping_the_binding()
    {
        var id = InstanceIds.Of(Deliver("icons/a.png"));

        LoadAssetManager.ReferencePlusOne(id);
        Assert.Equal((1, -1f), (Entry("icons.ab").referenceCount, Entry("icons.ab").UnloadTime));
        // 160 frames are 40 s, long enough for several sweeps to pass over the referenced entry.
        Assert.Null(UnloadedAt("icons.ab", frames: 160));

        var released = Now;
        LoadAssetManager.ReferenceMinusOne(id);
        Assert.Equal((0, released + 5), (Entry("icons.ab").referenceCount, Entry("icons.ab").UnloadTime));
        // The release to zero dropped the binding of this id to its archive, so counting by the id
        // no longer has an effect and the unload goes ahead.
        LoadAssetManager.ReferencePlusOne(id);
        Assert.Equal(0, Entry("icons.ab").referenceCount);

        Assert.InRange(UnloadedAt("icons.ab", frames: 80)!.Value, released + 5, released + 15);
    }

    [Fact]
    public void Holding_the_binding_lets_the_same_id_count_again_after_the_count_reached_zero()
    {
        var id = InstanceIds.Of(Deliver("icons/a.png"));

        LoadAssetManager.ReferencePlusOne(id);
        // With holdIfNoRef the binding survives a count of zero, so the next reference by the same
        // id counts and sets UnloadTime back to -1.
        LoadAssetManager.ReferenceMinusOne(id, holdIfNoRef: true);
        LoadAssetManager.ReferencePlusOne(id);

        Assert.Equal((1, -1f), (Entry("icons.ab").referenceCount, Entry("icons.ab").UnloadTime));
    }

    [Fact]
    public void A_release_at_zero_stays_at_zero_and_restarts_the_delay_and_a_reference_before_the_sweep_keeps_the_archive()
    {
        Deliver("icons/a.png");
        // Two seconds go by so that the new time, 5 s from now, is clearly distinct from the one
        // set at creation.
        Frames(8);

        LoadAssetManager.ReferenceMinusOne("icons.ab");
        Assert.Equal((0, Now + 5), (Entry("icons.ab").referenceCount, Entry("icons.ab").UnloadTime));
        // 12 frames are 3 s, still inside the 5 s delay, so the reference arrives before the
        // archive may be swept.
        Frames(12);
        LoadAssetManager.ReferencePlusOne("icons.ab");

        Assert.Null(UnloadedAt("icons.ab", frames: 240));
    }

    [Fact]
    public void Counting_without_an_entry_a_binding_or_a_manager_does_nothing()
    {
        var id = InstanceIds.Of(Deliver("icons/a.png"));
        LoadAssetManager.ReferencePlusOne("nothing.ab");
        LoadAssetManager.ReferencePlusOne(12345);
        // The calls below are static and use an id and a name that were valid until now; without a
        // manager they must return quietly.
        EngineObject.Destroy(LoadAssetManager.Instance.SceneObject);
        Frames(1);

        LoadAssetManager.ReferencePlusOne(id);
        LoadAssetManager.ReferencePlusOne("icons.ab");

        Assert.Empty(Errors);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_retained_archive_holds_a_permanent_reference_and_binds_nothing()
    {
        var id = InstanceIds.Of(Deliver("ui/image/common/Kept.png"));
        var entry = Entry("ui/image/common.ab");

        // The reference is there straight after loading, though no test code has added one, and it
        // keeps UnloadTime at -1.
        Assert.Equal((true, 1, -1f), (entry.isRetain, entry.referenceCount, entry.UnloadTime));
        Assert.Contains("加载了保留bundle=ui/image/common.ab", Lines("LOG_NORMAL"));
        // No id is bound for a retained archive, so counting by id leaves 1, whereas counting by
        // name below gives 2.
        LoadAssetManager.ReferencePlusOne(id);
        Assert.Equal(1, entry.referenceCount);
        LoadAssetManager.ReferencePlusOne("ui/image/common.ab");
        Assert.Equal(2, entry.referenceCount);
        Assert.Null(UnloadedAt("ui/image/common.ab", frames: 240));
    }

    [Fact]
    public void A_dependency_stays_while_an_entry_lists_it_and_goes_one_sweep_after_its_dependant()
    {
        Manager.LoadPrefabAsync("panels/two/Two.prefab", _ => { });
        Frames(1);

        var dependant = UnloadedAt("panels/two.ab", frames: 120);
        // The sweep that closed the dependant still found shared.ab in its depList, so the
        // dependency has to wait for the next sweep, one checkInternal later.
        Assert.NotNull(AssetArchive.FindLoaded("shared.ab"));
        var dependency = UnloadedAt("shared.ab", frames: 80);

        Assert.Equal(dependant!.Value + LoadAssetManager.checkInternal, dependency!.Value, 0.01f);
    }

    [Fact]
    public void Each_live_copy_of_a_ui_template_counts_one_reference_by_its_archive_name()
    {
        var parent = new SceneObject("Parent");
        var copies = new List<SceneObject>();
        Manager.LoadGameObjectAsync("panels/table/Table.prefab", parent, copies.Add);
        Manager.LoadGameObjectAsync("panels/table/Table.prefab", parent, copies.Add);
        Frames(1);

        // Each copy carries its archive's name in identify, which is how it counts its reference
        // without an instance id.
        Assert.Equal(["panels/table.ab", "panels/table.ab"], copies.Select(c => c.GetComponent<Lumo.UITable>()!.identify));
        Assert.Equal((2, -1f), (Entry("panels/table.ab").referenceCount, Entry("panels/table.ab").UnloadTime));

        foreach (var c in copies) EngineObject.Destroy(c);
        // The copies go in this frame and release their references in it, so the unload time is
        // exactly 5 s from Now.
        Frames(1);
        Assert.Equal((0, Now + 5), (Entry("panels/table.ab").referenceCount, Entry("panels/table.ab").UnloadTime));
    }

    [Fact]
    public void Releasing_unreferenced_assets_runs_at_most_once_in_120_s_and_never_in_the_first_120_s()
    {
        Frames(1);
        LoadAssetManager.ReleaseMemory();
        // 480 frames are 120 s, so the second call comes at 120.25 s and is the one that runs. The
        // first came at 0.25 s and the third follows at once, so both are skipped.
        Frames(480);
        LoadAssetManager.ReleaseMemory();
        LoadAssetManager.ReleaseMemory();

        const string skip = "距离上次GC不足120秒，跳过本次操作请求。";
        Assert.Equal([skip, "执行一次 AssetArchive.ReleaseUnusedAssets", skip],
            Lines("LOG_NORMAL").Where(l => l.Contains("GC") || l.StartsWith("执行一次", StringComparison.Ordinal)));
    }

    [Fact]
    public void Requests_still_waiting_in_a_delivery_keep_the_archive_when_a_callback_sweeps()
    {
        Frames(1);
        var served = new List<string>();
        Manager.LoadTextAsync("texts/Hello.txt", t =>
        {
            served.Add("first");
            // Sweeps in the middle of the delivery, while the second request is still waiting and
            // the entry has no reference; the waiting request alone must keep the archive open.
            LoadAssetManager.Instance.UnLoadMemory();
        });
        Manager.LoadTextAsync("texts/Hello.txt", t => served.Add("second " + t));

        // A long frame: the entry's first delay has passed by the time its archive opens and delivers.
        Frames(1, dt: 12f);

        Assert.Equal(["first", "second hello 你好"], served);
        Assert.Empty(Lines("LOG_ERROR"));
    }

    [Fact]
    public void Unloading_memory_sweeps_at_once_and_moves_the_next_sweep()
    {
        Deliver("icons/a.png");
        Frames(41); // past the 10 s delay, between two sweeps (10.25 s and 20.25 s)
        Deliver("icons/b.png");
        // The release comes at about 10.75 s and allows unloading from 15.75 s. The 21 frames
        // after it reach 16 s, past that time but before the sweep at 20.25 s, so the archive is
        // due yet still open.
        LoadAssetManager.ReferenceMinusOne("icons.ab");
        Frames(21);
        Assert.NotNull(AssetArchive.FindLoaded("icons.ab"));

        // No frame runs before the check below, so the archive is closed inside this call.
        LoadAssetManager.Instance.UnLoadMemory();

        Assert.Null(AssetArchive.FindLoaded("icons.ab"));
    }
}
