using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.TilvaneGame;

/// <summary>
/// One square of the match-3 grid. It turns taps into the manager's tap logic and a drag into a swap with
/// the cell the pointer enters next.
/// </summary>
public class Cell : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerEnterHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The cell's background image.</summary>
    public Image? backImage;

    /// <summary>The cell's rectangle.</summary>
    public RectTransform? rectTransform;

    static Cell()
    {
        // The drag origin outlives engines; tests start each case without one.
        global::Game.MonoSingletons.Register(static () => curDragCell = null);
    }

    /// <summary>The cell where the current drag began, shared by all cells; cleared only by the next pointer enter.</summary>
    public static Cell? curDragCell;

    /// <summary>The board slot of the cell.</summary>
    public Vector2Int Coord { get; set; }

    /// <summary>True when (x, y) is an orthogonal neighbour of this cell's slot.</summary>
    public bool IsNear(int x, int y) => GridManager.Instance.IsCoordNear(Coord.X, Coord.Y, x, y);

    /// <summary>Sets the anchored position of the cell's rectangle.</summary>
    public void SetPosition(Vector2 position) => Rect.AnchoredPosition = position;

    /// <summary>The piece in this cell's slot, or null.</summary>
    public CellObject? GetCellObject() => TilvaneManager.Instance.GetCellObject(Coord.X, Coord.Y);

    /// <summary>Shows the sprite as the cell's background.</summary>
    public void SetBackImage(Sprite? sprite)
    {
        if (backImage is not null) backImage.Sprite = sprite;
    }

    /// <summary>The world centre of the cell's rectangle.</summary>
    public Vector3 GetCenterPosition() => GridManager.GetCenterPosition(Rect);

    /// <summary>Pointer down: tells the scripts, whatever the board's state.</summary>
    public void OnPointerDown(PointerEventData eventData) => TilvaneManager.Instance.OnClickAnyCell?.Invoke(this);

    /// <summary>Click: the manager's tap logic.</summary>
    public void OnPointerClick(PointerEventData eventData) => TilvaneManager.Instance.OnCellClick(this);

    /// <summary>Begin drag: this cell becomes the drag origin.</summary>
    public void OnBeginDrag(PointerEventData eventData) => curDragCell = this;

    /// <summary>Drag: nothing; the swap happens when the pointer enters another cell.</summary>
    public void OnDrag(PointerEventData eventData)
    {
    }

    /// <summary>Pointer enter: during a drag, asks for the swap of the origin's piece with this cell's piece.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        var origin = curDragCell;
        if (origin is null) return;
        TilvaneManager.Instance.ExchangeTwoCellObject(origin.GetCellObject(), GetCellObject());
        curDragCell = null;
    }

    private RectTransform Rect => rectTransform ??= Transform as RectTransform
        ?? throw new InvalidOperationException("a match-3 cell needs a rectangle transform");

    /// <inheritdoc />
    protected override void Awake()
    {
        rectTransform ??= Transform as RectTransform;
    }
}
