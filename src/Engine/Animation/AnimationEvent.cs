namespace Engine.Animation;

/// <summary>A call that a clip makes at a time of each pass: a method name, looked up on the animated object's components, and an integer for it.</summary>
/// <param name="FunctionName">The name of the method to call.</param>
/// <param name="Time">The time in the clip, in seconds (held within the clip's length).</param>
/// <param name="IntParameter">The integer passed along.</param>
public sealed record AnimationEvent(string FunctionName, float Time, int IntParameter = 0);
