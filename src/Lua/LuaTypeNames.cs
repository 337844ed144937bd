namespace LuaRuntime;

/// <summary>Host type names as error messages show them to script writers.</summary>
public static class LuaTypeNames
{
    /// <summary>A type's name as people read it: "System.Action&lt;System.Int32&gt;", "Engine.Camera.CameraCallback".</summary>
    public static string Of(Type type)
    {
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        var name = type.IsNested ? Of(type.DeclaringType!) + "." + type.Name : type.FullName ?? type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (!type.IsGenericType) return name;
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}
