namespace Lumo.UI;

/// <summary>The one property a tween entry moves.</summary>
public enum TweenStyle
{
    /// <summary>Moves nothing.</summary>
    None = 0,
    /// <summary>The anchored position on a straight line.</summary>
    AnchorPosition_Straight = 2,
    /// <summary>The local scale, x and y.</summary>
    LocalScale = 4,
    /// <summary>The transparency of the node's canvas group.</summary>
    Alpha = 8,
    /// <summary>The rotation about the view axis.</summary>
    RotationZ = 16,
    /// <summary>The anchored position on a path that bulges to one side.</summary>
    AnchorPosition_Curve = 32,
}

/// <summary>Where a tween list is in its play.</summary>
public enum PlayState
{
    /// <summary>Never played.</summary>
    None = 0,
    /// <summary>Advancing every frame.</summary>
    Playing = 2,
    /// <summary>Every entry is done, or the list was ended or reset.</summary>
    End = 4,
}
