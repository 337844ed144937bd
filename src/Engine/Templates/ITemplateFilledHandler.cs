namespace Engine;

/// <summary>
/// A component that derives state from its stored fields: a template copy calls it once every field of the
/// copy is filled, parents before children, before the copy wakes.
/// </summary>
public interface ITemplateFilledHandler
{
    /// <summary>Every field of the copy has its stored value.</summary>
    void OnTemplateFilled();
}
