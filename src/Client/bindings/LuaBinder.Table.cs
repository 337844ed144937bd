using Config;
using Launch;
using Logger;
using Lumo.OrbivexGame;

public static partial class LuaBinder
{
    // The exported types, by module, in registration order: adding a type to the scripts' surface is one
    // line here. The binding generator writes every type's wrapper from this list.
    [ExportedTypes]
    private static readonly Type[] exportedTypes =
    [
        // System
        typeof(object),
        // the global table
        typeof(Tools),
        typeof(SDKManager),
        typeof(GamePath),
        // Logger
        typeof(LoggerManager),
        typeof(LOG_TYPE),
        // Config
        typeof(ConfigManager),
        // Launch
        typeof(LaunchTool),
        // Lumo.OrbivexGame
        typeof(PellixItem),
        typeof(OrbivexManager),
        typeof(OrbivexController),
        typeof(Direction),
        typeof(EffectType),
        // Lumo.TilvaneGame
        typeof(Lumo.TilvaneGame.Cell),
        typeof(Lumo.TilvaneGame.CellObject),
        typeof(Lumo.TilvaneGame.MonoSingleInstance<Lumo.TilvaneGame.GridManager>),
        typeof(Lumo.TilvaneGame.GridManager),
        typeof(Lumo.TilvaneGame.MonoSingleInstance<Lumo.TilvaneGame.TilvaneManager>),
        typeof(Lumo.TilvaneGame.TilvaneManager),
        typeof(Lumo.TilvaneGame.ClearInfo),
        typeof(Lumo.TilvaneGame.EffectChainReactionExclude),
        typeof(Lumo.TilvaneGame.SuperEffectChainReactionExclude),
        typeof(Lumo.TilvaneGame.EffectCompoundSetting),
        typeof(Lumo.TilvaneGame.SuperEffectCompoundSetting),
        typeof(Lumo.TilvaneGame.Direction),
        typeof(Lumo.TilvaneGame.ClearType),
        typeof(Lumo.TilvaneGame.EffectType),
        typeof(Lumo.TilvaneGame.SuperEffectType),
    ];

    // Engine types registered only when a script first asks for them, by their dotted name.
    [PreloadedTypes]
    private static readonly Type[] preloadedTypes =
    [
    ];

    // Extension classes, each followed by the exported types its extension methods are found on.
    [ExtensionTypes]
    private static readonly Type[][] extensionTypes =
    [
    ];

    // Public members that scripts do not see although they carry no not-for-scripts mark.
    [ExcludedMembers]
    private static readonly string[] excludedMembers =
    [
        "Config.ConfigManager.ENABLED_REPORT_EVENT",
    ];

    /// <summary>The exported types in registration order, as the table lists them.</summary>
    internal static IReadOnlyList<Type> ExportedTypes => exportedTypes;

    /// <summary>The types opened on first request.</summary>
    internal static IReadOnlyList<Type> PreloadedTypes => preloadedTypes;

    /// <summary>The extension classes with the types they extend.</summary>
    internal static IReadOnlyList<Type[]> ExtensionTypes => extensionTypes;

    /// <summary>The members left out by name.</summary>
    internal static IReadOnlyList<string> ExcludedMembers => excludedMembers;
}
