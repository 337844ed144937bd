/*
 * Feeds AssetArchive bad input and checks where the failure surfaces: AssetArchiveException when
 * the archive as a whole is unsound, or a null asset plus a logged error when only one asset's
 * bytes are. Input comes from hand-built zips, from tight ArchiveLimits, and from archives written
 * by AssetArchiveWriter and then cut or altered. An archive is a zip whose archive.json lists the
 * assets and whose data/0, data/1 entries hold their bytes by position in that list.
 */
using System.IO.Compression;
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Archives in the persistent folder come from downloads: bad bytes must fail clearly, never crash or overrun.</summary>
public class ArchiveCorruptionTests : EngineTest
{
    /// <summary>
    /// Touch reads a static member, which forces the static constructor of ArchiveFixtures to
    /// register the probe kind and ProbeData before a test here needs them.
    /// </summary>
    public ArchiveCorruptionTests() => ArchiveFixtures.Touch();

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // ZipArchive writes its central directory when disposed, so this block must end before
        // ToArray or the bytes would not be a complete zip. With leaveOpen the buffer stays with
        // the outer using.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // In Create mode a zip allows one open entry at a time, so each stream has to
                // close before the next turn of the loop.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A valid table for one text asset. Used without a data/0 entry, it leaves the missing bytes
    /// as the only thing wrong.
    /// </summary>
    private const string Toc1 = """{"format":"gameclient-asset-archive","version":1,"name":"x.ab","assets":[{"name":"a.txt","kind":"text"}]}""";

    /// <summary>
    /// Each row holds a label, the bytes and a fragment of the expected message. Rows aimed at a
    /// late check satisfy the earlier ones: the duplicate-name row supplies both data entries, so
    /// its only defect is that a.txt and A.TXT are equal when case is ignored.
    /// </summary>
    public static TheoryData<string, byte[], string> BadArchives => new()
    {
        { "empty file", [], "not an asset archive" },
        { "plain text", Encoding.UTF8.GetBytes("hello, not an archive at all"), "not an asset archive" },
        { "zip without a table", Zip(("readme.txt", "hi")), "no table of contents" },
        { "table not JSON", Zip(("archive.json", "{nope")), "not valid JSON" },
        { "other format tag", Zip(("archive.json", """{"format":"other","version":1,"name":"x.ab","assets":[]}""")), "format tag" },
        { "newer version", Zip(("archive.json", """{"format":"gameclient-asset-archive","version":2,"name":"x.ab","assets":[]}""")), "unsupported archive version 2" },
        { "no archive name", Zip(("archive.json", """{"format":"gameclient-asset-archive","version":1,"assets":[]}""")), "the archive name is missing" },
        { "asset bytes missing", Zip(("archive.json", Toc1)), "the bytes of asset 'a.txt' are missing" },
        { "name listed twice", Zip(("archive.json", """{"format":"gameclient-asset-archive","version":1,"name":"x.ab","assets":[{"name":"a.txt","kind":"text"},{"name":"A.TXT","kind":"text"}]}"""), ("data/0", ""), ("data/1", "")), "listed twice" },
        { "settings not an object", Zip(("archive.json", """{"format":"gameclient-asset-archive","version":1,"name":"x.ab","assets":[{"name":"a.txt","kind":"text","settings":3}]}"""), ("data/0", "")), "settings are not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void Bytes_that_are_no_sound_archive_fail_to_open_with_a_clear_error(string what, byte[] bytes, string expected)
    {
        var e = Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(bytes));
        // The label goes into the failure text because the byte array alone would not tell which
        // row failed.
        Assert.True(e.Message.Contains(expected), what + ": " + e.Message);
    }

    [Fact]
    public void Missing_file_fails_to_open_with_a_clear_error()
    {
        var path = Path.Combine(TempDir, "absent.ab");
        var e = Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromFile(path));
        Assert.Contains("cannot be opened", e.Message);
    }

    [Fact]
    public void Declared_sizes_over_the_limits_are_refused_before_anything_is_read()
    {
        var w = new AssetArchiveWriter("big.ab");
        // The limits are tight on purpose: 10,000 bytes is one over MaxAssetBytes, and the table
        // plus one data entry make two entries against a MaxEntries of 1.
        w.Add("big.txt", AssetKinds.Text, new byte[10_000]);
        var bytes = w.ToBytes();

        var asset = Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(bytes, new ArchiveLimits { MaxAssetBytes = 9_999 }));
        var table = Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(bytes, new ArchiveLimits { MaxTableBytes = 10 }));
        var entries = Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(bytes, new ArchiveLimits { MaxEntries = 1 }));

        Assert.Contains("more than the limit of 9999", asset.Message);
        Assert.Contains("more than the limit of 10", table.Message);
        Assert.Contains("more than the limit of 1", entries.Message);
    }

    [Fact]
    public void Every_truncation_of_an_archive_fails_to_open()
    {
        var whole = ArchiveFixtures.Common();
        for (var length = 0; length < whole.Length; length++)
        {
            // A zip's end record sits at the very end of the file, so even a cut of one byte
            // damages it. The loop starts at the empty array and stops short of the full length,
            // which would open.
            var cut = whole.AsSpan(0, length).ToArray();
            Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(cut));
        }
    }

    [Fact]
    public void Damage_anywhere_either_fails_the_open_or_the_load_never_a_crash()
    {
        var whole = ArchiveFixtures.Common();
        // Info.asset in the common archive refers to Note.txt, so this archive is kept open for
        // the whole loop to let that reference resolve.
        var notes = AssetArchive.LoadFromMemory(ArchiveFixtures.Notes());
        var opened = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            var damaged = (byte[])whole.Clone();
            // XOR with a non-zero value is certain to change the byte, whereas writing a fixed
            // value could happen to match what was there.
            damaged[i] ^= 0x5A;
            AssetArchive archive;
            try { archive = AssetArchive.LoadFromMemory(damaged); }
            catch (AssetArchiveException) { continue; }
            opened++;
            foreach (var name in archive.GetAllAssetNames())
            {
                // Asking for object accepts an asset of whatever kind, and asking for ProbeFrame
                // also runs the second probe loader. The results are ignored; what matters is that
                // no exception escapes.
                archive.LoadAsset<object>(name);
                archive.LoadAsset<ProbeFrame>(name);
            }
            // Needed before the next turn: two open archives of one name are refused with
            // AssetArchiveException, which the catch above would mistake for detected damage.
            archive.Unload(true);
        }
        notes.Unload(true);
        // Damage in the data of an asset opens fine and only that asset fails to load (logged).
        Assert.True(opened > 0);
        Assert.DoesNotContain(Logged, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Damaged_asset_bytes_load_as_nothing_with_an_error_naming_the_asset()
    {
        var w = new AssetArchiveWriter("damaged.ab");
        w.Add("a.txt", AssetKinds.Text, Encoding.UTF8.GetBytes(new string('x', 64)));
        w.Add("good.txt", AssetKinds.Text, Encoding.UTF8.GetBytes("fine"));
        var bytes = w.ToBytes();
        // The first data entry follows the table; damage its deflated bytes.
        var at = IndexOf(bytes, Encoding.ASCII.GetBytes("data/0")) + "data/0".Length + 2;
        // Local headers come before the central directory in a zip, so the first match of the name
        // is the one in front of the entry's data, not its later repetition.
        bytes[at] ^= 0xFF;

        var archive = AssetArchive.LoadFromMemory(bytes);

        Assert.Null(archive.LoadAsset<TextAsset>("a.txt"));
        // The archive stays usable after the failed load, so a neighbouring asset still reads
        // correctly.
        Assert.Equal("fine", archive.LoadAsset<TextAsset>("good.txt")!.Text);
        Assert.Contains(Logged, e => e.Kind == LogKind.Error && e.Text.Contains("asset 'a.txt' cannot be read"));
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
