namespace Engine.Window;

/// <summary>How the window host opens its window.</summary>
public sealed class WindowOptions
{
    /// <summary>The frame rate used when the engine's target frame rate is not set.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>The drawing area's width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The drawing area's height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "GameClient";

    /// <summary>The colour the screen is cleared to before drawing.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Whether the user may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Reads "--width N" and "--height N" (or "--size WxH") from a command line over the defaults.</summary>
    public static WindowOptions FromCommandLine(IReadOnlyList<string> args, string title = "GameClient")
    {
        int width = 1280, height = 720;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--width": width = ParseSide(Next()); break;
                case "--height": height = ParseSide(Next()); break;
                case "--size":
                {
                    var parts = Next().Split('x');
                    if (parts.Length != 2) throw new ArgumentException("--size takes WIDTHxHEIGHT");
                    width = ParseSide(parts[0]);
                    height = ParseSide(parts[1]);
                    break;
                }
            }
        }
        return new WindowOptions { Width = width, Height = height, Title = title };
    }

    private static int ParseSide(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v is > 0 and <= 16384
            ? v
            : throw new ArgumentException("window sides must be whole numbers from 1 to 16384, not '" + text + "'");
}
