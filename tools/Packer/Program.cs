namespace Packing;

/// <summary>
/// The content packer's command line:
/// <c>Packer CONTENT_DIR ALLRES_DIR [--server URL]</c> packs a resource tree;
/// <c>Packer --update CONTENT_DIR SERVE_DIR [--server URL] [--update-type N] [--white-list]</c> packs a
/// content tree as a published version of a content server's folder;
/// <c>Packer --builtin FOLDER ARCHIVE_FILE</c> packs the application's built-in resources into their archive.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Packer CONTENT_DIR ALLRES_DIR [--server URL]\n" +
        "       Packer --update CONTENT_DIR SERVE_DIR [--server URL] [--update-type N] [--white-list]\n" +
        "       Packer --builtin FOLDER ARCHIVE_FILE";

    /// <summary>Packs; exits with 1 and a message on bad content, 2 on a bad command line.</summary>
    public static int Main(string[] args)
    {
        var positional = new List<string>();
        string? server = null;
        var update = false;
        var builtIn = false;
        var whiteList = false;
        var updateType = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--update": update = true; break;
                case "--builtin": builtIn = true; break;
                case "--white-list": whiteList = true; break;
                case "--server" when i + 1 < args.Length: server = args[++i]; break;
                case "--update-type" when i + 1 < args.Length && int.TryParse(args[i + 1], out var type): updateType = type; i++; break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail("bad option " + args[i]);
                    positional.Add(args[i]);
                    break;
            }
        }
        if (positional.Count != 2 || (builtIn && (update || server is not null))) return Fail(null);
        try
        {
            var result = builtIn
                ? BuiltInArchive.Pack(positional[0], positional[1])
                : update
                ? UpdateFolder.Make(positional[0], positional[1], server ?? ContentPacker.DefaultContentServer, updateType, whiteList)
                : ContentPacker.Pack(positional[0], positional[1], contentServer: server);
            Console.WriteLine("packer: " + result.Summary);
            return 0;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine("packer: error: " + e.Message);
            return 1;
        }
    }

    private static int Fail(string? why)
    {
        if (why is not null) Console.Error.WriteLine("packer: " + why);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
