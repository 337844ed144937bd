namespace Engine;

/// <summary>Told when its object's list of children changed: a child was added, removed, destroyed or moved among its siblings.</summary>
public interface ITransformChildrenChangedHandler
{
    /// <summary>The children changed.</summary>
    void OnTransformChildrenChanged();
}
