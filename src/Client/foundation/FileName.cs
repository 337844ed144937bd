using Engine;
using Engine.Rendering;

namespace Lumo.Game;

/// <summary>Marks a field that names a file, for the authoring tools; nothing in the client reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FileName : Attribute
{
    /// <summary>The kinds of file a field can name.</summary>
    public enum FileType
    {
        /// <summary>Any file.</summary>
        None = 0,

        /// <summary>A picture the sprites are written to.</summary>
        OutputSprites = 1,

        /// <summary>A scene.</summary>
        Scene = 2,
    }

    /// <summary>What kind of file the field names.</summary>
    public FileType funcType;

    /// <summary>The asset type expected for the field.</summary>
    public Type type;

    /// <summary>Any file, of the engine's base object type.</summary>
    public FileName() : this(FileType.None)
    {
    }

    /// <summary>A file of the given kind: a texture for output sprites, else the engine's base object type.</summary>
    public FileName(FileType funcType) : this(funcType, funcType == FileType.OutputSprites ? typeof(Texture2D) : typeof(EngineObject))
    {
    }

    /// <summary>A file of the given kind and asset type.</summary>
    public FileName(FileType funcType, Type type)
    {
        this.funcType = funcType;
        this.type = type;
    }
}
