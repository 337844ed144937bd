using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using Logger;

/// <summary>
/// The client started without the launch screen, for the script runner and the start-up tests: what the
/// launch screen does for a run that needs no update. The scheduler and the logger first, a canvas "Canvas" on
/// which the scripts build their screens, then the hand-over: the loading view "InitView" from the built-in
/// resources, then the start-up object "GameController".
/// </summary>
public static class ClientStart
{
    /// <summary>The name of the start scene's canvas, whose rectangle the scripts' entry function receives.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>The built-in loading view's template name.</summary>
    public const string LoadingViewName = Launch.LaunchUI.InitViewName;

    /// <summary>The screen size the scripts' screens are laid out for; the canvas scales to the window from it.</summary>
    public static readonly Vector2 DesignResolution = new(1280f, 720f);

    /// <summary>Starts the services the launcher starts before anything else: the scheduler and the logger.</summary>
    public static void StartServices()
    {
        MainThread.Initialize();
        LoggerManager.Init();
    }

    /// <summary>Makes the start scene's overlay canvas "Canvas", scaled from <see cref="DesignResolution"/> to the screen; answers its rectangle.</summary>
    public static RectTransform BuildStartScene()
    {
        var node = new SceneObject(CanvasName, new RectTransform());
        node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = DesignResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return (RectTransform)node.Transform;
    }

    /// <summary>
    /// Instantiates the loading view (its bar registers itself as it wakes), then creates the start-up object,
    /// which starts the client on its first frame. A missing loading view is logged, and start-up goes on
    /// without a bar.
    /// </summary>
    public static GameController HandOver()
    {
        var view = BuiltInResources.Load<Template>(LoadingViewName);
        if (view is null) GameEngine.Current.Log.Error("the built-in loading view " + LoadingViewName + " is missing; the client starts without it");
        else view.Instantiate();
        return GameController.Create();
    }
}
