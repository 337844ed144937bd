using Engine;

namespace Lumo;

/// <summary>The component on the root of every authored UI template (its named bindings come with the UI handles).</summary>
public class UITable : Behaviour
{
}
