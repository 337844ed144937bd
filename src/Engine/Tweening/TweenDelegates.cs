namespace Engine.Tweening;

/// <summary>A tween's notification (start, step, completion) that takes nothing.</summary>
public delegate void TweenCallback();

/// <summary>A tween's notification that takes one value, such as the waypoint index reached.</summary>
public delegate void TweenCallback<in T>(T value);

/// <summary>Reads the current value a tween animates.</summary>
public delegate T TweenGetter<out T>();

/// <summary>Writes the value a tween animates.</summary>
public delegate void TweenSetter<in T>(T value);
