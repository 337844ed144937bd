/*
 * Pins how Curve turns keyframes into values: the two factory shapes, Hermite segments between
 * given keys, insertion through AddKey, and loading from template JSON. The theories build a new
 * curve for each row and compare to five decimals, so rows share no state. CurveHolder gives
 * templates a component with a Curve field to fill, which the template tests then read back from
 * the instantiated object.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class CurveHolder : Behaviour
{
    public Curve Shape = new();
}

public class CurveTests : EngineTest
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Ease_in_out_is_the_smoothstep_with_clamped_ends(float t, float expected)
    {
        // Smoothstep is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625. The rows at -1
        // and 2 lie outside the keys and must return the end values instead of extrapolating.
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(3f, 4f)]
    public void Linear_is_a_straight_line_between_its_ends(float t, float expected)
    {
        // The slope is 4 / 2 = 2, so t = 1.5 gives 3, while t = 3 lies past the last key and stays
        // at 4.
        Assert.Equal(expected, Curve.Linear(0f, 0f, 2f, 4f).Evaluate(t), 5);
    }

    /// <summary>
    /// Keyframe arguments are time, value, in tangent and out tangent; a row's last two numbers are
    /// the time asked for and the value expected.
    /// </summary>
    public static TheoryData<Keyframe[], float, float> Shapes => new()
    {
        // No keys: 0 everywhere; one key: its value everywhere.
        { [], 3f, 0f },
        { [new Keyframe(1f, 7f)], -5f, 7f },
        // Out tangent 2 at a flat-valued segment of length 1: h10(0.5) x 1 x 2 = 0.25.
        { [new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f)], 0.5f, 0.25f },
        // Three flat keys: each half is its own smoothstep.
        { [new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)], 0.5f, 5f },
        { [new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)], 1.5f, 5f },
        // Keys given out of order are put in time order.
        { [new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 10f)], 1.5f, 5f },
        // A segment twice as long scales its tangents with it: slope 1 both ends over 0..2 is the line.
        { [new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 2f, 1f, 1f)], 0.5f, 0.5f },
        // An infinite tangent holds the earlier value up to the next key.
        { [new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)], 0.99f, 1f },
        { [new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)], 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Evaluates_hermite_segments_between_keys(Keyframe[] keys, float t, float expected)
    {
        Assert.Equal(expected, new Curve(keys).Evaluate(t), 5);
    }

    [Fact]
    public void Added_keys_take_their_place_in_time_order()
    {
        var curve = new Curve();
        // AddKey returns the index where the key landed. The key at time 0 goes in front of the
        // one at time 1, so both calls return 0, and the key at time 2 is then appended at index
        // 2.
        Assert.Equal(0, curve.AddKey(1f, 1f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(2, curve.AddKey(2f, 0f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Authored_curves_load_from_templates_and_survive_a_clone()
    {
        // The JSON lists the later key first, so loading has to cope with unordered keys just as
        // the constructor does.
        var template = Template.Parse("""
        { "name": "Holder", "components": [ { "type": "Engine.Tests.Animation.CurveHolder", "fields": { "Shape": { "_keys": [
            { "Time": 1, "Value": 10 }, { "Time": 0, "Value": 0 } ] } } } ] }
        """);
        var holder = template.Instantiate().GetComponent<CurveHolder>()!;
        Assert.Equal(5f, holder.Shape.Evaluate(0.5f), 5);

        // The clone needs a Curve of its own, or editing one object's shape would change the
        // other's. The length check shows that the keys were neither lost nor doubled on the way.
        var copy = Template.Clone(holder.SceneObject).GetComponent<CurveHolder>()!;
        Assert.NotSame(holder.Shape, copy.Shape);
        Assert.Equal(5f, copy.Shape.Evaluate(0.5f), 5);
        Assert.Equal(2, copy.Shape.Length);
    }

    [Fact]
    public void A_template_without_keys_gives_a_flat_curve()
    {
        // The key list is present but null, which is not the same as an empty list; the loaded
        // curve must still evaluate to 0 instead of throwing.
        var holder = Template.Parse("""{ "name": "H", "components": [ { "type": "Engine.Tests.Animation.CurveHolder", "fields": { "Shape": { "_keys": null } } } ] }""")
            .Instantiate().GetComponent<CurveHolder>()!;
        Assert.Equal(0f, holder.Shape.Evaluate(0.5f));
    }
}
