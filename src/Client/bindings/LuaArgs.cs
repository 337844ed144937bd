using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using LuaRuntime;

namespace Game.Bindings;

/// <summary>
/// What the generated wrappers of exported types read from a call: the object a method or variable
/// belongs to, typed arguments with the runtime's type errors, the tests that choose among overloads,
/// and the metamethods every class shares. A destroyed engine object reads as nil everywhere.
/// </summary>
public static class LuaArgs
{
    // ---- the object of a call ------------------------------------------------------------------

    /// <summary>The object a method runs on (argument 1); anything else, a destroyed engine object included, is an argument error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(LuaStack L) where T : class =>
        L.ToObject(1) is T self && Alive(self) ? self : throw TypeError<T>(L, 1);

    /// <summary>The structure a method runs on (argument 1), inside its box, so changes stay with the script's value.</summary>
    public static ref T SelfValue<T>(LuaStack L) where T : struct
    {
        var box = L.ToObject(1);
        if (box is T) return ref Unsafe.Unbox<T>(box);
        throw TypeError<T>(L, 1);
    }

    /// <summary>
    /// The object whose variable <paramref name="name"/> is read or written (argument 1): nil, a destroyed
    /// engine object or any other value raises "attempt to index {name} on a nil value".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Target<T>(LuaStack L, string name) where T : class =>
        L.ToObject(1) is T target && Alive(target) ? target : throw NilIndex(name);

    /// <summary>The structure whose variable <paramref name="name"/> is read or written, inside its box.</summary>
    public static ref T TargetValue<T>(LuaStack L, string name) where T : struct
    {
        var box = L.ToObject(1);
        if (box is T) return ref Unsafe.Unbox<T>(box);
        throw NilIndex(name);
    }

    /// <summary>The error of a variable read or written on nil: "attempt to index {name} on a nil value".</summary>
    public static LuaException NilIndex(string name) => new("attempt to index " + name + " on a nil value");

    /// <summary>The error of a value that does not fit the variable <paramref name="variable"/> it is written to.</summary>
    public static LuaException BadValue(string variable, LuaArgumentException error) => new("invalid value for " + variable + " (" + error.Message + ")");

    // ---- argument reads ------------------------------------------------------------------------

    /// <summary>A 64-bit integer: a number truncated toward zero, or a decimal string read exactly.</summary>
    public static long Int64(LuaStack L, int index)
    {
        if (L.TypeOf(index) == LuaType.String && long.TryParse(L.ToString(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out long exact))
            return exact;
        if (L.TypeOf(index) != LuaType.Number) throw L.TypeError(index, LuaType.Number);
        return (long)L.ToNumber(index);
    }

    /// <summary>An unsigned 64-bit integer: a number truncated (a negative one wraps), or a decimal string read exactly.</summary>
    public static ulong UInt64(LuaStack L, int index)
    {
        if (L.TypeOf(index) == LuaType.String && ulong.TryParse(L.ToString(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong exact))
            return exact;
        if (L.TypeOf(index) != LuaType.Number) throw L.TypeError(index, LuaType.Number);
        double value = L.ToNumber(index);
        return value < 0 ? unchecked((ulong)(long)value) : (ulong)value;
    }

    /// <summary>Text that may be absent: nil gives null, a string or number its text.</summary>
    public static string? OptionalString(LuaStack L, int index) => L.IsNoneOrNil(index) ? null : L.CheckString(index);

    /// <summary>Bytes: a Lua string byte for byte, or a host byte array; nil gives null when allowed.</summary>
    public static byte[]? Bytes(LuaStack L, int index, bool nullable)
    {
        if (L.TypeOf(index) == LuaType.String) return L.ToBytes(index);
        if (L.ToObject(index) is byte[] bytes) return bytes;
        if (nullable && L.IsNoneOrNil(index)) return null;
        throw L.TypeError(index, LuaType.String);
    }

    /// <summary>A 2D vector: a table {x, y} or a host object holding one.</summary>
    public static Vector2 Vector2(LuaStack L, int index) => LuaValues.TryVector2(L, index, out var v) ? v : throw Expected(L, index, "Vector2");

    /// <summary>A 3D vector: a table {x, y, z} or a host object holding one.</summary>
    public static Vector3 Vector3(LuaStack L, int index) => LuaValues.TryVector3(L, index, out var v) ? v : throw Expected(L, index, "Vector3");

    /// <summary>A 4D vector: a table {x, y, z, w} or a host object holding one.</summary>
    public static Vector4 Vector4(LuaStack L, int index) => LuaValues.TryVector4(L, index, out var v) ? v : throw Expected(L, index, "Vector4");

    /// <summary>A quaternion: a table {x, y, z, w} or a host object holding one.</summary>
    public static Quaternion Quaternion(LuaStack L, int index) => LuaValues.TryQuaternion(L, index, out var v) ? v : throw Expected(L, index, "Quaternion");

    /// <summary>A colour: a table {r, g, b, a} or a host object holding one.</summary>
    public static Color Color(LuaStack L, int index) => LuaValues.TryColor(L, index, out var v) ? v : throw Expected(L, index, "Color");

    /// <summary>An enum value: its host object, or a number taken as the underlying value.</summary>
    public static T Enum<T>(LuaStack L, int index) where T : struct, Enum
    {
        if (L.TypeOf(index) == LuaType.Number) return EnumOf<T>(L.ToInteger(index));
        return L.ToObject(index) is T value ? value : throw TypeError<T>(L, index);
    }

    /// <summary>The enum value whose underlying number is <paramref name="number"/>.</summary>
    public static T EnumOf<T>(long number) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = unchecked((byte)number);
                return Unsafe.As<byte, T>(ref b);
            case 2:
                short s = unchecked((short)number);
                return Unsafe.As<short, T>(ref s);
            case 4:
                int i = unchecked((int)number);
                return Unsafe.As<int, T>(ref i);
            default:
                return Unsafe.As<long, T>(ref number);
        }
    }

    /// <summary>The underlying number of an enum value.</summary>
    public static long NumberOf<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    /// <summary>A structure: a host object holding one.</summary>
    public static T Value<T>(LuaStack L, int index) where T : struct =>
        LuaValues.TryBoxed(L, index, out T value) ? value : throw TypeError<T>(L, index);

    /// <summary>A host object of <typeparamref name="T"/>; nil, and a destroyed engine object, give null.</summary>
    public static T? Object<T>(LuaStack L, int index) where T : class
    {
        if (L.IsNoneOrNil(index)) return null;
        if (L.ToObject(index) is T value) return Alive(value) ? value : null;
        throw TypeError<T>(L, index);
    }

    /// <summary>A host object of <typeparamref name="T"/> that must be there: nil and a destroyed engine object are argument errors.</summary>
    public static T RequiredObject<T>(LuaStack L, int index) where T : class =>
        L.ToObject(index) is T value && Alive(value) ? value : throw TypeError<T>(L, index);

    /// <summary>Reads the element of an array at stack index <paramref name="index"/>, with the element type's own check.</summary>
    public delegate T ElementReader<T>(LuaStack L, int index);

    /// <summary>
    /// An array: a host array of <typeparamref name="T"/> itself, or a Lua sequence (1 to its length) whose
    /// elements are read by <paramref name="element"/>; nil gives null when allowed.
    /// </summary>
    public static T[]? Array<T>(LuaStack L, int index, bool nullable, ElementReader<T> element)
    {
        if (L.ToObject(index) is T[] held) return held;
        if (L.TypeOf(index) != LuaType.Table) return nullable && L.IsNoneOrNil(index) ? null : throw TypeError<T[]>(L, index);
        index = L.AbsoluteIndex(index);
        var items = new T[L.Length(index)];
        for (int n = 0; n < items.Length; n++)
        {
            L.RawGetIndex(index, n + 1);
            try
            {
                items[n] = element(L, L.Top);
            }
            catch (LuaArgumentException e)
            {
                throw new LuaArgumentException(index, $"element {n + 1}: {e.Message}");
            }
            finally
            {
                L.Pop();
            }
        }
        return items;
    }

    /// <summary>
    /// The params array that starts at argument <paramref name="first"/>: a single table or host array is
    /// the array itself; otherwise every argument from there to the last is one element.
    /// </summary>
    public static T[] Params<T>(LuaStack L, int first, ElementReader<T> element)
    {
        int count = Math.Max(0, L.Top - first + 1);
        if (count == 1 && (L.TypeOf(first) == LuaType.Table || L.ToObject(first) is T[])) return Array(L, first, false, element)!;
        var items = new T[count];
        for (int n = 0; n < count; n++) items[n] = element(L, first + n);
        return items;
    }

    /// <summary>A table handle; nil gives null when allowed.</summary>
    public static LuaTable? Table(LuaStack L, int index, bool nullable) =>
        L.ToTable(index) ?? (nullable && L.IsNoneOrNil(index) ? null : throw L.TypeError(index, LuaType.Table));

    /// <summary>A function handle; nil gives null when allowed.</summary>
    public static LuaFunction? Function(LuaStack L, int index, bool nullable) =>
        L.ToFunction(index) ?? (nullable && L.IsNoneOrNil(index) ? null : throw L.TypeError(index, LuaType.Function));

    /// <summary>A host type: the class table of an exported type, or a host object holding a type; nil gives null when allowed.</summary>
    public static Type? Type(LuaStack L, int index, bool nullable)
    {
        if (L.State.ClassTypeOf(L, index) is { } type) return type;
        if (L.ToObject(index) is Type held) return held;
        if (nullable && L.IsNoneOrNil(index)) return null;
        throw Expected(L, index, "Type");
    }

    /// <summary>
    /// The element index of <c>x[i]</c> (argument 2, a number) on an object of the type named <paramref name="type"/>:
    /// a whole number the host's int indexers can take, else an error naming it, since truncating or wrapping it
    /// would reach another element (x[1.5] element 1, x[2^32] element 0).
    /// </summary>
    public static int ElementIndex(LuaStack L, string type)
    {
        double index = L.ToNumber(2);
        if (index >= int.MinValue && index <= int.MaxValue && Math.Floor(index) == index) return (int)index;
        // the number as the script would print it
        L.PushCopy(2);
        string text = L.ToString(-1)!;
        L.Pop();
        throw new LuaException(Math.Floor(index) != index // a fraction or NaN; an infinity is a whole number out of range
            ? "invalid element index for " + type + "[] (integer expected, got " + text + ")"
            : "element index " + text + " of " + type + "[] out of range");
    }

    /// <summary>
    /// Stores the script's value at <paramref name="value"/> as element <paramref name="index"/> of a list
    /// without a typed indexer of its own (an array): for arrays of numbers, vectors and colours the value is
    /// read as the element type, as a typed parameter would be; anything else goes in as it is, and the list
    /// refuses a value of the wrong type with its own error.
    /// </summary>
    public static void SetElement(LuaStack L, System.Collections.IList list, int index, int value)
    {
        switch (list)
        {
            case int[] ints: ints[index] = L.CheckInt32(value); break;
            case float[] floats: floats[index] = (float)L.CheckNumber(value); break;
            case double[] doubles: doubles[index] = L.CheckNumber(value); break;
            case long[] longs: longs[index] = Int64(L, value); break;
            case Vector2[] vectors: vectors[index] = Vector2(L, value); break;
            case Vector3[] vectors: vectors[index] = Vector3(L, value); break;
            case Vector4[] vectors: vectors[index] = Vector4(L, value); break;
            case Color[] colors: colors[index] = Color(L, value); break;
            default: list[index] = Element(L, list, value); break;
        }
    }

    // A value the array can hold, or the type error of its element type (the array's own refusal names neither).
    private static object? Element(LuaStack L, System.Collections.IList list, int value)
    {
        var element = Any(L, value);
        if (list.GetType().GetElementType() is not { } type) return element;
        bool fits = element is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(element);
        return fits ? element : throw Expected(L, value, LuaTypeNames.Of(type));
    }

    /// <summary>A value of any kind, converted by its Lua type; a destroyed engine object gives null.</summary>
    public static object? Any(LuaStack L, int index)
    {
        var value = L.ToAny(index);
        return value is EngineObject engineObject && !EngineObject.IsAlive(engineObject) ? null : value;
    }

    // ---- overload tests ------------------------------------------------------------------------

    /// <summary>True for a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(LuaStack L, int index) => L.TypeOf(index) == LuaType.Number;

    /// <summary>True for a boolean.</summary>
    public static bool IsBoolean(LuaStack L, int index) => L.TypeOf(index) == LuaType.Boolean;

    /// <summary>True for a string (or nil when allowed).</summary>
    public static bool IsString(LuaStack L, int index, bool nullable) => L.TypeOf(index) switch
    {
        LuaType.String => true,
        LuaType.Nil or LuaType.None => nullable,
        _ => false,
    };

    /// <summary>True for a string or a host byte array (or nil when allowed).</summary>
    public static bool IsBytes(LuaStack L, int index, bool nullable) => IsString(L, index, nullable) || L.ToObject(index) is byte[];

    /// <summary>True for a table (or nil when allowed).</summary>
    public static bool IsTable(LuaStack L, int index, bool nullable) => IsOfType(L, index, LuaType.Table, nullable);

    /// <summary>True for a function (or nil when allowed).</summary>
    public static bool IsFunction(LuaStack L, int index, bool nullable) => IsOfType(L, index, LuaType.Function, nullable);

    /// <summary>True for a Lua table or a host array of <typeparamref name="T"/> (or nil when allowed).</summary>
    public static bool IsArray<T>(LuaStack L, int index, bool nullable) =>
        IsOfType(L, index, LuaType.Table, nullable) || L.ToObject(index) is T[];

    /// <summary>True for a table, the form of vectors and colours, or a host object holding a <typeparamref name="T"/>.</summary>
    public static bool IsTableValue<T>(LuaStack L, int index) where T : struct =>
        L.TypeOf(index) == LuaType.Table || L.ToObject(index) is T;

    /// <summary>True for a number or a host object of the enum type.</summary>
    public static bool IsEnum<T>(LuaStack L, int index) where T : struct, Enum =>
        L.TypeOf(index) == LuaType.Number || L.ToObject(index) is T;

    /// <summary>True for a host object holding a <typeparamref name="T"/>.</summary>
    public static bool IsValue<T>(LuaStack L, int index) where T : struct => L.ToObject(index) is T;

    /// <summary>True for a host object of <typeparamref name="T"/> (or nil when allowed).</summary>
    public static bool IsObject<T>(LuaStack L, int index, bool nullable) where T : class =>
        L.IsNoneOrNil(index) ? nullable : L.ToObject(index) is T;

    /// <summary>True for what a callback parameter accepts: nil, a function or a callback object of exactly <typeparamref name="T"/>.</summary>
    public static bool IsCallback<T>(LuaStack L, int index) where T : Delegate =>
        L.TypeOf(index) == LuaType.Function || LuaCallbacks<T>.Test(L, index);

    /// <summary>True for the class table of an exported type or a host object holding a type (or nil when allowed).</summary>
    public static bool IsType(LuaStack L, int index, bool nullable) =>
        L.IsNoneOrNil(index) ? nullable : L.State.ClassTypeOf(L, index) is not null || L.ToObject(index) is Type;

    // ---- shared metamethods --------------------------------------------------------------------

    /// <summary>__tostring of every class: the object's text form.</summary>
    public static int ToText(LuaStack L)
    {
        L.PushString(L.ToObject(1)?.ToString() ?? "null");
        return 1;
    }

    /// <summary>__eq of engine objects: the same object, or two that both read as nil because they were destroyed.</summary>
    public static int EngineEquals(LuaStack L)
    {
        var a = L.ToObject(1) as EngineObject;
        var b = L.ToObject(2) as EngineObject;
        L.PushBoolean(ReferenceEquals(a, b) || !EngineObject.IsAlive(a) && !EngineObject.IsAlive(b));
        return 1;
    }

    /// <summary>__eq of enum values and other values held in boxes: equal values.</summary>
    public static int ValueEquals(LuaStack L)
    {
        L.PushBoolean(Equals(L.ToObject(1), L.ToObject(2)));
        return 1;
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>True unless <paramref name="value"/> is an engine object that has been destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Alive(object value) => value is not EngineObject engineObject || !engineObject.IsDestroyed;

    /// <summary>The argument error "{type} expected, got {what the argument is}".</summary>
    public static LuaArgumentException TypeError<T>(LuaStack L, int index) => Expected(L, index, LuaTypeNames.Of(typeof(T)));

    private static LuaArgumentException Expected(LuaStack L, int index, string expected) =>
        new(index, expected + " expected, got " + Describe(L, index));

    // Host objects are named by their type, and a destroyed engine object by what scripts take it for.
    private static string Describe(LuaStack L, int index)
    {
        if (!L.IsHostObject(index)) return L.TypeNameOf(index);
        var value = L.ToObject(index);
        return value is null || !Alive(value) ? "nil" : LuaTypeNames.Of(value.GetType());
    }

    private static bool IsOfType(LuaStack L, int index, LuaType type, bool nullable)
    {
        var actual = L.TypeOf(index);
        return actual == type || nullable && actual <= LuaType.Nil;
    }
}
