using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.OrbivexGame;

/// <summary>
/// The development harness of the bubble-shooter: in a stand-alone scene it plays the part the scripts play in
/// the game. It gives bubbles random kinds and their pictures, places the shot origin, the aim guide and the
/// warning line, picks drop targets among a few nodes, describes and highlights the group of the bubble under
/// the pointer, and offers R (reset the board) and C (clear row 3). Nothing else refers to it.
/// </summary>
public sealed class Test : Behaviour
{
    private const int ClearedRow = 3;

    /// <summary>The information line about the bubble under the pointer.</summary>
    public Text? infoText;

    /// <summary>The UI camera handed to the board.</summary>
    public Camera? mCamera;

    /// <summary>Shows the picture of the next shot's kind.</summary>
    public Image? shot;

    /// <summary>The aim guide, turned with the aim angle.</summary>
    public RectTransform? subline;

    /// <summary>The shooter; its screen point is the shot origin.</summary>
    public RectTransform? launcher;

    /// <summary>The canvas's rectangle (kept for the scene; the harness does not use it).</summary>
    public RectTransform? canvasRect;

    /// <summary>The warning line graphic, under the limit row while the warning row is occupied.</summary>
    public RectTransform? warningLine;

    /// <summary>The picture of kind k at index k - 1; the kinds are 1 to the number of pictures.</summary>
    public Sprite[]? pellixIcons;

    /// <summary>The nodes falling bubbles may fall to.</summary>
    public RectTransform[]? dropdowns;

    private PellixItem? raycastItem;
    private PellixItem[]? lastGroupItems;

    /// <inheritdoc />
    protected override void Awake()
    {
        Engine.Clock.TargetFrameRate = 60;
        var board = OrbivexManager.Instance;
        if (board is null)
        {
            Engine.Log.Error("the bubble harness finds no board in the scene");
            return;
        }
        board.OnInitialized = OnInitialized;
        board.OnItemShotted = (_, _) => board.SetCurrentShotType(RandomKind());
        board.OnItemInitCreated = (_, _, item) => item.SetType(RandomKind());
        board.OnItemTypeChanged = item => item.SetIcon(IconOf(item.Type));
        board.OnShotTypeChanged = kind => { if (shot is not null) shot.Sprite = IconOf(kind); };
        board.OnShotAngleChanged = angle => { if (subline is not null) subline.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f)); };
        board.OnDropPositionSelect = DropTarget;
        board.OnBoundLineLimit = _ => { };
        board.OnBoundLineWarning = state => warningLine?.SceneObject.SetActive(state);
        board.OnInteractableStateChanged = _ => { };
        board.OnItemCleared = _ => { };
        board.OnItemDropdown = _ => { };
        board.OnItemClearCounter = _ => { };
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var board = OrbivexManager.Instance;
        if (board is null) return;
        board.Initialize(mCamera);
        board.GenerateItems(-1, -1, null);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var board = OrbivexManager.Instance;
        if (board is null || !board.IsInitialized) return;
        if (infoText is not null) infoText.TextValue = "";
        raycastItem = BubbleUnderPointer();
        if (raycastItem is { } hovered)
        {
            if (infoText is not null)
                infoText.TextValue = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Type: {0}, Coord: {1}, Group: {2}-{3}", hovered.Type, hovered.Coord, hovered.Group, hovered.GroupY);
            ShowMasks(false);
            lastGroupItems = board.GetActiveItems(-1, hovered.Group, false);
            ShowMasks(true);
        }
        else
        {
            ShowMasks(false);
            lastGroupItems = null;
        }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.R)) board.ResetMap(null);
        if (input.GetKeyDown(Key.C)) board.ClearLineItems(true, ClearedRow);
    }

    private void OnInitialized()
    {
        var board = OrbivexManager.Instance!;
        if (launcher is not null) board.SetShotOrigin(board.WorldToScreenPoint(launcher.Position));
        board.SetCurrentShotType(RandomKind());
        if (warningLine is not null) warningLine.AnchoredPosition = board.GetWarningLineAnchoredPosition(warningLine);
    }

    private int RandomKind() => Engine.Random.Range(1, (pellixIcons?.Length ?? 0) + 1);

    // Kinds the harness has no picture for (kind 0 of a bubble no one typed) show none.
    private Sprite? IconOf(int kind) =>
        pellixIcons is { } icons && kind >= 1 && kind <= icons.Length ? icons[kind - 1] : null;

    private Vector2 DropTarget(PellixItem item)
    {
        var board = OrbivexManager.Instance!;
        if (dropdowns is not { Length: > 0 } targets) return item.RectTransform.AnchoredPosition;
        var target = targets[Engine.Random.Range(0, targets.Length)];
        return board.WorldToContainerPoint(target.Position);
    }

    // The UI camera's ray through the pointer, taken in the plane of the 2D colliders.
    private PellixItem? BubbleUnderPointer()
    {
        var pointer = Engine.Input.PointerPosition;
        Vector2 point;
        if (mCamera is not null)
        {
            var (origin, _) = mCamera.ScreenPointToRay(pointer);
            point = new Vector2(origin.X, origin.Y);
        }
        else
        {
            point = pointer;
        }
        foreach (var collider in Engine.Physics2D.OverlapPointAll(point))
            if (collider.GetComponent<PellixItem>() is { } item && IsAlive(item)) return item;
        return null;
    }

    private void ShowMasks(bool shown)
    {
        if (lastGroupItems is null) return;
        foreach (var item in lastGroupItems)
        {
            if (!IsAlive(item)) continue;
            var mask = item.SceneObject.FindChild("mask");
            if (mask is null) continue;
            mask.SetActive(shown);
            if (shown && item.SceneObject.FindChild("mask/text")?.GetComponent<Text>() is { } label)
                label.TextValue = item.Group.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
