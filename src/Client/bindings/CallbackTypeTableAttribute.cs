/// <summary>Marks the field that lists the callback types, in registration order, for the bridge generator.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class CallbackTypeTableAttribute : Attribute;
