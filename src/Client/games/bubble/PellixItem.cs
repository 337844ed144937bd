using Engine;

namespace Lumo.OrbivexGame;

/// <summary>One bubble of the bubble-shooter board (its behaviour comes with the bubble-shooter).</summary>
public class PellixItem : Behaviour
{
}
