using System.Numerics;
using AssetLoad;
using Engine.Rendering;
using Engine.UI;
using Game;

// Registered for the scripts beside the finger types of the touch package.
namespace Engine.Gestures;

/// <summary>
/// At every tap the touch package reports while enabled: tells the scripts "CLICK_BUTTON" when the tap comes in the
/// frame after the one they stored in <see cref="ClickBtnMsgFrameCount"/>, and plays the effect template of
/// <see cref="path"/> at the tapped point of <see cref="parent"/>. The template is requested once, on the first
/// frame or at a later tap, and its one copy is moved and replayed at every tap. Main thread only.
/// </summary>
public sealed class FingerTapEffect : Behaviour
{
    // Where the copy waits out of view until the first tap, and its depth in front of the UI while shown.
    private static readonly Vector3 ParkedPosition = new(2000f, 0f, 0f);
    private const float ShownDepth = -6000f;
    private const int SortingRaise = 7000;

    /// <summary>The frame number the scripts store when a button has been clicked.</summary>
    public static int ClickBtnMsgFrameCount;

    /// <summary>The asset path of the effect template; empty shows no effect.</summary>
    public string path = "";

    /// <summary>The UI area the effect is shown in; the tapped screen point is placed in its local coordinates.</summary>
    public RectTransform? parent;

    /// <summary>The camera of that conversion; none for an overlay canvas.</summary>
    public Camera? targetCamera;

    private SceneObject? effect;
    private ParticleCollect? particleCollect;
    private bool isEffectStartLoad;

    /// <inheritdoc />
    protected override void OnEnable() => Engine.Gestures.FingerTap += OnFingerTap;

    /// <inheritdoc />
    protected override void OnDisable() => Engine.Gestures.FingerTap -= OnFingerTap;

    /// <inheritdoc />
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(path)) LoadEffect();
    }

    /// <summary>Handles one tap of the finger: the click notice for the scripts, then the effect at the finger's screen position.</summary>
    public void OnFingerTap(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (ClickBtnMsgFrameCount + 1 == Engine.Clock.FrameCount) MyLuaManager.Instance.OnDispatch("CLICK_BUTTON");
        if (!IsAlive(effect))
        {
            if (!isEffectStartLoad) LoadEffect();
            if (!IsAlive(effect)) return;
        }
        var shown = effect!;
        particleCollect?.Stop();
        shown.SetActive(false);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent!, finger.ScreenPosition, targetCamera, out var local);
        shown.Transform.LocalPosition = new Vector3(local.X, local.Y, ShownDepth);
        shown.SetActive(true);
        particleCollect?.Play(1f);
    }

    // Requested once per component; an empty path or a missing area shows nothing and asks for nothing.
    private void LoadEffect()
    {
        if (string.IsNullOrEmpty(path) || !IsAlive(parent)) return;
        var manager = LoadAssetManager.Instance;
        if (!manager.isInited || isEffectStartLoad) return;
        isEffectStartLoad = true;
        manager.LoadPrefabAsync(path, OnEffectLoaded);
    }

    private void OnEffectLoaded(Template template)
    {
        if (IsDestroyed || !IsAlive(parent) || IsAlive(effect)) return;
        var copy = template.Instantiate(parent!.SceneObject);
        effect = copy;
        copy.SetAsLastSibling();
        copy.Transform.LocalPosition = ParkedPosition;
        particleCollect = copy.AddComponent<ParticleCollect>();
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>()) renderer.SortingOrder += SortingRaise;
    }
}
