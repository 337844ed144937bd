/*
 * Follows a graphic from being marked dirty to its rebuilt mesh, and checks the effects, fades and
 * raycast filters that act on it. A change marks the graphic, the next frame rebuilds it, and
 * enabled mesh effects then edit the result in component order. The two nested effects serve as
 * probes for that last step. Recolour logs into a static list shared by its instances, so a test
 * must clear it before counting calls.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicRebuildTests : UiTest
{
    public sealed class Recolour : BaseMeshEffect
    {
        public static List<string> Calls = new();
        public Color32 To;
        public string Tag = "";

        public override void ModifyMesh(VertexHelper vh)
        {
            // Logged before the vertices are overwritten, so the entry shows the red value this
            // effect received from the step before it.
            Calls.Add(Tag + ":" + vh.GetUIVertex(0).Color.R);
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                var v = vh.GetUIVertex(i);
                v.Color = To;
                vh.SetUIVertex(v, i);
            }
        }
    }

    public sealed class ToTriangleStream : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var stream = new List<UIVertex>();
            // The stream must be collected before Clear, which empties the helper it is read from.
            vh.GetUIVertexStream(stream);
            vh.Clear();
            vh.AddUIVertexTriangleStream(stream);
        }
    }

    [Fact]
    public void DirtyGraphicsRebuildOncePerFrameAndCleanFramesDoNoMeshWork()
    {
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        var system = CanvasSystem.Of(Engine);
        Frame();
        var afterFirst = system.MeshRebuildCount;

        // Three changes before one frame must cost a single rebuild, and the mesh must carry the
        // last colour set, blue.
        image.Color = Color.Red;
        image.Color = Color.Blue;
        image.SetVerticesDirty();
        Assert.True(image.IsDirty);
        Frame();
        Assert.Equal(afterFirst + 1, system.MeshRebuildCount);
        Assert.Equal(new Color32(0, 0, 255, 255), image.CanvasRenderer.Mesh.Colors[0]);

        Frame();
        Frame();
        Assert.Equal(afterFirst + 1, system.MeshRebuildCount);
        Assert.Equal(0, system.PendingGraphicCount);
    }

    [Fact]
    public void MeshEffectsRunAfterTheBuildInComponentOrderWhenEnabled()
    {
        Recolour.Calls.Clear();
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        // The red channel becomes byte 10, which the first effect sees; the second sees the 20
        // written by the first, and its own 30 is what reaches the mesh.
        image.Color = new Color(10 / 255f, 0, 0);
        var first = image.SceneObject.AddComponent<Recolour>();
        first.Tag = "first";
        first.To = new Color32(20, 0, 0, 255);
        var second = image.SceneObject.AddComponent<Recolour>();
        second.Tag = "second";
        second.To = new Color32(30, 0, 0, 255);
        Frame();
        Assert.Equal(["first:10", "second:20"], Recolour.Calls);
        Assert.Equal(30, image.CanvasRenderer.Mesh.Colors[3].R);

        Recolour.Calls.Clear();
        // Nothing else changes before the frame, so disabling an effect must itself cause a
        // rebuild. The first effect sees 10 again because the mesh starts afresh from the image's
        // colour, not from the earlier output.
        second.Enabled = false;
        Frame();
        Assert.Equal(["first:10"], Recolour.Calls);
        Assert.Equal(20, image.CanvasRenderer.Mesh.Colors[3].R);
    }

    [Fact]
    public void TriangleStreamListsEachQuadAsSixVertices()
    {
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        image.SceneObject.AddComponent<ToTriangleStream>();
        Frame();
        // The quad's triangles 0, 1, 2 and 2, 3, 0 are written out in full, so the two shared
        // corners appear twice and the indices simply count up.
        Assert.Equal(["-5,-5", "-5,5", "5,5", "5,5", "5,-5", "-5,-5"], Positions(image));
        Assert.Equal([0, 1, 2, 3, 4, 5], image.CanvasRenderer.Mesh.Indices);
    }

    [Fact]
    public void ResizingMarksTheMeshDirty()
    {
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        Frame();
        image.RectTransform.SizeDelta = new Vector2(20, 10);
        Assert.True(image.IsDirty);
        Frame();
        Assert.Equal("-10,-5", Positions(image)[0]);
    }

    /// <summary>
    /// Thirty frames of 1/60 second are half of the one-second fade, so on unscaled time alpha is
    /// 0.5. With the time scale at 0 the scaled fade never moves from 1. The later 60 frames run
    /// past the end, where alpha must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void CrossFadeAlphaRunsOnUnscaledTimeWhenAsked(bool ignoreTimeScale, float expected)
    {
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        Engine.Clock.TimeScale = 0;
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale);
        Frames(30, 1f / 60f);
        Assert.Equal(expected, image.CanvasRenderer.GetAlpha(), 3);
        Frames(60, 1f / 60f);
        Assert.Equal(ignoreTimeScale ? 0f : 1f, image.CanvasRenderer.GetAlpha(), 3);
    }

    [Fact]
    public void RaycastsAreRefusedByMasksAndGroupsAbove()
    {
        var canvas = MakeCanvas();
        var viewport = Node(canvas.SceneObject, "Viewport", new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask2D>();
        var item = Add<Image>(viewport.SceneObject, new Vector2(300, 20), "Item");
        // The viewport spans 350..450 across and the item 250..550. Pixel 420 is inside both,
        // while 480 is on the item but cut off by the mask, so it must miss.
        Assert.True(item.Raycast(new Vector2(420, 300), null));
        Assert.False(item.Raycast(new Vector2(480, 300), null));
        var group = viewport.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(item.Raycast(new Vector2(420, 300), null));
    }
}
