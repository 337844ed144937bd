using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;
using Lumo.UI;

/// <summary>
/// Drives every particle system, animator, clip animation, curve tween and renderer below its node together:
/// one speed for all, a pause, a stop, and the renderers switched off and on. What it drives is collected
/// once, when it wakes, from its node and every descendant, inactive ones included. Main thread only.
/// </summary>
public class ParticleCollect : Behaviour
{
    [NonSerialized] private ParticleSystem[] particleSystems = [];
    [NonSerialized] private Animator[] animators = [];
    [NonSerialized] private ClipAnimation[] animations = [];
    [NonSerialized] private MeshRenderer[] meshRenderers = [];
    [NonSerialized] private ParticleSystemRenderer[] particleRenderers = [];
    [NonSerialized] private CurveTweenBase[] curveTweens = [];

    /// <inheritdoc />
    protected override void Awake()
    {
        particleSystems = GetComponentsInChildren<ParticleSystem>(true);
        animators = GetComponentsInChildren<Animator>(true);
        animations = GetComponentsInChildren<ClipAnimation>(true);
        meshRenderers = GetComponentsInChildren<MeshRenderer>(true);
        particleRenderers = GetComponentsInChildren<ParticleSystemRenderer>(true);
        curveTweens = GetComponentsInChildren<CurveTweenBase>(true);
    }

    /// <summary>Runs everything collected at <paramref name="speed"/>; nothing is restarted.</summary>
    public void Play(float speed)
    {
        foreach (var system in particleSystems)
            if (IsAlive(system)) system.SimulationSpeed = speed;
        foreach (var animator in animators)
            if (IsAlive(animator)) animator.Speed = speed;
        foreach (var animation in animations)
        {
            if (!IsAlive(animation)) continue;
            foreach (var state in animation.States) state.Speed = speed;
        }
        foreach (var tween in curveTweens)
            if (IsAlive(tween)) tween.speed = speed;
    }

    /// <summary>Holds everything collected where it is: <see cref="Play"/> at speed 0.</summary>
    public void Pause() => Play(0f);

    /// <summary>Stops the particle systems and clip animations and holds the animators; curve tweens are left alone.</summary>
    public void Stop()
    {
        foreach (var system in particleSystems)
            if (IsAlive(system)) system.Stop();
        foreach (var animator in animators)
            if (IsAlive(animator)) animator.Speed = 0f;
        foreach (var animation in animations)
            if (IsAlive(animation)) animation.Stop();
    }

    /// <summary>Switches off every mesh renderer, then every particle renderer.</summary>
    public void InactiveRender() => SetRenderers(false);

    /// <summary>Switches on every mesh renderer, then every particle renderer.</summary>
    public void ActiveRender() => SetRenderers(true);

    private void SetRenderers(bool enabled)
    {
        foreach (var renderer in meshRenderers)
            if (IsAlive(renderer)) renderer.Enabled = enabled;
        foreach (var renderer in particleRenderers)
            if (IsAlive(renderer)) renderer.Enabled = enabled;
    }
}
