using System.Numerics;

namespace Lumo.OrbivexGame;

// The script callbacks. Every one is unset at start and skipped while unset; each runs synchronously
// inside the operation that fires it and may call back into the board.
public sealed partial class OrbivexManager
{
    /// <summary>Fired at the end of <see cref="Initialize"/>, before the line checks.</summary>
    public Action? OnInitialized { get; set; }

    /// <summary>Fired with (x, y, bubble) for each bubble a generation creates; the place to give it a kind.</summary>
    public Action<int, int, PellixItem>? OnItemInitCreated { get; set; }

    /// <summary>Fired with (x, y, bubble) for each bubble <see cref="ResetMap"/> creates.</summary>
    public Action<int, int, PellixItem>? OnItemResetCreated { get; set; }

    /// <summary>Fired with (x, y, bubble) for each bubble <see cref="AddItem"/> creates or changes.</summary>
    public Action<int, int, PellixItem>? OnItemAddCreated { get; set; }

    /// <summary>Fired with (x, y, bubble) for each bubble a refill creates.</summary>
    public Action<int, int, PellixItem>? OnItemReplenishCreated { get; set; }

    /// <summary>Fired when a refill has created its rows, before the slide.</summary>
    public Action? OnItemReplenishEnd { get; set; }

    /// <summary>Fired when the last bubble of a refill has slid into place.</summary>
    public Action? OnItemReplenishMoveEnd { get; set; }

    /// <summary>Fired with the bubble on every <see cref="PellixItem.SetType"/>.</summary>
    public Action<PellixItem>? OnItemTypeChanged { get; set; }

    /// <summary>Fired with (bubble, hidden) on every hide or show by the viewport mask.</summary>
    public Action<PellixItem, bool>? OnItemHideStateChanged { get; set; }

    /// <summary>Fired with true when the warning row became occupied, false when it became empty.</summary>
    public Action<bool>? OnBoundLineWarning { get; set; }

    /// <summary>Fired with true when the limit row became occupied, false when it became empty.</summary>
    public Action<bool>? OnBoundLineLimit { get; set; }

    /// <summary>Fired with the new state whenever the board starts or stops taking shots.</summary>
    public Action<bool>? OnInteractableStateChanged { get; set; }

    /// <summary>Fired with the kind given to <see cref="SetCurrentShotType"/>.</summary>
    public Action<int>? OnShotTypeChanged { get; set; }

    /// <summary>Fired with the aim angle on every aim change.</summary>
    public Action<float>? OnShotAngleChanged { get; set; }

    /// <summary>Asked before a shot; false refuses it.</summary>
    public Func<bool>? OnItemShotReady { get; set; }

    /// <summary>Fired with (bubble, effect) when a shot bubble was launched.</summary>
    public Action<PellixItem, EffectType>? OnItemShotted { get; set; }

    /// <summary>Fired with (bubble, wall contact, the point before it, the next point) when a shot bubble turns at a wall.</summary>
    public Action<PellixItem, Vector2, Vector2, Vector2>? OnItemReflected { get; set; }

    /// <summary>Fired with (shot bubble, hit bubble) when the shot bubble attached.</summary>
    public Action<PellixItem, PellixItem>? OnItemAdsorbPellix { get; set; }

    /// <summary>Fired with the bubble hit, or nothing, when a shot found no cell and was discarded.</summary>
    public Action<PellixItem?>? OnItemAdsorbInvalid { get; set; }

    /// <summary>Fired with each bubble leaving the board by a clear or a drop.</summary>
    public Action<PellixItem>? OnItemCleared { get; set; }

    /// <summary>Chooses a falling bubble's target, in container coordinates.</summary>
    public Func<PellixItem, Vector2>? OnDropPositionSelect { get; set; }

    /// <summary>Fired once per clear with every bubble leaving, in the order they leave.</summary>
    public Action<PellixItem[]>? OnItemClearCounter { get; set; }

    /// <summary>Fired with a falling bubble when it arrived and went back to the pool.</summary>
    public Action<PellixItem>? OnItemDropdown { get; set; }

    /// <summary>Fired when the last falling bubble arrived.</summary>
    public Action? OnItemDropdownEnd { get; set; }
}
