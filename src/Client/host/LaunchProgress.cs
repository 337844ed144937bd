using Engine;
using Engine.UI;

/// <summary>
/// The loading bar of the built-in loading view "InitView". The start-up routine moves it to 0.1, 0.2 and
/// 0.25; the scripts move it on and hide the view when their first screen is ready. The latest one to wake
/// is <see cref="Instance"/>.
/// </summary>
public sealed class LaunchProgress : Behaviour
{
    private static LaunchProgress? instance;

    // Set in the template (which the compiler cannot see): the filled bar image, carrying the fill easing, and
    // the root of the loading view.
#pragma warning disable CS0649
    [TemplateField] private Image? progress;
    [TemplateField] private Transform? initView;
#pragma warning restore CS0649

    /// <summary>The loading view's bar that woke last; never cleared (a destroyed one reads as nil to the scripts).</summary>
    public static LaunchProgress? Instance => instance;

    /// <summary>Shows the loading view and eases the bar toward <paramref name="pro"/> (0 to 1).</summary>
    public void ShowProgressBar(float pro)
    {
        // A view without its parts is left as it is: the bar is decoration, and start-up must not fail over it.
        if (!IsAlive(progress) || !IsAlive(initView))
        {
            Engine.Log.Warning("LaunchProgress: the loading view has no bar or no root; the bar is not updated");
            return;
        }
        var view = initView!.SceneObject;
        if (!view.ActiveSelf) view.SetActive(true);
        var bar = progress!.SceneObject;
        if (!bar.ActiveInHierarchy)
        {
            // The bar's block is the third object up from it; hidden there, it is shown again.
            var block = progress.Transform.Parent?.Parent?.Parent;
            if (block is null)
            {
                Engine.Log.Warning("LaunchProgress: the hidden bar \"" + bar.Name + "\" has fewer than three ancestors; the bar is not updated");
                return;
            }
            block.SceneObject.SetActive(true);
        }
        progress.E_SetProgress(pro);
    }

    /// <summary>Hides the loading view.</summary>
    public void FinishProgress()
    {
        if (IsAlive(initView)) initView!.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <summary>Forgets the instance, as a new run would.</summary>
    internal static void ResetForTests() => instance = null;
}
