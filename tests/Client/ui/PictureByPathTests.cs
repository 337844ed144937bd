/*
 * Checks what an image shows, whom it calls back and which archive it holds a reference on while
 * pictures are requested by path. The tests request pictures, let them arrive with `Frames`, and
 * compare `Refs` of "pics.ab" (a and b) and "other.ab" (c) before and after. A request for a new
 * path releases the old picture at once and counts the new one at arrival, so the two moments are
 * checked apart. `Form` lets one theory run on both `Image` and `RawImage`.
 */
using AssetLoad;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

public class PictureByPathTests : UiAssetTest
{
    // The picture forms with path check, as one shape: make a widget, request a path (with a callback), read what it shows.
    public sealed record Form(string Name, Func<UiAssetTest, Graphic> Make, Action<Graphic, string, Action?> Set, Func<Graphic, object?> Shown)
    {
        /// <summary>
        /// Keeps the test's display name short; the text a record generates would print the
        /// delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// `Set` and `Shown` cast to the form's own widget type, so they must be given the graphic that
    /// `Make` of the same form returned.
    /// </summary>
    private static readonly Form[] AllForms =
    [
        new Form("sprite", t => ((PictureByPathTests)t).Widget<Image>(), (g, p, cb) => ((Image)g).SetSpriteCB(p, cb), g => ((Image)g).Sprite),
        new Form("texture", t => ((PictureByPathTests)t).Widget<RawImage>(), (g, p, cb) => ((RawImage)g).SetTextureCB(p, cb), g => ((RawImage)g).Texture),
    ];

    public static TheoryData<Form> Forms => new(AllForms);

    /// <summary>
    /// Judges by content, not by identity: one fully transparent pixel. Null falls to the last arm
    /// and gives false, so an image showing nothing does not pass as a placeholder.
    /// </summary>
    private static bool IsPlaceholder(object? shown) => shown switch
    {
        Sprite s => s.Texture.Width == 1 && s.Texture.Height == 1 && s.Texture.GetPixel32(0, 0) == new Color32(0, 0, 0, 0),
        Texture2D t => t.Width == 1 && t.Height == 1 && t.GetPixel32(0, 0) == new Color32(0, 0, 0, 0),
        _ => false,
    };

    /// <summary>
    /// Null for an empty image, which then fails a comparison with an expected name instead of
    /// throwing.
    /// </summary>
    private static string? NameOf(object? shown) => shown switch
    {
        Sprite s => s.Name,
        Texture t => t.Name,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_same_path_twice_loads_once_shows_the_placeholder_meanwhile_and_takes_one_reference(Form form)
    {
        var image = form.Make(this);
        var calls = new List<string>();

        // Starts the load and records the path. The repeat below matches that path, so it runs its
        // callback without waiting and starts no load of its own.
        form.Set(image, "pics/a.png", () => calls.Add("first"));
        form.Set(image, "pics/a.png", () => calls.Add("second"));

        // The repeat answers at once, while the first is still on its way.
        Assert.Equal(["second"], calls);
        Assert.True(IsPlaceholder(form.Shown(image)));
        Frames(1);
        Assert.Equal("a", NameOf(form.Shown(image)));
        Assert.Equal(["second", "first"], calls);
        // Two requests, one arrival, one reference. The third request below meets the recorded
        // path again and leaves the count at 1.
        Assert.Equal(1, Refs("pics.ab"));
        form.Set(image, "pics/a.png", () => calls.Add("third"));
        Assert.Equal(1, Refs("pics.ab"));
        Assert.Equal("third", calls[^1]);
    }

    [Theory]
    [InlineData("sprite", false)]
    [InlineData("sprite", true)]
    [InlineData("texture", false)]
    [InlineData("texture", true)]
    public void Only_the_last_request_is_shown_counted_and_called_back_whatever_order_the_pictures_arrive_in(string formName, bool lastIsLoadedAlready)
    {
        // Looked up by name because attribute arguments must be constants, which a `Form` is not.
        var form = AllForms.Single(f => f.Name == formName);
        // With c's archive loaded beforehand, c lands inside its own call and a arrives
        // afterwards; that late arrival must not replace c.
        if (lastIsLoadedAlready) Preload("other/c.png");
        var image = form.Make(this);
        var calls = new List<string>();

        form.Set(image, "pics/a.png", () => calls.Add("a"));
        form.Set(image, "other/c.png", () => calls.Add("c"));
        // A complete archive serves the request before it returns: the last request lands before the first.
        if (lastIsLoadedAlready) Assert.Equal("c", NameOf(form.Shown(image)));
        else Assert.True(IsPlaceholder(form.Shown(image)));
        // Frames enough for the abandoned picture to arrive as well, so its missing callback and
        // reference mean it was dropped and not merely late.
        Frames(2);

        Assert.Equal("c", NameOf(form.Shown(image)));
        Assert.Equal(["c"], calls);
        Assert.Equal((0, 1), (Refs("pics.ab"), Refs("other.ab")));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Switching_pictures_gives_the_old_archive_its_reference_back_at_the_request_and_counts_the_new_one_at_arrival(Form form)
    {
        var image = form.Make(this);
        form.Set(image, "pics/a.png", null);
        Frames(1);
        Assert.Equal((1, 0), (Refs("pics.ab"), Refs("other.ab")));

        form.Set(image, "other/c.png", null);
        // Between request and arrival neither archive is counted: a was released by the call and c
        // has not landed yet.
        Assert.Equal((0, 0), (Refs("pics.ab"), Refs("other.ab")));
        Assert.True(IsPlaceholder(form.Shown(image)));
        Frames(1);
        Assert.Equal((0, 1), (Refs("pics.ab"), Refs("other.ab")));

        // Back to the first picture: the archive is still loaded, so it shows before the call returns.
        form.Set(image, "pics/a.png", null);
        Assert.Equal("a", NameOf(form.Shown(image)));
        Assert.Equal((1, 0), (Refs("pics.ab"), Refs("other.ab")));
    }

    [Fact]
    public void Overlapping_unchecked_texture_requests_show_every_arrival_in_order_and_hold_only_the_shown_one()
    {
        var raw = Widget<RawImage>();
        var shown = new List<string?>();
        // Without the path check a later request does not cancel an earlier one, so each callback
        // reads the picture that has just landed.
        raw.SetTextureUnCheckCB("pics/a.png", () => shown.Add(raw.Texture?.Name));
        raw.SetTextureUnCheckCB("other/c.png", () => shown.Add(raw.Texture?.Name));
        Frames(1);

        Assert.Equal(["a", "c"], shown);
        // The arrival of c gave back the reference taken for a; without that, "pics.ab" would stay
        // at 1.
        Assert.Equal((0, 1), (Refs("pics.ab"), Refs("other.ab")));

        // An unchecked request forgets the recorded path, so a checked request of the same path loads again.
        raw.SetTexture("other/c.png");
        Assert.Equal("c", raw.Texture?.Name);
        // Loading c again must not pile up references: the count stays 1, not 2.
        Assert.Equal((0, 1), (Refs("pics.ab"), Refs("other.ab")));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void An_image_destroyed_before_its_picture_arrives_takes_nothing_and_one_destroyed_after_gives_its_reference_back(Form form)
    {
        var early = form.Make(this);
        var late = form.Make(this);
        var calls = new List<string>();
        form.Set(early, "pics/a.png", () => calls.Add("early"));
        form.Set(late, "other/c.png", () => calls.Add("late"));
        // Destroys the whole object here and just the component further down, so both ways of
        // going away are covered.
        EngineObject.Destroy(early.SceneObject);
        Frames(1);

        // The callback of the destroyed image still runs; what it must not do is take a reference,
        // hence 0 for "pics.ab".
        Assert.Equal(["early", "late"], calls);
        Assert.Equal((0, 1), (Refs("pics.ab"), Refs("other.ab")));

        EngineObject.Destroy(late);
        Frames(1);
        Assert.Equal((0, 0), (Refs("pics.ab"), Refs("other.ab")));
        // With its last reference gone, the archive is not unloaded at once but is due 5 seconds
        // of clock time later.
        Assert.Equal(Engine.Clock.Time + 5, Entry("other.ab").UnloadTime, 0.001f);
    }

    [Fact]
    public void A_picture_the_image_did_not_take_itself_is_never_released_by_it()
    {
        // The same sprite object also delivered to someone who counts it: the image shows it without having taken a reference.
        var sprite = Preload("pics/a.png");
        // Stands for the other holder: "pics.ab" is at 1 before the image shows the sprite, and
        // assigning `Sprite` directly adds nothing.
        LoadAssetManager.ReferencePlusOne(InstanceIds.Of(sprite));
        var image = Widget<Image>();
        image.Sprite = sprite;

        image.SetSprite("other/c.png");
        Frames(1);
        // Leaving a sprite the image did not count keeps the other holder's 1; a release here
        // would let the archive go while still in use.
        Assert.Equal((1, 1), (Refs("pics.ab"), Refs("other.ab")));

        // And a picture cleared by other means still gives back the reference the image took.
        image.Sprite = null;
        image.SetSprite("pics/b.png");
        Assert.Equal("b", image.Sprite?.Name);
        // "pics.ab" is at 2 for the other holder and the image's b; "other.ab" is back at 0
        // although c was no longer shown when b was requested.
        Assert.Equal((2, 0), (Refs("pics.ab"), Refs("other.ab")));
    }

    [Fact]
    public void A_picture_missing_from_its_archive_leaves_the_placeholder_and_never_calls_back_until_another_path_is_asked_for()
    {
        var image = Widget<Image>();
        var calls = new List<string>();
        image.SetSpriteCB("pics/none.png", () => calls.Add("none"));
        Frames(2);

        Assert.True(IsPlaceholder(image.Sprite));
        Assert.Empty(calls);
        Assert.Contains(Lines("LOG_ERROR"), l => l.Contains("none.png"));
        // The failed path stays recorded, so asking for it again counts as a repeat and calls back
        // at once with nothing loaded. The first callback, "none", is never run.
        image.SetSpriteCB("pics/none.png", () => calls.Add("again"));
        Assert.Equal(["again"], calls);

        image.SetSpriteCB("pics/a.png", () => calls.Add("a"));
        Frames(1);
        Assert.Equal(["again", "a"], calls);
        Assert.Equal("a", image.Sprite?.Name);
    }

    [Fact]
    public void The_placeholders_are_one_shared_transparent_pixel_and_reference_nothing()
    {
        var first = Widget<Image>();
        var second = Widget<Image>();
        var raw = Widget<RawImage>();
        first.SetTransparentSprite();
        second.SetSprite("pics/a.png");
        raw.SetTransparentTexture();

        // One image was set to transparent and the other is still waiting for its picture, yet
        // both hold the same sprite object, and the raw image shares its texture.
        Assert.Same(first.Sprite, second.Sprite);
        Assert.Same(first.Sprite!.Texture, raw.Texture);
        Assert.True(IsPlaceholder(first.Sprite));
        Assert.Equal((new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f)), (first.Sprite.Rect, first.Sprite.Pivot));
        Frames(1);
        // The 1 belongs to picture a, which has now arrived in the second image; the placeholders
        // added nothing.
        Assert.Equal(1, Refs("pics.ab"));
    }
}
