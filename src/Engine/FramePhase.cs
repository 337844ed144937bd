namespace Engine;

/// <summary>The phases of one frame, in the order <see cref="GameEngine.Step"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>Clocks read, posted completions drained, input and pointer events handled, touches turned into finger events.</summary>
    Input,
    /// <summary>Start callbacks of behaviours that became active and enabled.</summary>
    Start,
    /// <summary>Fixed steps (0..n), each: fixed updates, 2D contact events, then the routines waiting for it.</summary>
    FixedStep,
    /// <summary>Per-frame update callbacks, then the tweens.</summary>
    Update,
    /// <summary>Routines due this frame.</summary>
    Routines,
    /// <summary>Late update callbacks.</summary>
    LateUpdate,
    /// <summary>The UI canvas rebuild: layout, then dirty meshes.</summary>
    CanvasRebuild,
    /// <summary>Drawing (only a window host registers anything here).</summary>
    Draw,
    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,
    /// <summary>Deferred destroys, then a scene load asked for during the frame.</summary>
    Destroy,
}
