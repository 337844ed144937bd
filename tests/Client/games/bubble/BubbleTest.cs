using System.Numerics;
using Engine;
using Engine.Rendering;
using BubbleHarness;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// A bubble board in a real headless engine: a 1080 by 1920 screen, an orthographic UI camera (192 pixels to a
/// world unit), a camera-mode canvas at scale 1 (a canvas unit is a pixel), the container's top-left corner at
/// the screen's top-left corner, side walls along its edges, and real 2D colliders on every bubble.
/// Boards are written as rows of cells separated by spaces: a kind, or "." for an empty cell; with
/// <c>reversal</c> false the even rows are indented and hold one cell fewer.
/// </summary>
public abstract class BubbleTest : ClientTest
{
    /// <summary>A frame step exact in binary, so sums of steps compare exactly.</summary>
    protected const float Dt = 1f / 64f;

    protected BubbleTest()
    {
        Display.Of(Engine).SetSize(1080, 1920);
    }

    protected OrbivexScene Scene { get; set; } = null!;

    protected OrbivexManager Board => Scene.Board;

    protected void Build(int columns = 8, int rows = 8, Action<OrbivexManager>? configure = null)
    {
        Scene = OrbivexScene.Build(Engine, new Vector2Int(columns, rows), Vector2.Zero);
        configure?.Invoke(Scene.Board);
    }

    /// <summary>Builds and initialises a board, then places the bubbles of <paramref name="rows"/> (group 1, line 0).</summary>
    protected void Start(string[] rows, int columns = 8, int mapRows = 8, Action<OrbivexManager>? configure = null)
    {
        Build(columns, Math.Max(rows.Length, mapRows), configure);
        Board.Initialize(Scene.Camera);
        Fill(rows);
    }

    protected void Fill(string[] rows)
    {
        for (var y = 0; y < rows.Length; y++)
        {
            var cells = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var x = 0; x < cells.Length; x++)
                if (cells[x] != ".") Board.AddItem(x, y, int.Parse(cells[x]), 1, 0);
        }
        Board.OnAddItemEndCheck();
    }

    /// <summary>The board as rows of kinds, every valid cell of every row.</summary>
    protected string[] Picture()
    {
        var rows = new string[Board.mapSize.Y];
        for (var y = 0; y < rows.Length; y++)
        {
            var cells = new List<string>();
            for (var x = 0; Board.IsCoordValid(x, y); x++) cells.Add(Board.GetItem(x, y)?.Type.ToString() ?? ".");
            rows[y] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>An empty row of the given number of cells.</summary>
    protected static string Empty(int cells) => string.Join(' ', Enumerable.Repeat(".", cells));

    /// <summary>Shoots straight up from the screen point (container x, 100): a vertical line of rays one bubble wide.</summary>
    protected PellixItem? ShootUp(float x, int type, EffectType effect = EffectType.None)
    {
        Board.SetShotOrigin(new Vector2(x, 100f));
        Board.SetAimAngle(0f);
        return Board.Shot(type, effect);
    }

    /// <summary>Runs frames until the board takes shots again; answers the number of frames.</summary>
    protected int Settle(int limit = 2000)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            Engine.Step(Dt);
            if (Board.IsInteractable()) return frames;
        }
        throw new Xunit.Sdk.XunitException("the board was still busy after " + limit + " frames");
    }

    /// <summary>The container x of a cell's centre.</summary>
    protected float ColumnX(int x, int y) => Board.GetGridAnchoredPosition(x, y).X;

    protected static string Cell(PellixItem item) => "(" + item.Coord.X + "," + item.Coord.Y + ")";
}
