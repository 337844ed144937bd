namespace Engine.Animation;

/// <summary>
/// Play time through a clip and the events it passes. Time counts from the start of the first pass across
/// every pass; an event fires once per pass, when play time reaches it (an event at 0 fires as a pass begins,
/// one at the clip's length as it ends, before the next pass's events at 0).
/// </summary>
internal static class ClipTimeline
{
    // A huge step over a very short looping clip would fire its events without end; passes beyond this are skipped.
    private const int MaxPassesPerStep = 1000;

    /// <summary>
    /// Moves from <paramref name="from"/> to <paramref name="to"/> seconds of play, firing the events passed on
    /// the way (also one exactly at <paramref name="from"/> when <paramref name="fromIncluded"/>). Answers the new
    /// play time: a clip that does not loop stops at its end.
    /// </summary>
    public static double Advance(AnimationClip clip, double from, double to, bool fromIncluded, Action<AnimationEvent> fire)
    {
        var length = (double)clip.Length;
        var loops = clip.IsLooping && length > 0.0;
        if (!loops) to = Math.Min(to, length);
        if (to < from || (to == from && !fromIncluded)) return Math.Max(from, to);
        var events = clip.Events;
        if (events.Count == 0) return to;
        var firstPass = loops ? Math.Floor(from / length) : 0.0;
        var lastPass = loops ? Math.Floor(to / length) : 0.0;
        if (lastPass - firstPass > MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * length;
            // Copied per pass: a handler may add events to the clip it is called from.
            foreach (var e in events.ToArray())
            {
                var at = start + Math.Clamp(e.Time, 0.0, length);
                if (at > to) break;
                if (at > from || (fromIncluded && at == from)) fire(e);
            }
        }
        return to;
    }
}
