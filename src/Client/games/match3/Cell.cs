using Engine;

namespace Lumo.TilvaneGame;

/// <summary>One square of the match-3 board view (its behaviour comes with the match-3 game).</summary>
public class Cell : Behaviour
{
}
