using System.Text;
using AssetLoad;
using Engine;
using Engine.Rendering;
using Logger;

namespace Client.Tests.Assets;

/// <summary>
/// A resource tree packed by the real packer into the packaged "AllRes" of the test's folders, the log
/// writer started, and the asset manager made with its index read.
/// </summary>
public abstract class AssetTreeTest : ClientTest
{
    protected static readonly byte[] Red = Texture2D.Solid(4, 4, new Color32(255, 0, 0, 255)).EncodeToPng();

    protected AssetTreeTest()
    {
        Content = Path.Combine(TempDir, "content");
        Put("icons/a.png", Red);
        Put("icons/b.png", Red);
        Put("shared/base.png", Red);
        Put("texts/Hello.txt", "hello 你好");
        Put("panels/one/One.prefab", Button("shared/base.png", "icons/a.png"));
        Put("panels/two/Two.prefab", Button("shared/base.png"));
        Put("panels/table/Table.prefab", """{ "name": "Table", "components": [ { "type": "Lumo.UITable" } ] }""");
        Put("loop/a/A.prefab", """{ "name": "A", "links": [ { "asset": "loop/b/B.prefab" } ] }""");
        Put("loop/b/B.prefab", """{ "name": "B", "links": [ { "asset": "loop/a/A.prefab" } ] }""");
        Put("ui/image/common/Kept.png", Red);
        Repack();
        LoggerManager.Init();
    }

    /// <summary>The content folder the tree is packed from.</summary>
    protected string Content { get; }

    protected string PackagedAllRes => Path.Combine(PackagedDir, "AllRes");

    protected LoadAssetManager Manager
    {
        get
        {
            var manager = LoadAssetManager.Instance;
            if (!manager.isInited) manager.InitSync();
            return manager;
        }
    }

    /// <summary>A template whose root image shows the first sprite; every path becomes a dependency.</summary>
    protected static string Button(params string[] sprites) =>
        """{ "name": "Button", "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Image", "fields": { "_sprite": { "asset": """
        + "\"" + sprites[0] + "\" } } } ], \"links\": [" + string.Join(",", sprites.Select(s => "{ \"asset\": \"" + s + "\" }")) + "] }";

    protected void Put(string relative, string text) => Put(relative, Encoding.UTF8.GetBytes(text));

    protected void Put(string relative, byte[] bytes) => WriteFile(Path.Combine(Content, "assets"), relative, bytes);

    protected void Repack() => Packing.ContentPacker.Pack(Content, PackagedAllRes);

    /// <summary>The lines the log writer wrote so far, as (level, message).</summary>
    protected List<(string Level, string Text)> LogLines()
    {
        var path = Path.Combine(PersistentDir, "Log", "log_0");
        var lines = new List<(string, string)>();
        if (!File.Exists(path)) return lines;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            if (!line.StartsWith("[LOG_", StringComparison.Ordinal)) continue;
            var level = line[1..line.IndexOf(']')];
            var text = line[(line.IndexOf("][", StringComparison.Ordinal) + 2)..];
            lines.Add((level, text[(text.IndexOf(']') + 1)..]));
        }
        return lines;
    }

    /// <summary>The messages logged at <paramref name="level"/> ("LOG_NORMAL", "LOG_ERROR", "LOG_WARNING").</summary>
    protected List<string> Lines(string level) => LogLines().Where(l => l.Level == level).Select(l => l.Text).ToList();
}
