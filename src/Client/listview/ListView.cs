using Engine;

namespace Lumo.UI;

/// <summary>The recycling list view (its engine and strategies come with the list views).</summary>
public class ListView : Behaviour
{
}
