namespace LuaRuntime;

/// <summary>
/// Marks a public member of a script-visible type as host-only: the binding surface leaves it out,
/// so scripts cannot see or call it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field |
                AttributeTargets.Constructor | AttributeTargets.Event | AttributeTargets.Class |
                AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
                Inherited = false)]
public sealed class NotForScriptsAttribute : Attribute
{
}
