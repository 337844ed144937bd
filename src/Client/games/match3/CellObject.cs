using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.TilvaneGame;

/// <summary>
/// One piece on the match-3 board. Pieces are pooled by the manager and reused; the scripts choose their
/// type and look. The component's update runs only while the hint nudge or the landing dip plays.
/// </summary>
public class CellObject : Behaviour
{
    /// <summary>The identity the scripts chose; 0 when taken from the pool, the rule's id on a compound piece.</summary>
    public int ID;

    /// <summary>The type a swapped (or chained) effect piece works on; 0 when none.</summary>
    public int ExchangeType;

    /// <summary>True on a piece made by the compound step.</summary>
    public bool IsPlayerCompound;

    /// <summary>Out-and-back nudges per hint.</summary>
    public int hintTimes = 2;

    /// <summary>Nudge speed in units per second.</summary>
    public float hintSpeed = 40f;

    /// <summary>Nudge length in units.</summary>
    public float hintDistance = 12f;

    /// <summary>Each half of the landing dip takes 1 / this many seconds.</summary>
    public float dropAniSpeed = 4f;

    /// <summary>The offset of the icon at the bottom of the landing dip.</summary>
    public Vector2 dropAniTarget = new(0f, -50f);

    /// <summary>The piece's icon; its rectangle is a child of the piece's and is what the dip moves.</summary>
    public Image? image;

    /// <summary>The piece's rectangle; its anchored position is the piece's place on the grid.</summary>
    public RectTransform? rectTransform;

    private int hintDir = 1;
    private int hintCount;
    private float hintAniTime = -1f;
    private Vector2 hintAniDirection;
    private Vector2 hintDefaultPosition;
    private int dropAniDir = 1;
    private bool isDropAni;
    private float dropAniProgress;

    /// <summary>The piece's kind; runs are made of equal types.</summary>
    public int Type { get; private set; }

    /// <summary>The slot the piece belongs to.</summary>
    public Vector2Int Coord { get; private set; }

    /// <summary>The strongest kind of clear that took the piece in the current cascade step.</summary>
    public ClearType ClearType { get; private set; }

    /// <summary>The effect the piece fires when it is cleared, or none.</summary>
    public EffectType EffectType { get; private set; }

    /// <summary>For a line effect: horizontal clears the row, vertical the column.</summary>
    public Direction EffectDirection { get; private set; }

    /// <summary>True when the piece has an effect.</summary>
    public bool IsAnyEffect => EffectType != EffectType.None;

    /// <summary>Sets the type and tells the manager's type callback (every time).</summary>
    public void SetType(int type)
    {
        Type = type;
        TilvaneManager.Instance.Notify(TilvaneManager.Instance.OnCellObjectTypeChanged, this);
    }

    /// <summary>Sets the effect and tells the manager's effect callback, when it changes.</summary>
    public void SetEffectType(EffectType effectType)
    {
        if (EffectType == effectType) return;
        EffectType = effectType;
        TilvaneManager.Instance.Notify(TilvaneManager.Instance.OnCellObjectEffectChanged, this);
    }

    /// <summary>Sets the direction of a line effect.</summary>
    public void SetEffectDirection(Direction direction) => EffectDirection = direction;

    /// <summary>Sets the clear type outright.</summary>
    public void SetClearType(ClearType clearType) => ClearType = clearType;

    /// <summary>Raises the clear type to <paramref name="type"/> when that is stronger; never lowers it.</summary>
    public void ResetClearType(ClearType type)
    {
        if (type > ClearType) ClearType = type;
    }

    /// <summary>Sets the slot the piece belongs to.</summary>
    public void SetCoord(int x, int y) => Coord = new Vector2Int(x, y);

    /// <summary>Sets the anchored position of the piece's rectangle.</summary>
    public void SetPosition(Vector2 position) => Rect.AnchoredPosition = position;

    /// <summary>Shifts the anchored position of the piece's rectangle.</summary>
    public void AddPosition(Vector2 delta) => Rect.AnchoredPosition += delta;

    /// <summary>Shows the sprite in the piece's icon.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (image is not null) image.Sprite = sprite;
    }

    /// <summary>The world centre of the piece's rectangle.</summary>
    public Vector3 GetCenterPosition() => GridManager.GetCenterPosition(Rect);

    /// <summary>Starts the hint nudge toward <paramref name="direction"/>, from the rest position of the piece's slot.</summary>
    public void PlayHintAimation(Vector2 direction)
    {
        Enabled = true;
        hintAniTime = 0f;
        hintDir = 1;
        hintCount = 0;
        hintAniDirection = direction.Length() > 0.00001f ? Vector2.Normalize(direction) : Vector2.Zero;
        hintDefaultPosition = GridManager.Instance.GetCellPosition(Coord.X, Coord.Y);
    }

    /// <summary>Ends the hint nudge and puts the piece back at its rest position.</summary>
    public void ClearHintAnimatioData()
    {
        hintAniTime = -1f;
        hintDir = 1;
        hintCount = 0;
        SetPosition(hintDefaultPosition);
        if (!isDropAni) Enabled = false;
    }

    /// <summary>Starts the landing dip of the icon.</summary>
    public void PlayDropAnimation()
    {
        Enabled = true;
        isDropAni = true;
        dropAniDir = 1;
        dropAniProgress = 0f;
    }

    /// <summary>True while the piece sits in its manager's pool.</summary>
    internal bool isPooled;

    /// <summary>The anchored position of the piece's rectangle.</summary>
    internal Vector2 AnchoredPosition => Rect.AnchoredPosition;

    /// <summary>True while the hint nudge plays.</summary>
    internal bool IsHintPlaying => hintAniTime >= 0f;

    /// <summary>True while the landing dip plays.</summary>
    internal bool IsDropPlaying => isDropAni;

    private RectTransform Rect => rectTransform ??= Transform as RectTransform
        ?? throw new InvalidOperationException("a match-3 piece needs a rectangle transform");

    /// <inheritdoc />
    protected override void Awake()
    {
        rectTransform ??= Transform as RectTransform;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        if (isDropAni) StepDrop(dt);
        else if (hintAniTime >= 0f) StepHint(dt);
        else Enabled = false;
    }

    private void StepDrop(float dt)
    {
        dropAniProgress = Math.Clamp(dropAniProgress + dt * dropAniSpeed * dropAniDir, 0f, 1f);
        if (image is not null && image.Transform is RectTransform icon) icon.AnchoredPosition = dropAniTarget * dropAniProgress;
        if (dropAniDir == 1 && dropAniProgress >= 1f) dropAniDir = -1;
        else if (dropAniDir == -1 && dropAniProgress <= 0f)
        {
            isDropAni = false;
            // A nudge asked for during the dip still has to play, so only an idle piece stops updating.
            if (hintAniTime < 0f) Enabled = false;
        }
    }

    private void StepHint(float dt)
    {
        if (hintDir == 1)
        {
            hintAniTime += dt * hintSpeed;
            if (hintAniTime >= hintDistance)
            {
                hintAniTime = hintDistance;
                hintDir = -1;
            }
        }
        else
        {
            hintAniTime -= dt * hintSpeed;
            if (hintAniTime <= 0f)
            {
                hintAniTime = 0f;
                hintDir = 1;
                hintCount++;
            }
        }
        if (hintCount < hintTimes)
        {
            SetPosition(hintDefaultPosition + hintAniDirection * hintAniTime);
            return;
        }
        Enabled = false;
        hintAniTime = -1f;
        SetPosition(hintDefaultPosition);
    }
}
