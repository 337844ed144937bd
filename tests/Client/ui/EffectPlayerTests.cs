/*
 * Exercises the components that drive visual effects: group playback of particles and animations,
 * scaling to a rectangle, clip events, a slanted image sweep, a material property curve and a
 * rotation. Helpers build a small scene for the larger cases, then each test calls the component,
 * advances game time, mostly in steps of Dt, and reads the result back from the engine objects or
 * the material. Several components take in their surroundings when they are added, so the order in
 * which a scene is built is part of what is tested.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Game;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The effect components on real particle systems, animators, clips, materials and frames of game time.</summary>
public class EffectPlayerTests : UiTest
{
    /// <summary>
    /// A quarter second has an exact binary form, so sums of frames carry no rounding error and
    /// most checks can compare for plain equality.
    /// </summary>
    private const float Dt = 0.25f;

    private sealed class EffectTree
    {
        public required ParticleCollect Collect;
        public required ParticleSystem Particles;
        public required ParticleSystem HiddenParticles;
        public required Animator Animator;
        public required ClipAnimation Animation;
        public required CurveTweenBase Tween;
        public required MeshRenderer Mesh;
        public required ParticleSystemRenderer ParticleRenderer;
    }

    // A root with particles, an animator and a tween, a child with a clip animation and a mesh renderer, and an
    // inactive grandchild with particles of its own; the player is added last, so it collects all of them.
    private EffectTree MakeTree()
    {
        // ParticleCollect has to be added after the rest of the tree exists, because it drives
        // only what it finds at that moment; a renderer added later is left alone. The hidden
        // grandchild is deactivated before its particles are added, which shows that inactive
        // objects are collected too.
        var root = Node("Effect", new Vector2(10, 10)).SceneObject;
        var particles = root.AddComponent<ParticleSystem>();
        var particleRenderer = root.AddComponent<ParticleSystemRenderer>();
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController(new AnimationClip("Glow", 1f, isLooping: true));
        var tween = root.AddComponent<CurveTweenBase>();
        var child = Node("Child", new Vector2(1, 1), root).SceneObject;
        var animation = child.AddComponent<ClipAnimation>();
        animation.AddClip(new AnimationClip("Spin", 2f, isLooping: true));
        animation.AddClip(new AnimationClip("Pulse", 2f, isLooping: true));
        var mesh = child.AddComponent<MeshRenderer>();
        var hidden = Node("Hidden", new Vector2(1, 1), child).SceneObject;
        hidden.SetActive(false);
        var hiddenParticles = hidden.AddComponent<ParticleSystem>();
        return new EffectTree
        {
            Collect = root.AddComponent<ParticleCollect>(), Particles = particles, HiddenParticles = hiddenParticles, Animator = animator,
            Animation = animation, Tween = tween, Mesh = mesh, ParticleRenderer = particleRenderer,
        };
    }

    /// <summary>
    /// Gives six values in a fixed order: visible particles, hidden particles, animator, the two
    /// clip states Spin and Pulse, and the tween. Adding a clip in MakeTree lengthens this list and
    /// breaks the six-element expectations.
    /// </summary>
    private static float[] Speeds(EffectTree t) =>
        [t.Particles.SimulationSpeed, t.HiddenParticles.SimulationSpeed, t.Animator.Speed, .. t.Animation.States.Select(s => s.Speed), t.Tween.speed];

    [Fact]
    public void The_player_sets_one_speed_everywhere_pauses_and_resumes_without_restarting()
    {
        var tree = MakeTree();
        Frames(2, Dt);
        var cycle = tree.Particles.Time;

        tree.Collect.Play(2f);
        Assert.Equal([2f, 2f, 2f, 2f, 2f, 2f], Speeds(tree));
        tree.Collect.Pause();
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f], Speeds(tree));
        Frames(2, Dt);
        // No frame runs between Play(2f) and Pause, so the particle time must still be the one
        // read at the start. After the resume it grows by exactly one Dt; a restart would have
        // brought it back near 0.
        Assert.Equal(cycle, tree.Particles.Time);
        tree.Collect.Play(1f);
        Frames(1, Dt);

        Assert.Equal([1f, 1f, 1f, 1f, 1f, 1f], Speeds(tree));
        Assert.Equal(cycle + Dt, tree.Particles.Time);
        Assert.True(tree.Particles.IsEmitting);
    }

    [Fact]
    public void A_stop_ends_emission_and_animation_and_a_later_play_does_not_restart_the_particles()
    {
        var tree = MakeTree();
        tree.Animation.Play("Spin");
        tree.Tween.speed = 3f;
        Frames(1, Dt);

        tree.Collect.Stop();

        Assert.False(tree.Particles.IsEmitting);
        Assert.Equal(0f, tree.Animator.Speed);
        Assert.False(tree.Animation.IsPlaying);
        // Stop leaves the tween's speed as it was, unlike Pause, which sets it to 0. The value 3
        // is used because neither Play(1f) nor a pause would produce it.
        Assert.Equal(3f, tree.Tween.speed);
        tree.Collect.Play(1f);
        Frames(1, Dt);
        // Play after Stop only sets speeds: the animator runs again at 1, but emission stays off.
        Assert.False(tree.Particles.IsEmitting);
        Assert.Equal(1f, tree.Animator.Speed);
    }

    [Fact]
    public void Renderers_go_off_and_on_together_and_only_what_was_there_at_wake_is_driven()
    {
        var tree = MakeTree();
        var later = tree.Collect.SceneObject.AddComponent<MeshRenderer>();

        tree.Collect.InactiveRender();
        Assert.False(tree.Mesh.Enabled || tree.ParticleRenderer.Enabled);
        Assert.True(later.Enabled);
        tree.Collect.ActiveRender();

        Assert.True(tree.Mesh.Enabled && tree.ParticleRenderer.Enabled);
    }

    /// <summary>
    /// The rectangle is 540 x 480 against a design of 1080 x 1920, so the ratios are 0.5 in width
    /// and 0.25 in height, and a design scale of 100 becomes 50 and 25. An axis outside the mode
    /// gets the plain design scale, while None leaves the 7 that was set beforehand.
    /// </summary>
    [Theory]
    [InlineData(UIParticleScale.FitMode.Width, 50f, 100f)]
    [InlineData(UIParticleScale.FitMode.Height, 100f, 25f)]
    [InlineData(UIParticleScale.FitMode.Width_Height, 50f, 25f)]
    [InlineData(UIParticleScale.FitMode.None, 7f, 7f)]
    public void The_effect_scale_follows_its_rectangle_against_the_design_size(UIParticleScale.FitMode mode, float x, float y)
    {
        var rect = Node("Area", new Vector2(540, 480));
        var effect = Node("Effect", new Vector2(1, 1), rect.SceneObject);
        effect.LocalScale = new Vector3(7, 7, 7);
        var fit = rect.SceneObject.AddComponent<UIParticleScale>();
        fit.designWidth = 1080;
        fit.designHeight = 1920;
        fit.designScale = new Vector3(100, 100, 100);
        fit.fitMode = mode;
        fit.scaleTransform = effect;

        Frames(1, Dt);

        Assert.Equal(new Vector3(x, y, mode == UIParticleScale.FitMode.None ? 7 : 100), effect.LocalScale);
        if (mode != UIParticleScale.FitMode.Width) return;
        rect.SizeDelta = new Vector2(1080, 480);
        // No frame is stepped after the resize, so the scale must follow the size change at once:
        // 1080 / 1080 * 100 = 100.
        Assert.Equal(new Vector3(100, 100, 100), effect.LocalScale);
    }

    [Fact]
    public void Clip_events_are_added_once_per_clip_and_reach_the_latest_callbacks_with_the_animator()
    {
        var node = Node("Hero", new Vector2(10, 10)).SceneObject;
        var clip = new AnimationClip("Jump", 1f);
        var animator = node.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController(clip);
        var tool = node.AddComponent<AnimEventTool>();
        var heard = new List<string>();

        // The animator is handed to the tool here, and the end callback then receives it. The next
        // test leaves this call out, and its callback receives null although the node has an
        // animator.
        var controller = tool.GetAnimatorController(animator);
        tool.AddAnimEndEvent(clip, o => heard.Add("first end"));
        tool.AddAnimEndEvent(clip, o => heard.Add("end " + (ReferenceEquals(o, animator) ? "animator" : "?")));
        tool.AddAnimStartEvent(clip, o => heard.Add("start"), 0.25f);
        Frames(5, Dt);

        Assert.Same(controller, animator.RuntimeAnimatorController);
        // The second end callback replaces the first without adding another event, and the list is
        // in time order although the end was registered first. The integer is 0 for the start and
        // -1 for the end.
        Assert.Equal([("CallBackAnimStart", 0.25f, 0), ("CallBackAnimEnd", 1f, -1)], clip.Events.Select(e => (e.FunctionName, e.Time, e.IntParameter)));
        Assert.Equal(["start", "end animator"], heard);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_an_animator_the_callbacks_get_none_and_without_callbacks_events_do_nothing()
    {
        var node = Node("Hero", new Vector2(10, 10)).SceneObject;
        var clip = new AnimationClip("Wave", 0.5f);
        var animator = node.AddComponent<Animator>();
        var tool = node.AddComponent<AnimEventTool>();
        // A value other than null, so that the null found later proves the callback ran and was
        // given nothing.
        object? received = "unset";
        tool.AddAnimEndEvent(clip, o => received = o);
        tool.AddAnimStartEvent(new AnimationClip("Other", 1f), null, 0f);
        animator.RuntimeAnimatorController = new AnimatorController(clip);
        Frames(3, Dt);

        Assert.Null(received);
        // Calls the handler directly with a null start callback registered; it has to return
        // without throwing.
        tool.CallBackAnimStart();
        EngineObject.Destroy(tool);
        // Lets a frame pass after Destroy before the handler is called again. By then the end
        // callback must be gone, so the marker set next stays unchanged.
        Frames(1, Dt);
        received = "after";
        tool.CallBackAnimEnd();
        Assert.Equal("after", received);
    }

    /// <summary>
    /// Builds a 100 x 100 image whose sweep runs from the bottom-left corner to the right edge, a
    /// distance of 1 in uv units. Without the slope shader the image gets the default UI shader
    /// instead, for the case where the sweep must refuse to run.
    /// </summary>
    private Image SlopeImage(out ImageSlopeFilled sweep, bool withShader = true)
    {
        var image = Add<Image>(new Vector2(100, 100), "Sweep");
        var authored = new Material(withShader ? Shader.Find(UiShaders.SlopeFilledName)! : Shader.DefaultUi);
        authored.SetFloat("_Soft", 0.5f);
        image.Material = authored;
        sweep = image.SceneObject.AddComponent<ImageSlopeFilled>();
        sweep.startPoint = new Vector3(-50, -50, 0);   // the bottom-left corner, uv (0, 0)
        sweep.aPoint = new Vector3(50, -50, 0);        // the right edge, uv (1, 0) to (1, 1)
        sweep.bPoint = new Vector3(50, 50, 0);
        sweep.speed = 0.5f;
        return image;
    }

    [Fact]
    public void A_slope_sweep_of_distance_1_at_half_speed_takes_2_seconds_and_ends_with_state_minus_1()
    {
        var image = SlopeImage(out var sweep);
        var material = sweep.SweepMaterial!;
        Assert.Same(material, image.Material);
        Assert.Equal(0.5f, material.GetFloat("_Soft"));
        Assert.False(sweep.Enabled);
        Frames(1, Dt);

        sweep.PlayFilled(0.5f);

        Assert.True(sweep.Enabled);
        Assert.Equal(2f, sweep.durationTime);
        // Remaining time is the delay of 0.5 plus the duration of distance 1 / speed 0.5 = 2
        // seconds. The boundary distance is the remaining time times the speed, so one frame later
        // it is 2.25 * 0.5 = 1.125, and after five frames 1.25 * 0.5 = 0.625.
        Assert.Equal(2.5f, sweep.remainTime);
        Assert.Equal((1f, new Vector4(1, 0, 0, 0), new Vector4(1, 1, 0, 0)), (material.GetFloat("_State"), material.GetVector("_APoint"), material.GetVector("_BPoint")));
        Frames(1, Dt);
        Assert.Equal(1.125f, material.GetFloat("_BoundaryDistance"));   // still in the delay: beyond the whole distance
        Frames(4, Dt);
        Assert.Equal(0.625f, material.GetFloat("_BoundaryDistance"));
        Frames(5, Dt);
        Assert.Equal((1f, 0f), (material.GetFloat("_State"), material.GetFloat("_BoundaryDistance")));   // at its end time
        // The tenth frame brings the remaining time to exactly 0 with the state still 1; it takes
        // one more frame for the state to turn to -1. The component stays enabled after that.
        Frames(1, Dt);
        Assert.Equal(-1f, material.GetFloat("_State"));
        Assert.Equal(0f, sweep.remainTime);
        Assert.True(sweep.Enabled);
    }

    [Fact]
    public void Without_the_slope_material_the_sweep_stays_disabled_and_changes_nothing()
    {
        var image = SlopeImage(out var sweep, withShader: false);
        var authored = image.Material;
        Frames(1, Dt);

        sweep.PlayFilled(0f);
        // Enabling by hand is tried as well as PlayFilled, since both must leave the component
        // disabled when the shader is not the slope one.
        sweep.Enabled = true;

        Assert.False(sweep.Enabled);
        Assert.Same(authored, image.Material);
        Assert.False(authored.HasProperty("_State"));
    }

    private MaterialPropertyCurveChange CurveChange(bool loop, bool playAwake = true)
    {
        // Inside this raw string single braces are JSON and double braces are C# values. The
        // booleans are spelled out because C# would write True and False, which JSON does not
        // accept. The ref 2 ties the graphic field to the Image with id 2.
        var template = Template.Parse($$"""
            { "name": "Glow", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [
                { "type": "Engine.UI.Image", "id": 2 },
                { "type": "MaterialPropertyCurveChange", "fields": {
                    "graphic": { "ref": 2 }, "propertyName": "_Glow", "playAwake": {{(playAwake ? "true" : "false")}},
                    "totalTime": 1, "startValue": 2, "endValue": 4, "loop": {{(loop ? "true" : "false")}} } } ] }
            """);
        var node = template.Instantiate(Canvas.SceneObject);
        node.GetComponent<Image>()!.Material = new Material(Shader.DefaultUi);
        return node.GetComponent<MaterialPropertyCurveChange>()!;
    }

    /// <summary>
    /// A run goes from 2 to 4 in 1 second, so each frame of 0.25 adds 0.5. After the fourth frame
    /// the single run holds 4 and stops, while the loop turns round and comes down by the same
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2.5f, 3f, 3.5f, 4f, 4f, 4f })]
    [InlineData(true, new[] { 2.5f, 3f, 3.5f, 4f, 3.5f, 3f })]   // back again after each run
    public void A_material_property_follows_its_curve_once_or_back_and_forth(bool loop, float[] values)
    {
        var change = CurveChange(loop);
        var material = change.graphic!.MaterialForRendering;
        var seen = new List<float>();
        for (var i = 0; i < values.Length; i++)
        {
            Frames(1, Dt);
            seen.Add(material.GetFloat("_Glow"));
        }

        Assert.Equal(values, seen);
        Assert.Equal(loop, change.IsRunning);
    }

    [Fact]
    public void A_material_change_plays_only_when_asked_and_not_while_playing_or_without_a_property()
    {
        var change = CurveChange(loop: false, playAwake: false);
        var material = change.graphic!.MaterialForRendering;
        Frames(2, Dt);
        Assert.False(material.HasProperty("_Glow"));

        change.Play();
        Frames(1, Dt);
        change.Play();
        // Still the value of the first frame: the second Play did not set the property back to its
        // start value of 2.
        Assert.Equal(2.5f, material.GetFloat("_Glow"));
        change.propertyName = "";
        // Together with the earlier frame this makes 1.25 seconds, past the 1 second run, so the
        // last Play is not turned away merely because a run is still going.
        Frames(4, Dt);
        change.Play();
        Assert.False(change.IsRunning);
    }

    [Fact]
    public void A_rotate_script_at_90_turns_a_quarter_turn_per_second()
    {
        var spinner = Add<RotateScript>(new Vector2(10, 10), "Spinner");
        spinner.speed = 90f;

        Frames(4, Dt);

        // Four frames of 0.25 make 1 second. The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Z, 3);
    }
}
