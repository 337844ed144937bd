using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.OrbivexGame;

/// <summary>
/// One bubble of the bubble-shooter board: its kind, the pattern group and line it came from, its cell, and its
/// look (an image and a circle collider on the bubble template). Bubbles animate themselves (flight, fall, push,
/// slide) in their own per-frame update, which runs only while a motion is under way, and report each motion's
/// end to their board.
/// </summary>
public sealed partial class PellixItem : Behaviour
{
    private RectTransform? rectTransform;
    private OrbivexManager? board;

    /// <summary>The bubble's picture; set in the template.</summary>
    public Image? image;

    /// <summary>The bubble's collider, which shot paths meet; set in the template.</summary>
    public CircleCollider2D? circleCollider;

    /// <summary>The kind of bubble; its meaning and pictures are the scripts'.</summary>
    public int Type { get; private set; }

    /// <summary>Which repetition of the row pattern the bubble came from.</summary>
    public int Group { get; private set; }

    /// <summary>Which line of the row pattern the bubble came from.</summary>
    public int GroupY { get; private set; }

    /// <summary>The bubble's cell; stale while the bubble is in flight or in the pool.</summary>
    public Vector2Int Coord { get; private set; }

    /// <summary>True while the viewport mask hides the bubble.</summary>
    public bool IsHide { get; private set; }

    /// <summary>The bubble's own rectangle, looked up once.</summary>
    public RectTransform RectTransform => rectTransform ??= (RectTransform)Transform;

    // The board that made the bubble; a bubble made elsewhere answers to the scene's board.
    internal OrbivexManager? Board
    {
        get => board is not null && IsAlive(board) ? board : OrbivexManager.Instance;
        set => board = value;
    }

    /// <summary>Sets the kind, then tells the board's <see cref="OrbivexManager.OnItemTypeChanged"/>.</summary>
    public void SetType(int type)
    {
        Type = type;
        Board?.Notify(Board.OnItemTypeChanged, this);
    }

    /// <summary>Sets the pattern group and line.</summary>
    public void SetGroup(int group, int index)
    {
        Group = group;
        GroupY = index;
    }

    /// <summary>Sets the cell; the board's grid is not touched.</summary>
    public void SetCoord(int x, int y) => Coord = new Vector2Int(x, y);

    /// <summary>Places the bubble at an anchored position in the container and remembers it as its resting position.</summary>
    public void SetPosition(Vector2 position)
    {
        defaultPos = position;
        RectTransform.AnchoredPosition = position;
    }

    /// <summary>Sets the rectangle's size, and the collider's radius to half its width.</summary>
    public void SetRectSize(Vector2 size)
    {
        var rect = RectTransform;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        if (circleCollider is not null) circleCollider.Radius = size.X / 2f;
    }

    /// <summary>Shows <paramref name="sprite"/> in the bubble's image.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (image is not null) image.Sprite = sprite;
    }

    /// <summary>Hides the bubble when the board's viewport mask leaves its row out, shows it otherwise.</summary>
    public void UpdateViewportMask()
    {
        var b = Board;
        SetHide(b is not null && !b.IsInViewport(Coord.X, Coord.Y));
    }

    // Done on every call, changed or not: the scripts hear each one.
    private void SetHide(bool hidden)
    {
        IsHide = hidden;
        if (image is not null) image.Enabled = !hidden;
        Board?.Notify(Board.OnItemHideStateChanged, this, hidden);
    }
}
