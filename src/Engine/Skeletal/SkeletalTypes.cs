namespace Engine.Skeletal;

// The skeletal-animation runtime is not part of this engine; these types give its callbacks their
// parameter types so scripts can hold listeners of them.

/// <summary>One animation playing on a track of a skeleton's animation state.</summary>
public class TrackEntry
{
    /// <summary>The track the entry plays on.</summary>
    public int TrackIndex { get; init; }

    /// <summary>The name of the animation.</summary>
    public string AnimationName { get; init; } = "";
}

/// <summary>A keyed event that an animation fires at a point of its timeline.</summary>
public class SkeletonEvent
{
    /// <summary>The event's name.</summary>
    public string Name { get; init; } = "";
}

/// <summary>The tracks of animations applied to a skeleton.</summary>
public class SkeletonAnimationState
{
    /// <summary>Called with a track entry when it starts, ends, completes or is interrupted.</summary>
    public delegate void TrackEntryCallback(TrackEntry entry);

    /// <summary>Called with a track entry and the event its animation fired.</summary>
    public delegate void TrackEntryEventCallback(TrackEntry entry, SkeletonEvent e);
}

/// <summary>The buffers a skeleton's mesh is generated into.</summary>
/// <param name="VertexCount">The number of vertices written.</param>
public readonly record struct MeshGeneratorBuffers(int VertexCount);

/// <summary>What a skeleton renderer was told to draw in one frame.</summary>
public class SkeletonRendererInstruction
{
    /// <summary>The number of submeshes to draw.</summary>
    public int SubmeshCount { get; init; }
}

/// <summary>Draws a skeleton.</summary>
public class SkeletonRenderer : Behaviour
{
    /// <summary>Called with the mesh buffers after the mesh was generated.</summary>
    public delegate void MeshBuffersCallback(MeshGeneratorBuffers buffers);

    /// <summary>Called with the frame's render instruction.</summary>
    public delegate void InstructionCallback(SkeletonRendererInstruction instruction);

    /// <summary>Called with the renderer, as after it rebuilt itself.</summary>
    public delegate void RendererCallback(SkeletonRenderer renderer);
}

/// <summary>A skeleton renderer that also plays animations.</summary>
public class SkeletonAnimation : SkeletonRenderer
{
    /// <summary>Called with the animated skeleton after its bones were updated.</summary>
    public delegate void BonesUpdatedCallback(SkeletonAnimation animated);
}

/// <summary>
/// A skeleton drawn as a UI graphic. This engine has no skeletal-animation runtime: the type exists so that UI
/// code can ask a node for one, and it draws as the plain rectangle of a graphic.
/// </summary>
public class SkeletonGraphic : Engine.UI.MaskableGraphic
{
}
