/*
 * Exercises FileUtils on real files below TempDir: writing and reading text and bytes, creating
 * folders, saving with a backup, copying a tree and packing a folder into one byte sequence. Tests
 * arrange files with WriteFile, call FileUtils, then read the disk back with System.IO, so that a
 * mistake in FileUtils cannot hide itself. Errors and Logged show which failures leave a log line
 * besides raising. The expected packs are built from FirstRecord and SecondRecord, or walked by
 * RecordNames, which holds the record layout. FileUtils and LuaRuntimeLog have static state, which
 * Dispose resets after each test.
 */
using System.Text;
using Engine;
using Game;
using Lumo.Game;

namespace Client.Tests.Foundation;

/// <summary>The file helpers against real files in the test's folder.</summary>
public class FileUtilsTests : ClientTest
{
    private string At(string relative) => Path.Combine(TempDir, relative);

    /// <summary>
    /// useLog is static and one test switches it off; without the reset here, later tests that
    /// expect the failure line would find none.
    /// </summary>
    public override void Dispose()
    {
        LuaRuntimeLog.ResetForTests();
        FileUtils.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Each row pairs an encoding with the exact file bytes for "aé". No encoding means UTF-8
    /// without a mark (3 bytes), "utf8" adds its 3-byte mark (6 bytes), and "utf32" has a 4-byte
    /// mark plus 4 bytes for each character (12 bytes).
    /// </summary>
    public static TheoryData<string?, byte[]> Encodings => new()
    {
        { null, [0x61, 0xC3, 0xA9] },
        { "utf8", [0xEF, 0xBB, 0xBF, 0x61, 0xC3, 0xA9] },
        { "utf32", [0xFF, 0xFE, 0x00, 0x00, 0x61, 0x00, 0x00, 0x00, 0xE9, 0x00, 0x00, 0x00] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Text_is_written_whole_in_its_encoding_with_the_folders_made_and_read_back_without_the_mark(string? encoding, byte[] expected)
    {
        var path = At("deep/er/save.txt");
        var code = encoding switch { "utf8" => Tools.GetUTF8(), "utf32" => Tools.GetUTF32(), _ => null };

        // The longer text goes first: if the second write did not truncate the file, the old tail
        // would show up in the byte comparison.
        Assert.True(FileUtils.writeFileWithCode(path, "older and longer contents", code));
        Assert.True(FileUtils.writeFileWithCode(path, "aé", code));

        Assert.Equal(expected, File.ReadAllBytes(path));
        // getString consumes the mark while decoding, whereas getBytes returns the file as it is,
        // mark included.
        Assert.Equal("aé", FileUtils.getString(path));
        Assert.Equal(expected, FileUtils.getBytes(path));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_string_and_bytes_are_written_without_mark_and_replace_the_old_contents()
    {
        Assert.True(FileUtils.writeString(At("a/b.txt"), "第一"));
        Assert.True(FileUtils.writeString(At("a/b.txt"), "x"));
        Assert.True(FileUtils.writeBytes(At("c/d/e.bin"), [0xFF, 0x00, 0x80]));

        Assert.Equal("x"u8.ToArray(), File.ReadAllBytes(At("a/b.txt")));
        Assert.Equal(new byte[] { 0xFF, 0x00, 0x80 }, File.ReadAllBytes(At("c/d/e.bin")));
        Assert.True(FileUtils.isFileExist(At("c/d/e.bin")));
        // The two existence checks exclude each other: a folder is not a file and a file is not a
        // folder, even though the path exists.
        Assert.False(FileUtils.isFileExist(At("c/d")));
        Assert.True(FileUtils.isDirectoryExist(At("c/d")));
        Assert.False(FileUtils.isDirectoryExist(At("c/d/e.bin")));
    }

    [Fact]
    public void Missing_files_read_as_none_and_removing_them_answers_false_all_without_a_message()
    {
        Assert.Null(FileUtils.getString(At("nothing.txt")));
        Assert.Null(FileUtils.getBytes(At("nothing.txt")));
        Assert.False(FileUtils.removeFile(At("nothing.txt")));

        var present = WriteFile(TempDir, "here.txt", [1]);
        Assert.True(FileUtils.removeFile(present));
        Assert.False(File.Exists(present));
        // Logged is checked here instead of Errors, so a line of a lesser kind would fail the test
        // as well.
        Assert.Empty(Logged);
    }

    // How the write fails: "bare" a file name without a folder part, "under-file" a folder part that is a file,
    // "null" no path at all.
    [Theory]
    [InlineData("text", "bare", true)]
    [InlineData("text", "under-file", true)]
    [InlineData("text", "null", true)]
    [InlineData("bytes", "under-file", true)]
    [InlineData("bytes", "bare", false)]   // a malformed path, not an input/output failure: raised without the line
    public void A_failed_write_logs_the_runtime_line_and_raises(string writer, string failure, bool logged)
    {
        // With a plain file at this path, "plain.txt/inner.txt" asks for a folder that cannot be
        // created.
        WriteFile(TempDir, "plain.txt", [1]);
        var path = failure switch
        {
            "bare" => "bare-name.txt",
            "under-file" => At("plain.txt/inner.txt"),
            _ => null!,
        };

        // The call is wrapped in a delegate so that the exception is raised inside ThrowsAny; the
        // bool result is dropped.
        Action write = writer == "text" ? () => FileUtils.writeString(path, "x") : () => FileUtils.writeBytes(path, [1]);

        Assert.ThrowsAny<Exception>(write);
        // A bare name resolves against the working directory, not TempDir, so this makes sure that
        // no stray file was left there.
        Assert.False(File.Exists("bare-name.txt"));
        var lines = Errors.Select(e => e.Text).ToArray();
        // For the "null" case the concatenation adds nothing, so the expected line ends right
        // after "fail. ". The path is otherwise logged just as the caller passed it.
        Assert.Equal(logged ? ["[07:08:09.000] writeFIle fail. " + path] : [], lines);
    }

    [Fact]
    public void With_the_runtime_log_off_a_failed_write_still_raises_but_writes_nothing()
    {
        LuaRuntimeLog.useLog = false;

        Assert.ThrowsAny<Exception>(() => FileUtils.writeString("bare-name.txt", "x"));

        Assert.Empty(Logged);
    }

    /// <summary>
    /// The part after the last "." decides: "build.7" counts as a file, so its parent "a/b" is
    /// made, while "data" and "c." have no extension and become folders themselves.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt", "a/b", true)]
    [InlineData("a/b/build.7", "a/b", true)]   // any character after the last "." is an extension
    [InlineData("a/b/data", "a/b/data", true)]
    [InlineData("a/b/c.", "a/b/c.", true)]     // a final "." alone is not
    [InlineData("", null, false)]
    public void CreateDirectory_makes_the_folder_of_a_file_or_the_folder_itself_once(string relative, string? made, bool answer)
    {
        // Joining an empty string to TempDir would give TempDir itself, so the empty case is
        // passed through unjoined.
        var path = relative.Length == 0 ? "" : At(relative);

        Assert.Equal(answer, FileUtils.CreateDirectory(path));
        if (made is not null) Assert.True(Directory.Exists(At(made)));
        // True means that a folder was made by this call; on the second call it exists already, so
        // the answer is false.
        Assert.False(FileUtils.CreateDirectory(path));
        // When the parent was made, the file's own name must not have become a folder, or a later
        // write to that path would fail.
        if (made is not null && made != relative) Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void SaveFileAndCopy_of_a_new_file_makes_its_folder_and_answers_true()
    {
        var path = At("saves/one/save.txt");

        Assert.True(FileUtils.SaveFileAndCopy(path, "新的", FileCoypType.None));

        Assert.Equal(Encoding.UTF8.GetBytes("新的"), File.ReadAllBytes(path));
        // A new file has nothing to back up, so it must be alone in its folder.
        Assert.Single(Directory.GetFiles(At("saves/one")));
    }

    // The old file holds bytes that are not UTF-8: the backup keeps them exactly.
    [Theory]
    [InlineData(FileCoypType.None, null, false)]
    [InlineData(FileCoypType.One, "save.txt_copy", true)]
    [InlineData(FileCoypType.More, "save.txt03-05 14-07-09", true)]
    [InlineData(FileCoypType.Overwrite, null, true)]
    public void SaveFileAndCopy_of_an_existing_file_keeps_what_its_type_says_and_answers_false(FileCoypType type, string? backup, bool replaced)
    {
        // Copying this through a decoded string would replace the invalid bytes, so the backup
        // comparison fails unless the copy is made byte for byte.
        byte[] old = [0x6F, 0xFF, 0xFE, 0x6C];
        var path = WriteFile(TempDir, "saves/save.txt", old);
        // The More backup takes its suffix from this clock as month-day hour-minute-second: 5
        // March 14:07:09 gives "03-05 14-07-09" directly after "save.txt".
        Time.Set(new DateTimeOffset(2024, 3, 5, 14, 7, 9, TimeSpan.Zero));
        // A stale backup of the same name is already there. Its 8 bytes are longer than the 4 old
        // ones, so it must be replaced whole, not refused or partly overwritten.
        if (backup is not null) WriteFile(TempDir, "saves/" + backup, [9, 9, 9, 9, 9, 9, 9, 9]);
        Engine.Step(0.1f);

        // False says that the file already existed, not that saving failed: None answers false and
        // leaves the old contents, the other types answer false and write the new ones.
        Assert.False(FileUtils.SaveFileAndCopy(path, "new", type));

        Assert.Equal(replaced ? "new"u8.ToArray() : old, File.ReadAllBytes(path));
        var names = Directory.GetFiles(At("saves")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(backup is null ? ["save.txt"] : new[] { "save.txt", backup }.Order(StringComparer.Ordinal).ToArray(), names);
        if (backup is not null) Assert.Equal(old, File.ReadAllBytes(At("saves/" + backup)));
    }

    [Fact]
    public void SaveFileAndCopy_with_two_arguments_overwrites()
    {
        var path = WriteFile(TempDir, "s.txt", "old"u8.ToArray());

        Assert.False(FileUtils.SaveFileAndCopy(path, "new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(TempDir));
    }

    [Fact]
    public void CopyAllFile_copies_the_tree_without_meta_files_and_replaces_files_of_the_same_name()
    {
        var source = At("src");
        WriteFile(source, "x.png", [1, 2]);
        WriteFile(source, "x.png.meta", [3]);
        // The filter on ".meta" is case-sensitive, so this upper-case name is copied like an
        // ordinary file.
        WriteFile(source, "z.META", [4]);
        WriteFile(source, "sub/y.txt", [5]);
        WriteFile(source, "sub/y.txt.meta", [6]);
        Directory.CreateDirectory(Path.Combine(source, "empty"));
        var target = At("out/target");
        // One byte longer than its source, so a copy that did not truncate would leave a third
        // byte behind.
        WriteFile(target, "x.png", [7, 7, 7]);
        WriteFile(target, "kept.txt", [8]);

        FileUtils.CopyAllFile(source, target);

        var files = Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["kept.txt", "sub/y.txt", "x.png", "z.META"], files);
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(Path.Combine(target, "x.png")));
        // GetFiles lists no folders, so the copied empty folder needs a check of its own.
        Assert.True(Directory.Exists(Path.Combine(target, "empty")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void CopyAllFile_does_not_follow_a_link_into_another_folder()
    {
        var source = At("src");
        WriteFile(source, "a.txt", [1]);
        WriteFile(At("elsewhere"), "secret.txt", [2]);
        Directory.CreateSymbolicLink(Path.Combine(source, "link"), At("elsewhere"));
        // This link points back at its own parent; a copy that followed it would descend into the
        // same folder again and again.
        Directory.CreateSymbolicLink(Path.Combine(source, "loop"), source);

        FileUtils.CopyAllFile(source, At("target"));

        // GetFileSystemEntries lists folders and links too, so the links must be absent from the
        // target altogether, not merely empty.
        Assert.Equal(["a.txt"], Directory.GetFileSystemEntries(At("target")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failure_deep_in_the_copy_writes_two_lines_at_each_level_innermost_first_and_is_raised()
    {
        var source = At("src");
        WriteFile(source, "sub/deeper/f.txt", [1]);
        var target = At("target");
        WriteFile(target, "sub/deeper", [0]); // a file where the copy needs a folder

        var error = Assert.ThrowsAny<IOException>(() => FileUtils.CopyAllFile(source, target));

        var lines = Errors.Select(e => e.Text).ToArray();
        // Each level logs the message and then its own source and target before raising again, so
        // "sub" comes before the root. There is no pair for "sub/deeper": the failure to make that
        // folder is reported by the level copying "sub".
        Assert.Equal(
            [
                error.Message, "Error!! copy files from " + source + "/sub to " + target + "/sub",
                error.Message, "Error!! copy files from " + source + " to " + target,
            ],
            lines);
    }

    [Fact]
    public void CopyAllFile_of_a_missing_folder_logs_and_raises()
    {
        var source = At("none");

        Assert.Throws<DirectoryNotFoundException>(() => FileUtils.CopyAllFile(source, At("target")));

        // Only one level was entered, so there is one pair of lines: the exception message, then
        // the folders.
        Assert.Equal(2, Errors.Count());
        Assert.Equal("Error!! copy files from " + source + " to " + At("target"), Errors.Last().Text);
    }

    /// <summary>
    /// The name is 5 bytes and the content 2, so the record takes 16 + 5 + 2 = 23 bytes. Names are
    /// relative to the packed folder, with no leading separator.
    /// </summary>
    private static readonly byte[] FirstRecord =
        [0x46, 0x4E, 0x05, 0x00, 0x00, 0x00, 0x61, 0x2E, 0x74, 0x78, 0x74, 0x43, 0x02, 0, 0, 0, 0, 0, 0, 0, 0x68, 0x69, 0x45];

    // "pack/名.txt": the nested folder repeats the packed folder's name, the name has a character of three UTF-8
    // bytes (L = 12), and the file is empty (N = 0, "C" right before "E" after the length).
    private static readonly byte[] SecondRecord =
    [
        0x46, 0x4E, 0x0C, 0x00, 0x00, 0x00,
        0x70, 0x61, 0x63, 0x6B, 0x2F, 0xE5, 0x90, 0x8D, 0x2E, 0x74, 0x78, 0x74,
        0x43, 0, 0, 0, 0, 0, 0, 0, 0, 0x45,
    ];

    /// <summary>
    /// A trailing slash on the folder must not shift where the relative names begin.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void The_folder_pack_of_a_small_tree_is_exact(string ending)
    {
        var folder = At("pack");
        WriteFile(folder, "a.txt", [0x68, 0x69]);
        // Here only the leading folder may be cut from the path: removing "pack/" wherever it
        // occurs would also drop the inner folder and leave just "名.txt".
        WriteFile(folder, "pack/名.txt", []);

        var pack = FileUtils.FilesToBytes(folder + ending);

        Assert.Equal([.. FirstRecord, .. SecondRecord], pack);
    }

    [Fact]
    public void The_folder_pack_of_a_single_file_is_its_one_record()
    {
        var folder = At("one");
        WriteFile(folder, "a.txt", [0x68, 0x69]);

        Assert.Equal(FirstRecord, FileUtils.FilesToBytes(folder));
    }

    [Fact]
    public void The_folder_pack_lists_the_files_of_a_folder_before_those_of_its_subfolders_and_skips_linked_folders()
    {
        var folder = At("tree");
        // Files are created deepest first, so the expected order cannot come from the order of
        // creation.
        WriteFile(folder, "s/t/deep.txt", [3]);
        WriteFile(folder, "s/mid.txt", [2]);
        WriteFile(folder, "top", [1]);   // no "." in the name: found as well
        Directory.CreateDirectory(At("tree/empty"));
        WriteFile(At("elsewhere"), "secret.txt", [9]);
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), At("elsewhere"));

        var pack = FileUtils.FilesToBytes(folder).ToArray();

        // Neither the empty folder nor the link leaves a record, so a pack cannot be used to
        // restore empty folders.
        Assert.Equal(["top", "s/mid.txt", "s/t/deep.txt"], RecordNames(pack));
    }

    [Fact]
    public void An_empty_folder_packs_to_nothing_and_a_missing_one_raises()
    {
        Directory.CreateDirectory(At("empty"));

        Assert.Empty(FileUtils.FilesToBytes(At("empty")));
        Assert.Throws<DirectoryNotFoundException>(() => FileUtils.FilesToBytes(At("missing")));
        Assert.ThrowsAny<ArgumentException>(() => FileUtils.FilesToBytes(""));
        // Unlike CopyAllFile, packing raises without logging anything first.
        Assert.Empty(Logged);
    }

    [Fact]
    public void The_shared_instance_is_made_once()
    {
        Assert.Same(FileUtils.getInstance(), FileUtils.getInstance());
        // The constructor is public and does not hand out or replace the shared instance.
        Assert.NotSame(FileUtils.getInstance(), new FileUtils());
    }

    // Reads the names back out of a pack, checking every record's frame on the way.
    private static List<string> RecordNames(byte[] pack)
    {
        var names = new List<string>();
        var at = 0;
        while (at < pack.Length)
        {
            Assert.Equal((byte)'F', pack[at]);
            Assert.Equal((byte)'N', pack[at + 1]);
            // BitConverter reads in the machine's byte order, which matches the pack's
            // little-endian lengths on little-endian machines. L counts UTF-8 bytes, not
            // characters.
            var l = BitConverter.ToInt32(pack, at + 2);
            names.Add(Encoding.UTF8.GetString(pack, at + 6, l));
            Assert.Equal((byte)'C', pack[at + 6 + l]);
            var n = (int)BitConverter.ToInt64(pack, at + 7 + l);
            Assert.Equal((byte)'E', pack[at + 15 + l + n]);
            // The fixed part is 2 for "FN", 4 for L, 1 for "C", 8 for N and 1 for "E", 16 in all.
            // For FirstRecord (L = 5, N = 2), "C" is at 11, "E" at 22 and the next record starts
            // at 23.
            at += 16 + l + n;
        }
        return names;
    }
}
