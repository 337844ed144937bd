using Engine;

namespace Lumo.OrbivexGame;

/// <summary>An empty component of the bubble-shooter's development scene.</summary>
public sealed class TestAPI : Behaviour
{
    /// <summary>Does nothing.</summary>
    public void PrintTest()
    {
    }
}
