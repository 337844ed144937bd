using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>The named quality levels of one engine and the level in use; the highest is in use by default.</summary>
public sealed class QualitySettings
{
    private static readonly ConditionalWeakTable<GameEngine, QualitySettings> Settings = new();

    private string[] _names = ["Low", "Medium", "High"];
    private int _level = 2;

    private QualitySettings()
    {
    }

    /// <summary>The quality settings of <paramref name="engine"/>, made on first use.</summary>
    public static QualitySettings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Settings.GetValue(engine, static _ => new QualitySettings());
    }

    /// <summary>The names of the levels, lowest first; at least one.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The level in use, 0 to the number of levels - 1.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if ((uint)value >= (uint)_names.Length) throw new ArgumentOutOfRangeException(nameof(value), value, "no quality level with this number");
            _level = value;
        }
    }

    /// <summary>Replaces the levels; the level in use becomes the highest.</summary>
    public void SetNames(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length == 0) throw new ArgumentException("at least one quality level is needed", nameof(names));
        _names = (string[])names.Clone();
        _level = _names.Length - 1;
    }
}
