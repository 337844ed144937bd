/// <summary>The per-frame step both easing components share.</summary>
internal static class Easing
{
    /// <summary>
    /// The part of <paramref name="remain"/> to apply this frame: 1 - e^(-10 dt) of it, clamped to 0..1;
    /// <paramref name="remain"/> keeps the rest, or becomes exactly 0 once the rest is below 0.001.
    /// </summary>
    public static float Step(ref float remain, float dt)
    {
        var a = Math.Clamp(1f - MathF.Exp(-10f * dt), 0f, 1f);
        var rest = remain - remain * a;
        var applied = remain - rest;
        remain = (int)(rest * 1000f) == 0 ? 0f : rest;
        return applied;
    }
}
