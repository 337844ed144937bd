using Engine;
using Engine.EventSystems;

namespace Lumo.OrbivexGame;

/// <summary>
/// The aiming area of the bubble-shooter: a press or a drag aims the board at the pointer, a release (the click
/// or the end of the drag, whichever comes first) shoots when shooting is on, and the keys aim and shoot when
/// the keyboard is on. Every input acts on <see cref="OrbivexManager.Instance"/>. The area needs a raycast
/// target graphic on its node to receive the pointer.
/// </summary>
public sealed class OrbivexController : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Whether a release shoots.</summary>
    public bool enableShot;

    /// <summary>Whether the keys aim and shoot.</summary>
    public bool enableKeyboard;

    /// <summary>Keyboard aim speed in degrees per second.</summary>
    public float aimSpeed = 20f;

    /// <summary>The key that shoots when pressed.</summary>
    public Key shotKey = Key.Space;

    /// <summary>The key that turns the aim left (the angle up) while held.</summary>
    public Key aimLeftKey = Key.LeftArrow;

    /// <summary>The key that turns the aim right (the angle down) while held.</summary>
    public Key aimRightKey = Key.RightArrow;

    // A press or a drag is under way: the release that ends it shoots.
    private bool shotReady;

    /// <summary>Fired with the press that began aiming.</summary>
    public Action<PointerEventData>? OnStartTakeAim { get; set; }

    /// <summary>Fired with the release that ended aiming, whether or not it shoots.</summary>
    public Action<PointerEventData>? OnEndTakeAim { get; set; }

    /// <summary>A press: aiming begins, at the pointer.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        shotReady = true;
        OnStartTakeAim?.Invoke(eventData);
        OrbivexManager.Instance?.SetAimPosition(eventData.Position);
    }

    /// <summary>A drag began: the release that ends it shoots.</summary>
    public void OnBeginDrag(PointerEventData eventData) => shotReady = true;

    /// <summary>The drag moved: the aim follows the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OrbivexManager.Instance?.SetAimPosition(eventData.Position);
    }

    /// <summary>The drag ended: a release.</summary>
    public void OnEndDrag(PointerEventData eventData) => Release(eventData);

    /// <summary>A click: a release.</summary>
    public void OnPointerClick(PointerEventData eventData) => Release(eventData);

    // Whichever of the click and the end of the drag comes first after a press shoots; the other finds nothing to do.
    private void Release(PointerEventData eventData)
    {
        if (!shotReady) return;
        shotReady = false;
        OnEndTakeAim?.Invoke(eventData);
        if (enableShot) OrbivexManager.Instance?.Shot(0, EffectType.None);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!enableKeyboard) return;
        var board = OrbivexManager.Instance;
        if (board is null) return;
        var input = Engine.Input;
        var dt = Engine.Clock.DeltaTime;
        if (input.GetKey(aimLeftKey)) board.SetAimAngle(board.AimAngle + dt * aimSpeed);
        if (input.GetKey(aimRightKey)) board.SetAimAngle(board.AimAngle - dt * aimSpeed);
        if (input.GetKeyDown(shotKey)) board.Shot(0, EffectType.None);
    }
}
