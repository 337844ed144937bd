namespace Packing;

/// <summary>The content packer's command line: <c>Packer CONTENT_DIR ALLRES_DIR</c>.</summary>
public static class Program
{
    /// <summary>Packs the content folder into the resource tree; exits with 1 and a message on any fault.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Packer CONTENT_DIR ALLRES_DIR");
            return 2;
        }
        try
        {
            var result = ContentPacker.Pack(args[0], args[1]);
            Console.WriteLine("packer: " + result.Summary);
            return 0;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine("packer: error: " + e.Message);
            return 1;
        }
    }
}
