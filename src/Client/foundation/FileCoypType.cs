namespace Lumo.Game;

/// <summary>What <see cref="global::Game.FileUtils.SaveFileAndCopy"/> does with a file that already exists.</summary>
public enum FileCoypType
{
    /// <summary>The file is left untouched and nothing is written.</summary>
    None = 0,

    /// <summary>The old contents are first kept in the file name followed by "_copy", then the file is replaced.</summary>
    One = 1,

    /// <summary>The old contents are first kept in the file name followed by the local time "MM-dd HH-mm-ss", then the file is replaced.</summary>
    More = 2,

    /// <summary>The file is replaced without a backup.</summary>
    Overwrite = 3,
}
