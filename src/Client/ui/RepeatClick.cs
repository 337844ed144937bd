using Engine;
using Engine.EventSystems;
using Engine.Events;

namespace Lumo.UI;

/// <summary>A press control with plain clicks, repeats while held and long presses (its press handling comes with the pointer controls).</summary>
public class RepeatClick : Behaviour
{
    /// <summary>Press began, or a long press was reached.</summary>
    public ClickDownCallback OnClickDown = new();

    /// <summary>Press ended; the bool tells whether the pointer was still inside.</summary>
    public ClickUpCallback OnClickUp = new();

    /// <summary>A plain click.</summary>
    public Callback OnClick = new();

    /// <summary>One repeat step, with the running count.</summary>
    public RepeatCallback OnRepeatClick = new();

    /// <summary>The end of a repeat sequence, with the final count.</summary>
    public RepeatCallback OnRepeatClickComplete = new();
}

/// <summary>The event of a press beginning; listeners receive the control.</summary>
public class ClickDownCallback : UIEvent<RepeatClick> { }

/// <summary>The event of a press ending; listeners receive the control and whether the pointer was inside.</summary>
public class ClickUpCallback : UIEvent<RepeatClick, bool> { }

/// <summary>The event of a plain click; listeners receive the control and the pointer event.</summary>
public class Callback : UIEvent<RepeatClick, PointerEventData> { }

/// <summary>The event of a repeat step or the end of a repeat sequence; listeners receive the control and the count.</summary>
public class RepeatCallback : UIEvent<RepeatClick, int> { }
