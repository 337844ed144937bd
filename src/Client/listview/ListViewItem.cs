using Engine;

namespace Lumo.UI;

/// <summary>One shown item of a <see cref="ListView"/> (its bookkeeping comes with the list views).</summary>
public class ListViewItem : Behaviour
{
}
