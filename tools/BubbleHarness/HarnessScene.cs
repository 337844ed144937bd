using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.OrbivexGame;

namespace BubbleHarness;

/// <summary>
/// The development scene of the bubble-shooter, built in code: the default 12 by 13 board near the top of a
/// 1080 by 1920 canvas, the shooter near the bottom with its aim guide and the picture of the next kind, the
/// warning line, an information line, three drop targets below the board, an aiming area over everything
/// (pointer and keys, shooting on), five coloured bubble kinds, and the harness component with its empty twin.
/// </summary>
public static class HarnessScene
{
    /// <summary>The colours of the five bubble kinds.</summary>
    public static readonly Color32[] KindColours =
    [
        new(230, 70, 70), new(70, 160, 230), new(90, 200, 90), new(240, 200, 60), new(170, 90, 220),
    ];

    /// <summary>Where the container's top-left corner lies, in canvas units from the canvas's top-left corner.</summary>
    public static readonly Vector2 ContainerTopLeft = new(0f, 160f);

    /// <summary>Builds the scene in <paramref name="engine"/>'s active scene; the harness starts the board on the next frame.</summary>
    public static (OrbivexScene Board, Test Harness) Build(GameEngine engine)
    {
        var board = OrbivexScene.Build(engine, new Vector2Int(12, 13), ContainerTopLeft);
        var canvas = board.Canvas.SceneObject;
        board.Template.image!.Sprite = Disc(Color32.White, "bubble");
        board.Template.image.RaycastTarget = false;
        foreach (var graphic in board.Template.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;

        var launcher = Node("Launcher", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(85f, 85f));
        var guide = Node("Subline", launcher.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 700f));
        guide.Pivot = new Vector2(0.5f, 0f);
        guide.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.35f);
        var shot = Node("Shot", launcher.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(85f, 85f)).SceneObject.AddComponent<Image>();
        shot.Sprite = Disc(Color32.White, "shot");

        var warning = Node("WarningLine", canvas, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(OrbivexScene.CanvasWidth, 6f));
        warning.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.2f, 0.2f, 0.8f);
        warning.SceneObject.SetActive(false);

        var info = Node("Info", canvas, new Vector2(0f, 1f), new Vector2(20f, -40f), new Vector2(1000f, 50f));
        info.Pivot = new Vector2(0f, 0.5f);
        var text = info.SceneObject.AddComponent<Text>();
        text.FontSize = 32;

        var drops = new[] { 200f, 540f, 880f }
            .Select((x, i) => Node("Drop" + i, canvas, new Vector2(0f, 0f), new Vector2(x, 60f), new Vector2(40f, 40f)))
            .ToArray();

        var area = Node("AimArea", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var controller = area.SceneObject.AddComponent<OrbivexController>();
        controller.enableShot = true;
        controller.enableKeyboard = true;

        var host = new SceneObject("Test");
        var harness = host.AddComponent<Test>();
        host.AddComponent<TestAPI>();
        harness.mCamera = board.Camera;
        harness.infoText = text;
        harness.shot = shot;
        harness.subline = guide;
        harness.launcher = launcher;
        harness.canvasRect = board.Canvas.RectTransform;
        harness.warningLine = warning;
        harness.dropdowns = drops;
        harness.pellixIcons = KindColours.Select((c, i) => Disc(c, "kind " + (i + 1))).ToArray();
        return (board, harness);
    }

    private static RectTransform Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(parent);
        var rect = (RectTransform)node.Transform;
        rect.SetLayout(anchor, anchor, new Vector2(0.5f, 0.5f), size, position);
        return rect;
    }

    // A filled disc on a clear square, so a bubble looks round.
    private static Sprite Disc(Color32 colour, string name)
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var inside = (x - centre) * (x - centre) + (y - centre) * (y - centre) <= centre * centre;
            texture.SetPixel(x, y, inside ? colour : Color32.Clear);
        }
        texture.Apply();
        var sprite = Sprite.Create(texture);
        sprite.Name = name;
        return sprite;
    }
}
