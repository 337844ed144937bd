using Engine;

namespace Game;

/// <summary>What the tap effect needs of the player of its effect copy: start everything at a speed, stop everything.</summary>
internal interface ITapEffectPlayer
{
    /// <summary>Plays the copy's particles, animators, animations and curve tweens at the speed.</summary>
    void Play(float speed);

    /// <summary>Stops the copy's particles and animations.</summary>
    void Stop();
}

/// <summary>
/// A seam where the tap effect gets the player of its effect copy, until the effect player component exists:
/// it is asked to add one to the copy. With nothing attached the copy has no player and is only moved, shown
/// and hidden.
/// </summary>
internal static class TapEffectPlayerSeam
{
    /// <summary>Adds a player to the effect copy and answers it.</summary>
    public static Func<SceneObject, ITapEffectPlayer>? AddPlayer;

    /// <summary>Detaches the seam, as a new run would.</summary>
    internal static void ResetForTests() => AddPlayer = null;
}
