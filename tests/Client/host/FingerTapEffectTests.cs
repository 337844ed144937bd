/*
 * Drives FingerTapEffect through injected pointer input, one engine step at a time, and watches
 * its two results: a notice to the scripts and a particle copy moved to the tapped point. The
 * constructor packs a small effect template, starts a script host whose dispatcher records each
 * notice with its frame, and builds the area that holds the copy. Most tests read Manager first to
 * ready the loader, then make the effect and step until the template has arrived.
 * FingerTapEffect.ClickBtnMsgFrameCount is static, so it is cleared both before and after a test.
 */
using System.Numerics;
using AssetLoad;
using Client.Tests.Assets;
using Engine;
using Engine.Gestures;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.Host;

/// <summary>The tap effect with the real asset loader over a packed tree, taps made of injected touches.</summary>
public class FingerTapEffectTests : AssetTreeTest
{
    private const string EffectPath = "effects/tap/TapEffect.prefab";
    /// <summary>
    /// One sixteenth of a second is exact in binary, so the particle time can be compared for
    /// equality.
    /// </summary>
    private const float Dt = 0.0625f;

    private readonly List<int> clickFrames = new();
    private readonly List<string> notices = new();
    private readonly SceneObject area;

    public FingerTapEffectTests()
    {
        // The sorting orders 3, 5 and 1 differ, so the raised values can be told apart, and the
        // inactive child shows which renderers are left out. The scale of 2 shows that the copy
        // keeps the template's own.
        Put(EffectPath, """
            { "name": "TapEffect", "scale": [2, 2, 2],
              "components": [ { "type": "Engine.Rendering.MeshRenderer", "fields": { "_sortingOrder": 3 } },
                              { "type": "Engine.Particles.ParticleSystem", "fields": { "Duration": 10 } } ],
              "children": [
                { "name": "Glow", "components": [ { "type": "Engine.Rendering.MeshRenderer", "fields": { "_sortingOrder": 5 } } ] },
                { "name": "Off", "active": false, "components": [ { "type": "Engine.Rendering.MeshRenderer", "fields": { "_sortingOrder": 1 } } ] } ] }
            """);
        Repack();
        FingerTapEffect.ClickBtnMsgFrameCount = 0;
        // Real scripts whose dispatcher reports each notice with the frame it came in.
        var host = new ScriptHost(Content, PackagedDir)
            .Script("Run/Startup.lua", "Startup = { Run = function() end, MsgDispatch = function(...) clicked(...) end }")
            .Start();
        host.luaState!.Register("clicked", L =>
        {
            // Stores the argument count with the first argument, so a notice carrying an extra
            // argument fails the check in Dispose.
            notices.Add(L.Top + ":" + L.ToString(1));
            clickFrames.Add(Engine.Clock.FrameCount);
            return 0;
        });
        // The area's local space is the screen moved by (100, 50): a tap at (x, y) lands at (x - 100, y - 50).
        area = new SceneObject("Area", new RectTransform());
        area.Transform.LocalPosition = new Vector3(100, 50, 0);
        // Without another child, the copy would be last in the area whatever the effect did, and
        // the check for being on top would prove nothing.
        new SceneObject("Sibling").SetParent(area);
    }

    public override void Dispose()
    {
        // Checked here so that each test in the class also verifies the notice's content: exactly
        // one argument, CLICK_BUTTON.
        Assert.All(notices, n => Assert.Equal("1:CLICK_BUTTON", n));
        FingerTapEffect.ClickBtnMsgFrameCount = 0;
        base.Dispose();
    }

    /// <summary>
    /// Call this before stepping the frame that should count as the effect's first, because the
    /// template is requested from a frame and not on creation.
    /// </summary>
    private FingerTapEffect MakeEffect(string path = EffectPath, bool withArea = true)
    {
        var tap = new SceneObject("Tap").AddComponent<FingerTapEffect>();
        tap.path = path;
        tap.parent = withArea ? (RectTransform)area.Transform : null;
        return tap;
    }

    private void Frame() => Engine.Step(Dt);

    private void Down(float x, float y)
    {
        Engine.Input.SetPointer(new Vector2(x, y), true);
        Frame();
    }

    // The frame in which the finger comes up is the frame of the tap.
    private void Up(float x, float y)
    {
        Engine.Input.SetPointer(new Vector2(x, y), false);
        Frame();
    }

    private void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    private SceneObject? Copy => area.FindChild("TapEffect");

    /// <summary>
    /// The loader's entries are keyed by bundle, so this turns true for any template under
    /// effects/tap, including one that the bundle does not hold.
    /// </summary>
    private bool Requested => Manager.Entries.ContainsKey("effects/tap.ab");

    // When the scripts stored the frame number: "before" in the frame before the tap's, "same" in the tap's
    // own frame, "two-before" two frames before it.
    [Theory]
    [InlineData("before", true)]
    [InlineData("same", false)]
    [InlineData("two-before", false)]
    public void Only_a_tap_in_the_frame_after_the_stored_one_tells_the_scripts(string stored, bool dispatched)
    {
        // Reading Manager readies the loader; the test of a tap before the index is read leaves
        // this out and finds isInited false.
        _ = Manager;
        MakeEffect();
        Frame();
        Down(300, 200);
        var downFrame = Engine.Clock.FrameCount;
        if (stored == "two-before") Frame();   // held one frame longer: still a tap
        // With the press in frame N, "before" stores N and the tap comes in N + 1, which is
        // dispatched. "two-before" also stores N, but the extra frame moves the tap to N + 2.
        // "same" stores N + 1, the tap's own frame.
        FingerTapEffect.ClickBtnMsgFrameCount = stored switch
        {
            "before" => downFrame,
            "two-before" => downFrame,
            _ => Engine.Clock.FrameCount + 1,
        };

        Up(300, 200);

        Assert.Equal(dispatched ? [Engine.Clock.FrameCount] : [], clickFrames);
    }

    [Fact]
    public void The_template_is_requested_on_the_first_frame_and_its_copy_parked_out_of_view_on_top_with_raised_sorting()
    {
        _ = Manager;
        MakeEffect();
        Assert.False(Requested);

        Frames(3, Dt);

        var copy = Copy!;
        Assert.Equal(area.ChildCount - 1, copy.SiblingIndex);
        Assert.Equal(new Vector3(2000, 0, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.NotNull(copy.GetComponent<ParticleCollect>());
        var orders = new[] { copy, copy.FindChild("Glow")!, copy.FindChild("Off")! }.Select(o => o.GetComponent<MeshRenderer>()!.SortingOrder);
        // Active renderers are raised by 7000, so 3 becomes 7003 and 5 becomes 7005.
        Assert.Equal([7003, 7005, 1], orders);   // inactive children keep theirs
    }

    [Fact]
    public void Each_tap_stops_the_one_copy_moves_it_to_the_tapped_point_and_plays_it_again()
    {
        _ = Manager;
        MakeEffect();
        Frames(3, Dt);
        var particles = Copy!.GetComponent<ParticleSystem>()!;
        // Set away from 1 so that the later check proves the tap resets it.
        particles.SimulationSpeed = 0.5f;

        Tap(300, 200);
        // The area is offset by (100, 50), so the tap at (300, 200) lands at (200, 150).
        Assert.Equal(new Vector3(200, 150, -6000), Copy!.Transform.LocalPosition);
        Frames(4, Dt);
        Tap(110, 70);

        Assert.Equal(new Vector3(10, 20, -6000), Copy!.Transform.LocalPosition);
        Assert.Single(area.Children, c => c.Name == "TapEffect");
        Assert.True(Copy!.ActiveSelf);
        // Hidden and shown again, the particles start a new cycle (one frame into it) at the player's speed 1.
        Assert.True(particles.IsEmitting);
        Assert.Equal(1f, particles.SimulationSpeed);
        Assert.Equal(Dt, particles.Time);
    }

    [Fact]
    public void A_tap_before_the_index_is_read_requests_nothing_and_a_later_tap_loads_the_effect()
    {
        // Manager is deliberately not read here, so the loader still has no index when the first
        // tap comes.
        var tap = MakeEffect();
        Frame();
        Tap(300, 200);
        Assert.False(LoadAssetManager.Instance.isInited);
        Assert.Null(Copy);

        LoadAssetManager.Instance.InitSync();
        Tap(300, 200);   // requests the template; it is not there yet
        Assert.True(Requested);
        Frames(2, Dt);
        // The tap that asked for the template is not replayed when it arrives: the copy waits at
        // its parking place until the next tap.
        Assert.Equal(new Vector3(2000, 0, 0), Copy!.Transform.LocalPosition);
        Tap(300, 200);

        Assert.Equal(new Vector3(200, 150, -6000), Copy!.Transform.LocalPosition);
        Assert.Empty(Errors);
        Assert.True(tap.IsActiveAndEnabled);
    }

    // "empty": no template path; "no-area": no area to show it in; "missing": a template the loader cannot find.
    [Theory]
    [InlineData("empty")]
    [InlineData("no-area")]
    [InlineData("missing")]
    public void Without_an_effect_taps_still_tell_the_scripts(string setup)
    {
        _ = Manager;
        MakeEffect(setup switch { "empty" => "", "missing" => "effects/tap/Nothing.prefab", _ => EffectPath }, withArea: setup != "no-area");
        Frames(3, Dt);
        Down(300, 200);
        FingerTapEffect.ClickBtnMsgFrameCount = Engine.Clock.FrameCount;

        Up(300, 200);
        Frames(3, Dt);

        // Three frames were stepped after the tap, so its frame is the current count minus 3.
        Assert.Equal([Engine.Clock.FrameCount - 3], clickFrames);
        Assert.Null(Copy);
        // The missing template still causes a request for its bundle; an empty path or a missing
        // area stops the effect before it asks.
        Assert.Equal(setup == "missing", Requested);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_disabled_effect_does_not_listen_to_taps()
    {
        _ = Manager;
        var tap = MakeEffect();
        Frames(3, Dt);
        tap.Enabled = false;
        Down(300, 200);
        // Stores the frame that would make the next tap count, so the silence comes from the
        // effect being disabled and not from the frame rule.
        FingerTapEffect.ClickBtnMsgFrameCount = Engine.Clock.FrameCount;
        Up(300, 200);
        Assert.Empty(clickFrames);
        Assert.Equal(new Vector3(2000, 0, 0), Copy!.Transform.LocalPosition);

        tap.Enabled = true;
        Down(300, 200);
        FingerTapEffect.ClickBtnMsgFrameCount = Engine.Clock.FrameCount;
        Up(300, 200);

        Assert.Equal([Engine.Clock.FrameCount], clickFrames);
        Assert.Equal(new Vector3(200, 150, -6000), Copy!.Transform.LocalPosition);
    }
}
