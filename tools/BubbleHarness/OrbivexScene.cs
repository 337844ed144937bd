using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using Lumo.OrbivexGame;

namespace BubbleHarness;

/// <summary>
/// The board part of a development scene of the bubble-shooter, built in code in place of an authored scene:
/// an orthographic UI camera, a camera-mode canvas of 1080 by 1920 units scaled to the screen, the bubble
/// container with a side wall along each edge, the bubble template and the board. The real game's scene is
/// authored content; this one serves the development harness and the tests.
/// </summary>
public sealed class OrbivexScene
{
    /// <summary>Canvas width in canvas units (the design resolution).</summary>
    public const float CanvasWidth = 1080f;

    /// <summary>Canvas height in canvas units (the design resolution).</summary>
    public const float CanvasHeight = 1920f;

    /// <summary>The layer of the bubbles' colliders.</summary>
    public const int BubbleLayer = 8;

    /// <summary>The layer of the walls.</summary>
    public const int WallLayer = 9;

    // Half a wall's thickness and height, in canvas units: far more than any shot path can reach.
    private const float WallHalfWidth = 500f;
    private const float WallHalfHeight = 20000f;

    private OrbivexScene(Camera camera, Canvas canvas, RectTransform container, OrbivexManager board, PellixItem template, BoxCollider2D left, BoxCollider2D right)
    {
        Camera = camera;
        Canvas = canvas;
        Container = container;
        Board = board;
        Template = template;
        LeftWall = left;
        RightWall = right;
    }

    /// <summary>The UI camera.</summary>
    public Camera Camera { get; }

    /// <summary>The canvas everything is drawn on.</summary>
    public Canvas Canvas { get; }

    /// <summary>The bubble container (top-left pivot).</summary>
    public RectTransform Container { get; }

    /// <summary>The board.</summary>
    public OrbivexManager Board { get; }

    /// <summary>The bubble template, an object of the scene that the board deactivates when it is initialised.</summary>
    public PellixItem Template { get; }

    /// <summary>The wall along the container's left edge.</summary>
    public BoxCollider2D LeftWall { get; }

    /// <summary>The wall along the container's right edge.</summary>
    public BoxCollider2D RightWall { get; }

    /// <summary>
    /// Builds the board scene in the engine's active scene for a board of <paramref name="mapSize"/>, with the
    /// container's top-left corner at <paramref name="containerTopLeft"/> canvas units from the canvas's top-left
    /// corner (y downward). The canvas is scaled to the screen's height.
    /// </summary>
    public static OrbivexScene Build(GameEngine engine, Vector2Int mapSize, Vector2 containerTopLeft)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Layers.Define(BubbleLayer, "Pellix");
        engine.Layers.Define(WallLayer, "Wall");

        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        var canvasObject = new SceneObject("Canvas", new RectTransform());
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.ScaleFactor = Display.Of(engine).Height / CanvasHeight;

        var container = Rect("PellixContainer", canvasObject, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(containerTopLeft.X, -containerTopLeft.Y));
        var left = Wall("LeftWall", container.SceneObject, new Vector2(0f, 1f), -WallHalfWidth);
        var right = Wall("RightWall", container.SceneObject, new Vector2(1f, 1f), WallHalfWidth);

        var templateRect = Rect("Pellix", container.SceneObject, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var templateObject = templateRect.SceneObject;
        templateObject.Layer = BubbleLayer;
        var image = templateObject.AddComponent<Image>();
        var collider = templateObject.AddComponent<CircleCollider2D>();
        var template = templateObject.AddComponent<PellixItem>();
        template.image = image;
        template.circleCollider = collider;
        template.layerMask = (1 << BubbleLayer) | (1 << WallLayer);
        // A bubble's per-frame update runs only while it moves; every motion switches it on.
        template.Enabled = false;
        var mask = Rect("mask", templateObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        mask.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.5f);
        var text = Rect("text", mask.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        text.SceneObject.AddComponent<Text>();
        mask.SceneObject.SetActive(false);

        var boardObject = new SceneObject("OrbivexManager");
        var board = boardObject.AddComponent<OrbivexManager>();
        board.mapSize = mapSize;
        board.itemPrefab = template;
        board.pellixContainer = container;
        board.adaptionRect = canvas.RectTransform;
        return new OrbivexScene(camera, canvas, container, board, template, left, right);
    }

    private static RectTransform Rect(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent);
        var rect = (RectTransform)obj.Transform;
        rect.SetLayout(anchor, anchor, pivot, rect.SizeDelta, position);
        return rect;
    }

    // A tall box whose inner face runs along one side edge of the container.
    private static BoxCollider2D Wall(string name, SceneObject container, Vector2 anchor, float centre)
    {
        var rect = Rect(name, container, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rect.SceneObject.Layer = WallLayer;
        var box = rect.SceneObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f * WallHalfWidth, 2f * WallHalfHeight);
        box.Offset = new Vector2(centre, 0f);
        return box;
    }
}
