namespace Lumo.TilvaneGame;

/// <summary>One group of match-3 pieces cleared together (its fields come with the match-3 game).</summary>
public class ClearInfo
{
}
