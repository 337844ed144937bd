namespace Launch;

/// <summary>What the launch screen is told to show.</summary>
public enum LAUNCH_STYLE
{
    /// <summary>No panel; go on to the game once the splash is over.</summary>
    NORMAL = 0,
    /// <summary>Checking for an update.</summary>
    WAIT = 1,
    /// <summary>A resource update of a given size is offered.</summary>
    UPDATE = 2,
    /// <summary>The network was lost during the download.</summary>
    RETRY = 3,
    /// <summary>A package update is required.</summary>
    FORCE = 4,
    /// <summary>A package update is offered with a choice.</summary>
    OPTIONS = 5,
}
