/// <summary>The kinds of update a published version announces.</summary>
public enum UPDATE_STATE
{
    /// <summary>No update.</summary>
    NONE = 0,
    /// <summary>A resource update for everyone.</summary>
    ALL_ABLE = 1,
    /// <summary>A package update that must be taken.</summary>
    FORCE = 2,
    /// <summary>A package update the user may skip.</summary>
    OPTIONS = 3,
    /// <summary>A resource update for the white-listed devices.</summary>
    WHITE_ABLE = 11,
    /// <summary>A package update the white-listed devices must take.</summary>
    WHITE_FORCE = 12,
    /// <summary>A package update the white-listed devices may skip.</summary>
    WHITE_OPTIONS = 13,
}
