using Engine;
using Engine.Assets;

namespace Launch;

/// <summary>
/// The launch scene, the client's first scene: the built-in template <see cref="TemplateName"/>, whose root is
/// the canvas "Canvas" the scripts later build their screens on and which carries the launch screen
/// <see cref="LaunchUI"/> with its panels and splash.
/// </summary>
public static class LaunchScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Launch";

    /// <summary>The built-in template the scene is made of.</summary>
    public const string TemplateName = "LaunchScene";

    /// <summary>Registers the launch scene with <paramref name="engine"/> and loads it; answers its launch screen, or nothing (logged) when the built-in resources lack it.</summary>
    public static LaunchUI? Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.RegisterScene(Name, _ => Build(engine));
        engine.Scenes.LoadScene(Name);
        return engine.Scenes.FindFirstActive<LaunchUI>();
    }

    private static void Build(GameEngine engine)
    {
        var template = BuiltInResources.Load<Template>(TemplateName);
        if (template is null)
        {
            engine.Log.Error("the built-in resources hold no " + TemplateName + "; the client has nothing to show");
            return;
        }
        template.Instantiate();
    }
}
