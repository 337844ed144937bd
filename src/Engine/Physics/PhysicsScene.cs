namespace Engine.Physics;

/// <summary>
/// A handle on one world of the 3D physics, which this engine does not simulate: it exists so that
/// contact-modification listeners have their parameter type.
/// </summary>
/// <param name="Handle">The world's number.</param>
public readonly record struct PhysicsScene(int Handle);

/// <summary>The contact pairs of one physics step that a contact-modification listener may change (none here).</summary>
/// <param name="Count">The number of pairs.</param>
public readonly record struct ContactPairs(int Count);
