using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using LuaRuntime;

namespace Game.Bindings;

/// <summary>
/// How host values look to the scripts, for the callback bridge and the bound functions: typed pushes
/// onto a Lua stack and typed reads of a callback's first result. Vectors and quaternions are tables
/// {x, y[, z, w]}, colours {r, g, b, a}; 64-bit integers are numbers (a decimal string is read exactly);
/// enums and other structures are host objects holding the value; an engine object that has been
/// destroyed is nil.
/// </summary>
public static class LuaValues
{
    // ---- pushes ----------------------------------------------------------------------------------

    /// <summary>Pushes a signed 64-bit integer as a number.</summary>
    public static void PushInt64(LuaStack L, long value) => L.PushNumber(value);

    /// <summary>Pushes an unsigned 64-bit integer as a number.</summary>
    public static void PushUInt64(LuaStack L, ulong value) => L.PushNumber(value);

    /// <summary>Pushes a 2D vector as {x, y}.</summary>
    public static void PushVector2(LuaStack L, Vector2 value)
    {
        L.NewTable(0, 2);
        Field(L, "x", value.X);
        Field(L, "y", value.Y);
    }

    /// <summary>Pushes a 3D vector as {x, y, z}.</summary>
    public static void PushVector3(LuaStack L, Vector3 value)
    {
        L.NewTable(0, 3);
        Field(L, "x", value.X);
        Field(L, "y", value.Y);
        Field(L, "z", value.Z);
    }

    /// <summary>Pushes a 4D vector as {x, y, z, w}.</summary>
    public static void PushVector4(LuaStack L, Vector4 value)
    {
        L.NewTable(0, 4);
        Field(L, "x", value.X);
        Field(L, "y", value.Y);
        Field(L, "z", value.Z);
        Field(L, "w", value.W);
    }

    /// <summary>Pushes a quaternion as {x, y, z, w}.</summary>
    public static void PushQuaternion(LuaStack L, Quaternion value)
    {
        L.NewTable(0, 4);
        Field(L, "x", value.X);
        Field(L, "y", value.Y);
        Field(L, "z", value.Z);
        Field(L, "w", value.W);
    }

    /// <summary>Pushes a colour as {r, g, b, a}.</summary>
    public static void PushColor(LuaStack L, Color value)
    {
        L.NewTable(0, 4);
        Field(L, "r", value.R);
        Field(L, "g", value.G);
        Field(L, "b", value.B);
        Field(L, "a", value.A);
    }

    /// <summary>
    /// Pushes an enum value as a host object of its enum type, not as a number. One box serves each value,
    /// so the same value is the same userdata while scripts hold it, and works as a table key.
    /// </summary>
    public static void PushEnum<T>(LuaStack L, T value) where T : struct, Enum => L.PushObject(EnumBoxes<T>.Of(value));

    /// <summary>Pushes a structure as a host object holding a copy of it.</summary>
    public static void PushStruct<T>(LuaStack L, T value) where T : struct => L.PushObject(value);

    /// <summary>Pushes a host object: nil for none and for an engine object that has been destroyed.</summary>
    public static void PushObject(LuaStack L, object? value)
    {
        if (value is null || value is EngineObject engineObject && !EngineObject.IsAlive(engineObject)) L.PushNil();
        else L.PushObject(value);
    }

    /// <summary>Pushes a value by its run-time kind: numbers, text, booleans, vectors and colours as Lua values, engine objects as <see cref="PushObject"/>.</summary>
    public static void PushAny(LuaStack L, object? value)
    {
        switch (value)
        {
            case null: L.PushNil(); break;
            case EngineObject engineObject: PushObject(L, engineObject); break;
            case Vector2 v2: PushVector2(L, v2); break;
            case Vector3 v3: PushVector3(L, v3); break;
            case Vector4 v4: PushVector4(L, v4); break;
            case Quaternion q: PushQuaternion(L, q); break;
            case Color c: PushColor(L, c); break;
            default: L.PushAny(value); break;
        }
    }

    /// <summary>Pushes a callback's self table, nil when there is none or it has been released.</summary>
    public static void PushSelf(LuaStack L, LuaTable? self)
    {
        if (self is null) L.PushNil();
        else self.PushOnto(L);
    }

    /// <summary>Pushes the module table of a dotted path ("" for the globals), creating missing tables on the way.</summary>
    public static void PushModule(LuaStack L, string path)
    {
        L.PushGlobals();
        if (path.Length == 0) return;
        foreach (var part in path.Split('.'))
        {
            L.PushString(part);
            L.RawGet(-2);
            if (!L.IsTable(-1))
            {
                L.Pop();
                L.NewTable();
                L.PushString(part);
                L.PushCopy(-2);
                L.RawSet(-4);
            }
            L.Remove(-2);
        }
    }

    // ---- callback results ------------------------------------------------------------------------

    /// <summary>The first result as a boolean; anything else, nil and no result included, is an error.</summary>
    public static bool ResultBoolean(in LuaCall call)
    {
        var L = call.Stack;
        if (L.TypeOf(-1) != LuaType.Boolean) throw WrongResult(call, "boolean");
        return L.ToBoolean(-1);
    }

    /// <summary>The first result, a number or numeric string, truncated toward zero to 32 bits (saturating outside the range).</summary>
    public static int ResultInt32(in LuaCall call) => (int)Number(call);

    /// <summary>
    /// The first result as a 32-bit unsigned number: a negative value through the 32-bit signed
    /// conversion taken as unsigned (-1 gives 4294967295), others truncated and limited to 4294967295.
    /// </summary>
    public static uint ResultUInt32(in LuaCall call)
    {
        double value = Number(call);
        return value < 0 ? unchecked((uint)(int)value) : (uint)Math.Min(value, uint.MaxValue);
    }

    /// <summary>The first result as a signed 64-bit integer: a number truncated, or a decimal string read exactly.</summary>
    public static long ResultInt64(in LuaCall call)
    {
        var L = call.Stack;
        if (L.TypeOf(-1) == LuaType.String && long.TryParse(L.ToString(-1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long exact))
            return exact;
        return (long)Number(call);
    }

    /// <summary>The first result as an unsigned 64-bit integer: a number truncated (a negative one wraps), or a decimal string read exactly.</summary>
    public static ulong ResultUInt64(in LuaCall call)
    {
        var L = call.Stack;
        if (L.TypeOf(-1) == LuaType.String && ulong.TryParse(L.ToString(-1), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong exact))
            return exact;
        double value = Number(call);
        return value < 0 ? unchecked((ulong)(long)value) : (ulong)value;
    }

    /// <summary>The first result as a number rounded to single precision.</summary>
    public static float ResultSingle(in LuaCall call) => (float)Number(call);

    /// <summary>The first result as a number.</summary>
    public static double ResultDouble(in LuaCall call) => Number(call);

    /// <summary>The first result as a character: a number truncated toward zero to 32 bits, of which the low 16 bits are the code.</summary>
    public static char ResultChar(in LuaCall call) => unchecked((char)(int)Number(call));

    /// <summary>The first result as text: a string or a number; nil gives none.</summary>
    public static string? ResultString(in LuaCall call)
    {
        var L = call.Stack;
        var type = L.TypeOf(-1);
        if (type is LuaType.Nil or LuaType.None) return null;
        if (type is not (LuaType.String or LuaType.Number)) throw WrongResult(call, "string");
        return L.ToString(-1);
    }

    /// <summary>The first result as a 2D vector: a table with numbers x and y, or a host object holding one.</summary>
    public static Vector2 ResultVector2(in LuaCall call) => TryVector2(call.Stack, -1, out var v) ? v : throw WrongResult(call, "Vector2");

    /// <summary>The first result as a 3D vector: a table with numbers x, y and z, or a host object holding one.</summary>
    public static Vector3 ResultVector3(in LuaCall call) => TryVector3(call.Stack, -1, out var v) ? v : throw WrongResult(call, "Vector3");

    /// <summary>The first result as a 4D vector: a table with numbers x, y, z and w, or a host object holding one.</summary>
    public static Vector4 ResultVector4(in LuaCall call) => TryVector4(call.Stack, -1, out var v) ? v : throw WrongResult(call, "Vector4");

    /// <summary>The first result as a quaternion: a table with numbers x, y, z and w, or a host object holding one.</summary>
    public static Quaternion ResultQuaternion(in LuaCall call) => TryQuaternion(call.Stack, -1, out var v) ? v : throw WrongResult(call, "Quaternion");

    /// <summary>The first result as a colour: a table with numbers r, g, b and a, or a host object holding one.</summary>
    public static Color ResultColor(in LuaCall call) => TryColor(call.Stack, -1, out var v) ? v : throw WrongResult(call, "Color");

    /// <summary>The first result as a structure: a host object holding one; nil or anything else is an error.</summary>
    public static T ResultStruct<T>(in LuaCall call) where T : struct
    {
        if (Boxed<T>(call, out var value)) return value;
        throw WrongResult(call, typeof(T).Name);
    }

    /// <summary>The first result as an object of <typeparamref name="T"/> or a class derived from it; nil gives none.</summary>
    public static T? ResultObject<T>(in LuaCall call) where T : class
    {
        var L = call.Stack;
        var type = L.TypeOf(-1);
        if (type is LuaType.Nil or LuaType.None) return null;
        if (type == LuaType.Userdata && L.IsHostObject(-1))
        {
            var value = L.ToObject(-1);
            if (value is null) return null;
            if (value is T typed) return typed;
        }
        throw WrongResult(call, typeof(T).Name);
    }

    // ---- readers of stack values -----------------------------------------------------------------

    /// <summary>Reads a 2D vector at <paramref name="index"/>: a table with numbers x and y, or a host object holding one.</summary>
    public static bool TryVector2(LuaStack L, int index, out Vector2 value)
    {
        if (TryBoxed(L, index, out value)) return true;
        bool ok = Component(L, index, "x", out float x) & Component(L, index, "y", out float y);
        value = new Vector2(x, y);
        return ok;
    }

    /// <summary>Reads a 3D vector at <paramref name="index"/>: a table with numbers x, y and z, or a host object holding one.</summary>
    public static bool TryVector3(LuaStack L, int index, out Vector3 value)
    {
        if (TryBoxed(L, index, out value)) return true;
        bool ok = Component(L, index, "x", out float x) & Component(L, index, "y", out float y) & Component(L, index, "z", out float z);
        value = new Vector3(x, y, z);
        return ok;
    }

    /// <summary>Reads a 4D vector at <paramref name="index"/>: a table with numbers x, y, z and w, or a host object holding one.</summary>
    public static bool TryVector4(LuaStack L, int index, out Vector4 value)
    {
        if (TryBoxed(L, index, out value)) return true;
        bool ok = XYZW(L, index, out float x, out float y, out float z, out float w);
        value = new Vector4(x, y, z, w);
        return ok;
    }

    /// <summary>Reads a quaternion at <paramref name="index"/>: a table with numbers x, y, z and w, or a host object holding one.</summary>
    public static bool TryQuaternion(LuaStack L, int index, out Quaternion value)
    {
        if (TryBoxed(L, index, out value)) return true;
        bool ok = XYZW(L, index, out float x, out float y, out float z, out float w);
        value = new Quaternion(x, y, z, w);
        return ok;
    }

    /// <summary>Reads a colour at <paramref name="index"/>: a table with numbers r, g, b and a, or a host object holding one.</summary>
    public static bool TryColor(LuaStack L, int index, out Color value)
    {
        if (TryBoxed(L, index, out value)) return true;
        bool ok = Component(L, index, "r", out float r) & Component(L, index, "g", out float g)
            & Component(L, index, "b", out float b) & Component(L, index, "a", out float a);
        value = new Color(r, g, b, a);
        return ok;
    }

    /// <summary>Reads a host object holding a <typeparamref name="T"/> at <paramref name="index"/>.</summary>
    public static bool TryBoxed<T>(LuaStack L, int index, out T value) where T : struct
    {
        if (L.TypeOf(index) == LuaType.Userdata && L.ToObject(index) is T held)
        {
            value = held;
            return true;
        }
        value = default;
        return false;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Field(LuaStack L, string name, float value)
    {
        L.PushString(name);
        L.PushNumber(value);
        L.RawSet(-3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Number(in LuaCall call)
    {
        var L = call.Stack;
        if (!L.IsNumber(-1)) throw WrongResult(call, "number");
        return L.ToNumber(-1);
    }

    private static bool Boxed<T>(in LuaCall call, out T value) where T : struct => TryBoxed(call.Stack, -1, out value);

    private static bool XYZW(LuaStack L, int index, out float x, out float y, out float z, out float w) =>
        L.TypeOf(index) == LuaType.Table & Component(L, index, "x", out x) & Component(L, index, "y", out y)
        & Component(L, index, "z", out z) & Component(L, index, "w", out w);

    // A field of a table that must be a number; reads nothing from a value that is no table.
    private static bool Component(LuaStack L, int index, string name, out float value)
    {
        value = 0;
        if (L.TypeOf(index) != LuaType.Table) return false;
        index = L.AbsoluteIndex(index);
        L.PushString(name);
        L.RawGet(index);
        bool isNumber = L.TypeOf(-1) == LuaType.Number;
        value = (float)L.ToNumber(-1);
        L.Pop();
        return isNumber;
    }

    // The message is read before the call ends: ending it drops the offending value.
    private static LuaException WrongResult(in LuaCall call, string expected)
    {
        var error = new LuaException($"bad result of a Lua callback ({expected} expected, got {call.Stack.TypeNameOf(-1)})");
        call.End();
        return error;
    }
}

/// <summary>One boxed object per value of an enum type, shared by every push.</summary>
internal static class EnumBoxes<T> where T : struct, Enum
{
    private static readonly Dictionary<T, object> boxes = [];

    /// <summary>The box of <paramref name="value"/>.</summary>
    public static object Of(T value)
    {
        if (!boxes.TryGetValue(value, out var box)) boxes[value] = box = value;
        return box;
    }
}
