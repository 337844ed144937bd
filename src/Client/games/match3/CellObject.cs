using Engine;

namespace Lumo.TilvaneGame;

/// <summary>One piece on the match-3 board (its behaviour comes with the match-3 game).</summary>
public class CellObject : Behaviour
{
}
