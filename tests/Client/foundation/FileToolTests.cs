/*
 * Checks FileTool's path lookup, path joining, MD5 digests, file facts and text reads against real
 * files. A test writes its files under PersistentDir, PackagedDir or TempDir, calls FileTool, then
 * compares the answer and, where it matters, the lines gathered in Errors. FileTool keeps resolved
 * paths in static state, so a lookup depends on what was on disk when that path was first asked
 * for. Files therefore have to be written before the first lookup, or ResetForTests called in
 * between.
 */
using System.Text;

namespace Client.Tests.Foundation;

public class FileToolTests : ClientTest
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Expected paths are compared as plain strings, so the root is brought to forward slashes and
    /// joined with "/" instead of Path.Combine, whose separator depends on the platform.
    /// </summary>
    private string Persistent(string relative) => PersistentDir.Replace('\\', '/') + "/" + relative;

    private string Packaged(string relative) => PackagedDir.Replace('\\', '/') + "/" + relative;

    [Theory]
    [InlineData(true, true, "persistent")]
    [InlineData(true, false, "persistent")]
    [InlineData(false, true, "packaged")]
    [InlineData(false, false, "packaged")] // unchecked: the packaged path even when nothing is there
    public void A_resource_path_resolves_to_the_persistent_copy_first(bool inPersistent, bool inPackaged, string expected)
    {
        const string relative = "assetbundle/ui.ab";
        if (inPersistent) WriteFile(PersistentDir, "AllRes/" + relative, [1]);
        if (inPackaged) WriteFile(PackagedDir, "AllRes/" + relative, [2]);

        // The "AllRes/" folder is put in front by the lookup: the caller passes
        // "assetbundle/ui.ab" and gets a path ending in "AllRes/assetbundle/ui.ab".
        var answer = FileTool.FileAbsolutePath(relative, isAsset: true);

        Assert.Equal(expected == "persistent" ? Persistent("AllRes/" + relative) : Packaged("AllRes/" + relative), answer);
    }

    [Fact]
    public void The_answer_is_kept_for_the_run_and_a_new_run_looks_again()
    {
        WriteFile(PackagedDir, "AllRes/Lua/lua.ab", [1]);
        var first = FileTool.FileAbsolutePath("Lua/lua.ab");

        // A fresh lookup would prefer this persistent copy, so getting the packaged path again
        // proves that the first answer was remembered.
        WriteFile(PersistentDir, "AllRes/Lua/lua.ab", [2]);
        var sameRun = FileTool.FileAbsolutePath("Lua/lua.ab");
        FileTool.ResetForTests();
        var nextRun = FileTool.FileAbsolutePath("Lua/lua.ab");

        Assert.Equal(Packaged("AllRes/Lua/lua.ab"), first);
        Assert.Equal(first, sameRun);
        Assert.Equal(Persistent("AllRes/Lua/lua.ab"), nextRun);
    }

    /// <summary>
    /// PathCombine turns backslashes into slashes first, then adds one "/" unless the first part
    /// already ends in one: "x\" becomes "x/" and gives "x/c", while "a" and "/b" give "a//b". It
    /// does not treat empty parts specially, hence "/b" and "a/".
    /// </summary>
    [Theory]
    [InlineData("a", "b", "a/b", "a/b")]
    [InlineData("a/", "b", "a/b", "a/b")]
    [InlineData("a", "/b", "/b", "a//b")]       // an absolute second part stands alone only in FileCombine
    [InlineData("", "b", "b", "/b")]
    [InlineData("a", "", "a", "a/")]
    [InlineData("x\\y", "c\\d", "x/y/c/d", "x/y/c/d")]
    [InlineData("x\\", "c", "x//c", "x/c")]     // a backslash is no separator on this platform, so FileCombine adds one first
    public void Path_joins(string path1, string path2, string fileCombine, string pathCombine)
    {
        Assert.Equal(fileCombine, FileTool.FileCombine(path1, path2));
        Assert.Equal(pathCombine, FileTool.PathCombine(path1, path2));
        // fixedPath rewrites its argument in place, so it gets a copy and path1 stays intact for
        // the expected value.
        var fixedUp = path1;
        FileTool.fixedPath(ref fixedUp);
        Assert.Equal(path1.Replace('\\', '/'), fixedUp);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("168", "006f52e9102a8d3be2fe5614f42ba989")] // leading zero digits are kept
    public void Digests_are_32_lower_case_hex_digits_of_the_UTF8_bytes(string text, string expected)
    {
        // GetBytes adds no byte order mark, so the file holds exactly the bytes StrMd5 should hash
        // and one expected digest serves both calls.
        var file = WriteFile(TempDir, "digest.txt", Encoding.UTF8.GetBytes(text));

        Assert.Equal(expected, FileTool.StrMd5(text));
        Assert.Equal(expected, FileTool.FileMD5(file));
    }

    [Fact]
    public void File_facts_of_an_existing_file()
    {
        var file = WriteFile(TempDir, "dir/name.ext", new byte[1234]);

        Assert.Equal("name.ext", FileTool.FileName(file));
        Assert.Equal(1234, FileTool.FileLength(file));
        Assert.Equal(File.GetLastWriteTime(file), FileTool.FileLastWriteTime(file));
        Assert.Empty(Errors);
    }

    [Fact]
    public void File_facts_of_a_missing_file_are_neutral_with_one_message_each()
    {
        var missing = Path.Combine(TempDir, "missing.bin");

        Assert.Equal(0, FileTool.FileLength(missing));
        Assert.Equal("", FileTool.FileMD5(missing));
        Assert.Null(FileTool.FileName(null));

        // Assert.Collection requires exactly three errors in this order, so the calls above must
        // keep their order too.
        Assert.Collection(Errors,
            e => Assert.StartsWith("FileLength: ", e.Text),
            e => Assert.StartsWith("FileMD5: ", e.Text),
            e => Assert.StartsWith("FileName: ", e.Text));
    }

    [Fact]
    public void Persistent_reads_drop_a_byte_order_mark_and_packaged_reads_keep_it()
    {
        // The mark is put in front by hand because GetBytes does not emit one.
        var content = Bom.Concat(Encoding.UTF8.GetBytes("{\"a\":1} 中文")).ToArray();
        WriteFile(PersistentDir, "AllRes/x.txt", content);
        WriteFile(PackagedDir, "AllRes/x.txt", content);

        Assert.Equal("{\"a\":1} 中文", FileTool.FileReadFormPersistent("AllRes/x.txt"));
        // The three mark bytes decode to the single character U+FEFF, which stays at the start of
        // the string.
        Assert.Equal("\uFEFF{\"a\":1} 中文", FileTool.FileReadFormStream("AllRes/x.txt"));
        Assert.Equal("\uFEFF{\"a\":1} 中文", FileTool.GetTextFile("AllRes/x.txt"));
        // Both folders hold the same content, so the missing mark is what shows that this call
        // reads the way the persistent read does.
        Assert.Equal("{\"a\":1} 中文", FileTool.FileReadFormLoacl("AllRes/x.txt"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_files_read_as_none_and_only_the_packaged_read_reports_it()
    {
        Assert.Null(FileTool.FileReadFormPersistent("AllRes/none.txt"));
        Assert.Null(FileTool.FileReadFormLoacl("AllRes/none.txt"));
        // Checked before the packaged read, which adds an error of its own.
        Assert.Empty(Errors);

        Assert.Null(FileTool.FileReadFormStream("AllRes/none.txt"));

        var error = Assert.Single(Errors);
        // The text between prefix and path is left unchecked; the path must come last and be the
        // full packaged one.
        Assert.StartsWith("读取streamingAssetsPath下文件失败,eror:", error.Text);
        Assert.EndsWith(", path:" + Packaged("AllRes/none.txt"), error.Text);
    }
}
