/*
 * Covers the normal life of an asset archive: opening from memory or file, loading by name and
 * type, resolving references between archives, unloading, and releasing unused assets. Most
 * archives come from ArchiveFixtures, whose registrations must run first. Open archives are found
 * by name across the process and ArchiveFixtures.Released is static, so tests that inspect
 * releases clear that list before they load. The remaining tests cover instance ids, the
 * dependency index, the writer's checks, asset paths and text decoding.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class AssetArchiveTests : EngineTest
{
    public AssetArchiveTests() => ArchiveFixtures.Touch();

    /// <summary>
    /// Both routes open the same bytes, so a test can demand equal behaviour from them. The file
    /// route rewrites one path on each call, and the archive name is the same too, so an earlier
    /// archive must be unloaded before a second call.
    /// </summary>
    private AssetArchive OpenCommon(bool fromFile)
    {
        if (!fromFile) return AssetArchive.LoadFromMemory(ArchiveFixtures.Common());
        var path = Path.Combine(TempDir, "common.ab");
        File.WriteAllBytes(path, ArchiveFixtures.Common());
        return AssetArchive.LoadFromFile(path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opened_archive_lists_and_loads_its_assets_by_kind(bool fromFile)
    {
        var archive = OpenCommon(fromFile);

        Assert.Equal("ui/common.ab", archive.Name);
        Assert.Equal(["Hello.txt", "Panel.prefab", "Face.png", "Info.asset"], archive.GetAllAssetNames());
        // Lookup ignores case, while the listing above keeps the stored spelling and order.
        Assert.True(archive.Contains("hello.TXT"));
        Assert.False(archive.Contains("Missing.txt"));

        var text = archive.LoadAsset<TextAsset>("Hello.txt");
        Assert.Equal("héllo 你好", text!.Text);
        // Loaded assets are cached per stored asset: another spelling of the name or a wider type
        // such as object returns the same instance, not a second decode.
        Assert.Same(text, archive.LoadAsset<TextAsset>("HELLO.txt"));
        Assert.Same(text, archive.LoadAsset<object>("Hello.txt"));

        // A name of another kind, or no such name: nothing, and nothing logged.
        Assert.Null(archive.LoadAsset<Template>("Hello.txt"));
        Assert.Null(archive.LoadAsset<TextAsset>("Missing.txt"));
        Assert.Empty(Logged);

        var template = archive.LoadAsset<Template>("Panel.prefab")!;
        var copy = template.Instantiate();
        Assert.Equal("Panel", copy.Name);
        Assert.NotNull(copy.FindChild("Body/Line"));
    }

    [Fact]
    public void One_stored_asset_answers_several_types_that_share_what_they_have_in_common()
    {
        var archive = OpenCommon(fromFile: false);

        // The frame is loaded first on purpose. Its loader fetches the picture through LoadAs, so
        // the direct load on the next line must return that same picture instead of making
        // another.
        var frame = archive.LoadAsset<ProbeFrame>("Face.png")!;
        var picture = archive.LoadAsset<ProbePicture>("Face.png")!;

        Assert.Equal("smile", frame.Label);
        Assert.Same(picture, frame.Picture);
        Assert.Equal(64, picture.Pixels);
    }

    [Fact]
    public void Data_asset_is_made_from_its_fields_and_resolves_references_into_open_archives()
    {
        // Has to be open before Info.asset is loaded, because its Note field names
        // "Text/Notes/Note.txt", which resolves to the lower-case archive text/notes.ab.
        var notes = AssetArchive.LoadFromMemory(ArchiveFixtures.Notes());
        var archive = OpenCommon(fromFile: false);

        var data = archive.LoadAsset<ProbeData>("Info.asset")!;

        Assert.Equal(("about", 3), (data.Title, data.Count));
        Assert.Same(notes.LoadAsset<TextAsset>("Note.txt"), data.Note);
        // Entry "b" stores no Scale, so it keeps the 1 from the field initializer of ProbeEntry.
        Assert.Equal([("a", 2f), ("b", 1f)], data.Entries.Select(e => (e.Name, e.Scale)));
        // The path is built from the archive that holds the asset, hence the lower-case directory
        // and not the spelling used in the reference.
        Assert.Equal("text/notes/Note.txt", AssetReferences.PathOf(data.Note!));
    }

    [Fact]
    public void Reference_into_an_archive_that_is_not_open_reads_as_nothing_with_a_warning()
    {
        var archive = OpenCommon(fromFile: false);

        var data = archive.LoadAsset<ProbeData>("Info.asset")!;

        // An unresolved reference does not fail the asset that contains it: the data object still
        // loads, with this field null.
        Assert.Null(data.Note);
        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains("'text/notes.ab' is not open"));
    }

    [Fact]
    public void Unload_with_assets_releases_them_and_closes_the_archive_for_loading()
    {
        ArchiveFixtures.Released.Clear();
        var archive = OpenCommon(fromFile: true);
        var picture = archive.LoadAsset<ProbePicture>("Face.png")!;
        Assert.Same(archive, AssetArchive.FindLoaded("ui/common.ab"));

        archive.Unload(unloadAllLoadedObjects: true);
        // The repeated unload must do nothing; releasing again would put the picture into Released
        // twice and break the equality below.
        archive.Unload(unloadAllLoadedObjects: true);

        Assert.True(archive.IsUnloaded);
        Assert.Equal([picture], ArchiveFixtures.Released);
        Assert.Null(AssetArchive.FindLoaded("ui/common.ab"));
        Assert.Throws<InvalidOperationException>(() => archive.LoadAsset<TextAsset>("Hello.txt"));

        // Closed means the file is free again: the same archive opens anew and loads new objects.
        var again = OpenCommon(fromFile: true);
        Assert.NotSame(picture, again.LoadAsset<ProbePicture>("Face.png"));
    }

    [Fact]
    public void Unload_without_assets_leaves_them_unreleased()
    {
        ArchiveFixtures.Released.Clear();
        var archive = OpenCommon(fromFile: false);
        // Loaded so that there is a picture that could be released; without it the empty list
        // would prove nothing.
        archive.LoadAsset<ProbePicture>("Face.png");

        archive.Unload(unloadAllLoadedObjects: false);

        Assert.Empty(ArchiveFixtures.Released);
    }

    [Fact]
    public void Two_open_archives_of_one_name_are_refused()
    {
        // This archive is not unloaded, so its name is still taken when the second one opens.
        OpenCommon(fromFile: false);

        var e = Assert.Throws<AssetArchiveException>(() => OpenCommon(fromFile: false));
        Assert.Contains("already open", e.Message);
    }

    [Fact]
    public void Releasing_unused_assets_forgets_only_those_nothing_holds()
    {
        var archive = OpenCommon(fromFile: false);
        var held = archive.LoadAsset<TextAsset>("Hello.txt")!;
        // Ids are stable per object, so comparing them later tells whether a load returned the old
        // object or a new one, without keeping a reference to the unused one.
        var heldId = InstanceIds.Of(held);
        var unusedId = LoadAndForget(archive);

        AssetArchive.ReleaseUnusedAssets();

        Assert.Same(held, archive.LoadAsset<TextAsset>("Hello.txt"));
        Assert.Equal(heldId, InstanceIds.Of(held));
        Assert.NotEqual(unusedId, InstanceIds.Of(archive.LoadAsset<ProbePicture>("Face.png")!));
    }

    /// <summary>
    /// Without inlining, the picture reference lives only in this method's frame and is gone on
    /// return, leaving just the int. Inlined into the test, it might stay reachable and the picture
    /// would count as held.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int LoadAndForget(AssetArchive archive) => InstanceIds.Of(archive.LoadAsset<ProbePicture>("Face.png")!);

    [Fact]
    public void Instance_ids_are_stable_per_object_and_never_meet_scene_object_ids()
    {
        var a = new TextAsset("a", "x");
        // Same text but a separate object: ids follow identity, not content.
        var b = new TextAsset("b", "x");
        var obj = new SceneObject("node");

        Assert.Equal(InstanceIds.Of(a), InstanceIds.Of(a));
        Assert.NotEqual(InstanceIds.Of(a), InstanceIds.Of(b));
        // The sign keeps the two ranges apart: assets get negative ids and scene objects positive
        // ones, so they cannot collide.
        Assert.True(InstanceIds.Of(a) < 0);
        Assert.Equal(obj.InstanceId, InstanceIds.Of(obj));
        Assert.True(obj.InstanceId > 0);
    }

    [Fact]
    public void Index_answers_direct_dependencies_in_stored_order()
    {
        var w = new AssetArchiveWriter(ArchiveIndex.ArchiveName);
        // a.ab and b.ab depend on each other, which is fine because the index stores direct
        // dependencies without following them. The list ["c.ab", "b.ab"] is unsorted so that
        // reordering would show.
        var index = new ArchiveIndex([new("a.ab", ["c.ab", "b.ab"]), new("b.ab", ["a.ab"]), new("c.ab", [])]);
        w.Add(ArchiveIndex.AssetName, AssetKinds.Index, index.ToJsonBytes());

        var read = AssetArchive.LoadFromMemory(w.ToBytes()).LoadAsset<ArchiveIndex>(ArchiveIndex.AssetName)!;

        Assert.Equal(["a.ab", "b.ab", "c.ab"], read.GetAllArchives());
        Assert.Equal(["c.ab", "b.ab"], read.GetDirectDependencies("a.ab"));
        Assert.Equal(["a.ab"], read.GetDirectDependencies("b.ab"));
        Assert.Empty(read.GetDirectDependencies("unknown.ab"));
    }

    [Fact]
    public void Same_content_writes_the_same_bytes()
    {
        // Each call runs a new writer, so output that varied with the time of writing or with
        // unstable ordering would fail here.
        Assert.Equal(ArchiveFixtures.Common(), ArchiveFixtures.Common());
    }

    [Fact]
    public void Writer_refuses_names_that_differ_only_in_case_and_settings_that_are_not_objects()
    {
        var w = new AssetArchiveWriter("x.ab");
        w.Add("A.txt", AssetKinds.Text, []);

        // Assert.Throws matches the exact type, so the split is part of the contract: clashing
        // names and bad settings give ArgumentException, while empty names or names with control
        // characters give AssetArchiveException.
        Assert.Throws<ArgumentException>(() => w.Add("a.TXT", AssetKinds.Text, []));
        Assert.Throws<ArgumentException>(() => w.Add("b.txt", AssetKinds.Text, [], "[1]"));
        Assert.Throws<AssetArchiveException>(() => w.Add("", AssetKinds.Text, []));
        Assert.Throws<AssetArchiveException>(() => w.Add("c\n.txt", AssetKinds.Text, []));
    }

    [Fact]
    public void Asset_paths_name_the_lower_case_archive_of_their_directory()
    {
        // The directory is lower-cased and given ".ab", while the file name keeps its case. A path
        // without a directory yields an empty archive name.
        Assert.Equal(("ui/image/common.ab", "Btn_OK.png"), (AssetPaths.ArchiveOf("UI/Image/Common/Btn_OK.png"), AssetPaths.AssetNameOf("UI/Image/Common/Btn_OK.png")));
        Assert.Equal(("", "NoDir.png"), (AssetPaths.ArchiveOf("NoDir.png"), AssetPaths.AssetNameOf("NoDir.png")));
    }

    [Fact]
    public void Text_asset_drops_a_byte_order_mark()
    {
        // GetBytes never emits the mark, so the preamble is prepended by hand.
        var bytes = Encoding.UTF8.Preamble.ToArray().Concat(Encoding.UTF8.GetBytes("abc")).ToArray();
        Assert.Equal("abc", new TextAsset("t", bytes).Text);
    }
}
