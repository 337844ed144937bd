/*
 * Checks tweens by stepping the engine with fixed frame times and comparing the value after each
 * frame with one worked out by hand. Most tests drive the _value field through FloatTween; the
 * rest move the transforms of scene objects. A tween is made through Engine.Tweens or a transform
 * method, configured by chained calls, and then advanced by Engine.Step. The tests cover timing,
 * loops, killing, failing setters, paths and the refusal of bad settings.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// Runs a given action inside Update, which lets a test create a tween in the middle of a frame.
/// </summary>
public sealed class TweenStarter : Behaviour
{
    public Action? OnUpdateDo;

    protected override void Update() => OnUpdateDo?.Invoke();
}

public class TweenTests : EngineTest
{
    /// <summary>
    /// Starts at 0 in each test, because xUnit builds a new instance of the class for every test
    /// case.
    /// </summary>
    private float _value;

    /// <summary>
    /// Reads and writes _value through delegates, so a test can change the field from outside
    /// before the tween starts.
    /// </summary>
    private ValueTween<float> FloatTween(float end = 10f, float duration = 1f) =>
        Engine.Tweens.To(() => _value, v => _value = v, end, duration);

    /// <summary>
    /// Expected values are 10 times the eased progress. At 0.25, OutQuad gives 1 - 0.75^2 = 0.4375,
    /// so 4.375, and InOutCubic gives 4 * 0.25^3 = 0.0625, so 0.625.
    /// </summary>
    [Theory]
    // Frames of 0.25 s over a tween of 1 s from 0 to 10.
    [InlineData(Ease.Linear, new[] { 2.5f, 5f, 7.5f, 10f })]
    [InlineData(Ease.OutQuad, new[] { 4.375f, 7.5f, 9.375f, 10f })]
    [InlineData(Ease.InQuad, new[] { 0.625f, 2.5f, 5.625f, 10f })]
    [InlineData(Ease.InOutCubic, new[] { 0.625f, 5f, 9.375f, 10f })]
    public void A_float_tween_follows_its_ease_frame_by_frame(Ease ease, float[] expected)
    {
        var completed = 0;
        var tween = FloatTween().SetEase(ease).OnComplete(() => completed++);
        for (var i = 0; i < expected.Length; i++)
        {
            Engine.Step(0.25f);
            Assert.Equal(expected[i], _value, 4);
        }
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Further frames show that the callback does not run again and that the finished tween has
        // left the manager.
        Frames(3, 0.25f);
        Assert.Equal(1, completed);
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        FloatTween().SetEase(Ease.Linear).SetDelay(0.5f);
        Engine.Step(0.25f);
        Assert.Equal(0f, _value);
        // Changed while the delay still runs. The tween starts at 0.5 s and reads 6, so halfway it
        // stands at 6 + 4 / 2 = 8; a start value read at creation would give 5.
        _value = 6f;
        Engine.Step(0.25f);
        Assert.Equal(6f, _value, 4);
        Engine.Step(0.5f);
        Assert.Equal(8f, _value, 4);
        Engine.Step(0.5f);
        Assert.Equal(10f, _value, 4);
    }

    /// <summary>
    /// At exactly 1 s a restarting tween already shows the start of its second loop, 0 and not 10;
    /// just the last loop rests on its end. An even number of yoyo loops finishes back at 0.
    /// </summary>
    [Theory]
    // Two loops of 1 s, frames of 0.5 s.
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float[] expected)
    {
        var completed = 0;
        FloatTween().SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        for (var i = 0; i < expected.Length; i++)
        {
            Engine.Step(0.5f);
            Assert.Equal(expected[i], _value, 4);
        }
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed()
    {
        var completed = false;
        var tween = FloatTween().SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);
        Frames(100, 0.3f);
        Assert.True(tween.IsActive);
        // An endless tween has no end to jump to, so Complete just stops it and the callback stays
        // silent.
        tween.Complete();
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next()
    {
        ValueTween<float>? tween = null;
        var starter = new SceneObject("Starter").AddComponent<TweenStarter>();
        starter.OnUpdateDo = () =>
        {
            // Update runs in both frames, and "??=" keeps the second from making another tween.
            tween ??= FloatTween().SetEase(Ease.Linear);
        };
        Engine.Step(0.25f);
        Assert.NotNull(tween);
        Assert.False(tween.HasStarted);
        Engine.Step(0.25f);
        Assert.Equal(2.5f, _value, 4);
    }

    [Fact]
    public void Game_time_tweens_stop_with_the_time_scale_and_real_time_ones_do_not()
    {
        var real = 0f;
        FloatTween().SetEase(Ease.Linear);
        Engine.Tweens.To(() => real, v => real = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // With the scale at 0, half a second moves just the unscaled tween. At scale 2 the next
        // 0.25 s counts as 0.5 s of game time, so _value reaches 5 while real gets to 0.75 s and
        // 7.5.
        Engine.Clock.TimeScale = 0f;
        Engine.Step(0.5f);
        Assert.Equal(0f, _value);
        Assert.Equal(5f, real, 4);
        Engine.Clock.TimeScale = 2f;
        Engine.Step(0.25f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(7.5f, real, 4);
    }

    [Fact]
    public void Kill_by_tag_or_target_stops_only_the_matching_tweens()
    {
        var a = new SceneObject("A").Transform;
        var other = 0f;
        // No tag is set here: a transform tween can be found by the transform it moves.
        var byTarget = a.ScaleTo(3f, 1f);
        var byTag = FloatTween().SetTag("zoom");
        var untouched = Engine.Tweens.To(() => other, v => other = v, 1f, 1f);
        Engine.Step(0.25f);

        Assert.Equal(1, Engine.Tweens.Kill("zoom"));
        Assert.Equal(1, Engine.Tweens.Kill(a));
        Assert.False(byTarget.IsActive);
        Assert.False(byTag.IsActive);
        Assert.True(untouched.IsActive);
        // Values are taken after the kill and compared one frame later, when the untouched tween
        // goes on moving.
        var scale = a.LocalScale;
        var value = _value;
        Engine.Step(0.25f);
        Assert.Equal(scale, a.LocalScale);
        Assert.Equal(value, _value);
        Assert.True(other > 0f);
        Assert.False(Engine.Tweens.IsTweening("zoom"));
        Assert.False(Engine.Tweens.IsTweening(a));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_callback()
    {
        var completed = 0;
        FloatTween().SetTag(7).OnComplete(() => completed++);
        // No frame has run, so the jump to 10 must work on a tween that has not started. The tag
        // is a number written out again here, so tags have to match by equality.
        Engine.Tweens.Kill(7, complete: true);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_without_completing()
    {
        var obj = new SceneObject("Gone");
        var completed = false;
        var tween = obj.Transform.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        Engine.Step(0.25f);
        // Destroying the object ends the tween as a kill does: inactive, not complete, and no
        // callback.
        EngineObject.Destroy(obj);
        Frames(2, 0.25f);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_own_tween()
    {
        var bad = Engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        var good = FloatTween().SetEase(Ease.Linear);
        Frames(2, 0.25f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(5f, _value, 4);
        // Two frames have passed but one entry is logged, so the failing tween was dropped at its
        // first throw.
        Assert.Single(Exceptions, e => e.Text.Contains("broken setter"));
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_in_its_first_frame()
    {
        var completed = false;
        FloatTween(4f, 0f).OnComplete(() => completed = true);
        // The frame is short but not zero; with a duration of 0, progress cannot come from
        // dividing elapsed time by it.
        Engine.Step(0.01f);
        Assert.Equal(4f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void Transform_tweens_move_scale_and_world_position_through_the_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.SetLocalPlacement(new Vector3(100f, 0f, 0f), Quaternion.Identity, new Vector3(2f));
        var child = new SceneObject("Child");
        child.SetParent(parent);

        // World target and local result differ by the parent's offset and scale: (110 - 100) / 2 =
        // 5 and 20 / 2 = 10. The child starts at local zero, so halfway it stands at (2.5, 5, 0).
        child.Transform.MoveTo(new Vector3(110f, 20f, 0f), 1f).SetEase(Ease.Linear);
        child.Transform.ScaleTo(new Vector3(3f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Engine.Step(0.5f);
        AssertClose(new Vector3(2.5f, 5f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(2f, 1f, 1f), child.Transform.LocalScale);
        Engine.Step(0.5f);
        AssertClose(new Vector3(5f, 10f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(110f, 20f, 0f), child.Transform.Position);
    }

    [Theory]
    // From the origin through (10, 0) and (10, 10): 20 units in 2 s, frames of 0.5 s, constant speed.
    [InlineData(1, 5f, 0f)]
    [InlineData(2, 10f, 0f)]
    [InlineData(3, 10f, 5f)]
    [InlineData(4, 10f, 10f)]
    public void A_path_runs_its_segments_at_constant_speed(int frames, float x, float y)
    {
        var mover = new SceneObject("Mover").Transform;
        // The current position is the first point of the path and is not listed. After three
        // frames, 1.5 of 2 s, 15 units are covered: 10 along x and 5 up the second segment.
        mover.PathTo([new Vector3(10f, 0f, 0f), new Vector3(10f, 10f, 0f)], 2f).SetEase(Ease.Linear);
        Frames(frames, 0.5f);
        Assert.Equal(x, mover.Position.X, 4);
        Assert.Equal(y, mover.Position.Y, 4);
    }

    [Fact]
    public void A_path_oriented_to_the_path_points_forward_along_the_travel()
    {
        var mover = new SceneObject("Mover").Transform;
        var path = mover.PathTo([new Vector3(10f, 0f, 0f), new Vector3(10f, 10f, 0f)], 2f, PathSpace.World, 10, PathOrientation.ToPath).SetEase(Ease.Linear);
        Engine.Step(0.5f);
        // Forward is the local Z axis, so on the first segment it has to turn onto world X while
        // up stays on Y.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, mover.LocalRotation));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, mover.LocalRotation));
        // Two frames carry the mover past the corner at 1 s to the middle of the second segment,
        // where the direction is clear. Up is not checked there, since the travel itself runs
        // along Y.
        Frames(2, 0.5f);
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, mover.LocalRotation));
        Assert.Equal(20f, ((PathTween)path).Length, 4);
        Assert.Equal(10, ((PathTween)path).Resolution);
    }

    [Fact]
    public void A_local_path_moves_the_local_position_and_leaves_rotation_alone()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(50f, 50f, 0f);
        var mover = new SceneObject("Mover");
        mover.SetParent(parent);
        // The point is in the parent's space: halfway to y = 8 is local 4, which is world 54 under
        // a parent at 50. No orientation is requested, so the rotation stays as it was.
        mover.Transform.PathTo([new Vector3(0f, 8f, 0f)], 1f, PathSpace.Local).SetEase(Ease.Linear);
        Engine.Step(0.5f);
        Assert.Equal(new Vector3(0f, 4f, 0f), mover.Transform.LocalPosition);
        Assert.Equal(new Vector3(50f, 54f, 0f), mover.Transform.Position);
        Assert.Equal(Quaternion.Identity, mover.Transform.LocalRotation);
    }

    /// <summary>
    /// These sit just past what is allowed: a duration of 0 and a loop count of -1 are both valid
    /// in the tests above. Each call throws at once, without waiting for a frame.
    /// </summary>
    [Fact]
    public void Bad_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTween(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTween().SetDelay(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTween().SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject().Transform.PathTo([Vector3.One], 1f, PathSpace.World, 0));
    }

    /// <summary>
    /// Compares by distance, because rotated and scaled vectors carry small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);
    }
}
