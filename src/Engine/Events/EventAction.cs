namespace Engine.Events;

/// <summary>A listener of a UI control's or a scene's event that takes nothing.</summary>
public delegate void EventAction();

/// <summary>A listener of a UI control's or a scene's event that takes one value.</summary>
public delegate void EventAction<in T0>(T0 arg0);

/// <summary>A listener of a UI control's or a scene's event that takes two values.</summary>
public delegate void EventAction<in T0, in T1>(T0 arg0, T1 arg1);
