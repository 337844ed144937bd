using Engine;

/// <summary>The base of the items a quick map grid places (their behaviour comes with the map grid).</summary>
public class QuickMapGridItemBase : Behaviour
{
}
