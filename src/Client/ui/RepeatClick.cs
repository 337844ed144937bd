using Engine;

namespace Lumo.UI;

/// <summary>A press control with plain clicks, repeats while held and long presses (its behaviour comes with the UI controls).</summary>
public class RepeatClick : Behaviour
{
}
