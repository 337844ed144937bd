/// <summary>Colour names for coloured log and rich-text lines.</summary>
public class LogColor
{
    /// <summary>"red".</summary>
    public const string Red = "red";

    /// <summary>"yellow".</summary>
    public const string Yellow = "yellow";

    /// <summary>"green".</summary>
    public const string Green = "green";

    /// <summary>"blue".</summary>
    public const string Blue = "blue";

    /// <summary>"blueviolet".</summary>
    public const string blueviolet = "blueviolet";

    /// <summary>"brown".</summary>
    public const string brown = "brown";

    /// <summary>"chocolate".</summary>
    public const string chocolate = "chocolate";

    /// <summary>"coral".</summary>
    public const string coral = "coral";

    /// <summary>"cyan".</summary>
    public const string cyan = "cyan";

    /// <summary>"gold".</summary>
    public const string gold = "gold";
}
