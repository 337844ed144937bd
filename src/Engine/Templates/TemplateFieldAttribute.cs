namespace Engine;

/// <summary>
/// Puts a non-public field of a component into templates. Public instance fields are in templates unless
/// they carry <see cref="NonSerializedAttribute"/>; read-only fields and fields of unsupported types never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}
