// The marks by which the binding generator finds the binder's tables (see LuaBinder.Table.cs).

/// <summary>Marks the table of exported types: <c>typeof</c> entries by module, in registration order.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ExportedTypesAttribute : Attribute;

/// <summary>Marks the table of types registered only when a script first asks for them.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class PreloadedTypesAttribute : Attribute;

/// <summary>Marks the table of extension classes, each followed by the exported types its extension methods are bound on.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ExtensionTypesAttribute : Attribute;

/// <summary>Marks the table of public members left out although they carry no not-for-scripts mark ("Namespace.Type.Member").</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ExcludedMembersAttribute : Attribute;
