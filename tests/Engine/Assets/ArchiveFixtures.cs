using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A stored picture for the tests' own kind: its bytes are the pixel count, settings may name a frame.</summary>
public sealed class ProbePicture
{
    public int Pixels;
}

/// <summary>A frame cut from a <see cref="ProbePicture"/>, sharing it the way a sprite shares its texture.</summary>
public sealed class ProbeFrame
{
    public ProbePicture? Picture;
    public string Label = "";
}

/// <summary>A data asset class whose field refers to a text of another archive.</summary>
public sealed class ProbeData
{
    public string Title = "";
    public int Count;
    public TextAsset? Note;
    public List<ProbeEntry> Entries = new();
}

/// <summary>A nested record of <see cref="ProbeData"/>.</summary>
public sealed class ProbeEntry
{
    public string Name = "";
    public float Scale = 1f;
}

/// <summary>Small archives made with the real writer, and the tests' own kind registered like any other.</summary>
public static class ArchiveFixtures
{
    public const string ProbeKind = "probe";

    /// <summary>Pictures released by an unload with assets, in order.</summary>
    public static List<ProbePicture> Released { get; } = new();

    static ArchiveFixtures()
    {
        AssetKinds.Register(ProbeKind, typeof(ProbePicture),
            s => new ProbePicture { Pixels = int.Parse(Encoding.UTF8.GetString(s.ReadBytes())) },
            asset => Released.Add((ProbePicture)asset));
        AssetKinds.Register(ProbeKind, typeof(ProbeFrame), s => new ProbeFrame
        {
            Picture = s.LoadAs<ProbePicture>(),
            Label = s.Settings.ValueKind == System.Text.Json.JsonValueKind.Object && s.Settings.TryGetProperty("label", out var l) ? l.GetString()! : "",
        });
        AssetKinds.RegisterData<ProbeData>();
        AssetReferences.Register<TextAsset>();
    }

    /// <summary>Makes sure the registrations above have run.</summary>
    public static void Touch() => Released.Count.ToString();

    public const string PlainTemplate = """
        { "name": "Panel", "position": [1, 2, 0],
          "children": [ { "name": "Title" }, { "name": "Body", "children": [ { "name": "Line" } ] } ] }
        """;

    /// <summary>An archive "ui/common.ab" with a text, a template, a probe picture (with frame settings) and a data asset.</summary>
    public static byte[] Common()
    {
        Touch();
        var w = new AssetArchiveWriter("ui/common.ab");
        w.Add("Hello.txt", AssetKinds.Text, Encoding.UTF8.GetBytes("héllo 你好"));
        w.Add("Panel.prefab", AssetKinds.Template, Encoding.UTF8.GetBytes(PlainTemplate));
        w.Add("Face.png", ProbeKind, Encoding.UTF8.GetBytes("64"), """{ "label": "smile" }""");
        w.Add("Info.asset", AssetKinds.DataKindOf(typeof(ProbeData)), Encoding.UTF8.GetBytes("""
            { "type": "Engine.Tests.Assets.ProbeData",
              "fields": { "Title": "about", "Count": 3, "Note": { "asset": "Text/Notes/Note.txt" },
                          "Entries": [ { "Name": "a", "Scale": 2 }, { "Name": "b" } ] } }
            """));
        return w.ToBytes();
    }

    /// <summary>An archive "text/notes.ab" holding "Note.txt".</summary>
    public static byte[] Notes()
    {
        var w = new AssetArchiveWriter("text/notes.ab");
        w.Add("Note.txt", AssetKinds.Text, Encoding.UTF8.GetBytes("a note"));
        return w.ToBytes();
    }
}
