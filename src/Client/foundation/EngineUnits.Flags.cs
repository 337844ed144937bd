using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lumo.Units;

public static partial class EngineUnits
{
    // Bit sets in two forms. Single: one 32-bit value, member m is bit m & 31. Array: 32-bit words, member m
    // is bit m & 31 of word m / 32; words past the end (and negative members) are absent. A member is an
    // enumeration value taken by its integer value: the bit number, not a mask.

    /// <summary>Whether the bit of <paramref name="t"/> is set in the single set <paramref name="value"/>.</summary>
    public static bool HasEnum<T>(int value, T t) where T : struct, Enum => HasBit(value, Member(t));

    /// <summary>Whether the bit of <paramref name="t"/> is set in <paramref name="value"/> taken by its integer value as a single set.</summary>
    public static bool HasEnum<T>(T value, T t) where T : struct, Enum => HasBit(Member(value), Member(t));

    /// <summary>Whether the word of <paramref name="t"/> is inside the array and its bit is set there.</summary>
    public static bool HasEnum<T>(int[]? value, T t) where T : struct, Enum => HasBit(value, Member(t));

    /// <summary>The single set with the bits of all members set.</summary>
    public static int SetEnum<T>(int value, params T[] t) where T : struct, Enum
    {
        foreach (var m in t) value |= Mask(Member(m));
        return value;
    }

    /// <summary>Sets the bits of all members in place, first growing the array to reach a member past its end; answers the array (a new one when it grew).</summary>
    public static int[] SetEnum<T>(int[]? value, params T[] t) where T : struct, Enum
    {
        value ??= [];
        foreach (var item in t)
        {
            var m = Member(item);
            if (m < 0) continue;
            var word = m / 32;
            if (word >= value.Length)
            {
                var grown = new int[word + 1];
                value.CopyTo(grown, 0);
                value = grown;
            }
            value[word] |= Mask(m);
        }
        return value;
    }

    /// <summary>The single set with the bit of <paramref name="t"/> cleared.</summary>
    public static int RemoveEnum<T>(int value, T t) where T : struct, Enum => value & ~Mask(Member(t));

    /// <summary>Clears the bit of <paramref name="t"/> in place when its word is inside the array; answers the same array.</summary>
    public static int[]? RemoveEnum<T>(int[]? value, T t) where T : struct, Enum
    {
        var m = Member(t);
        if (value is not null && m >= 0 && m / 32 < value.Length) value[m / 32] &= ~Mask(m);
        return value;
    }

    /// <summary>Whether the bit of at least one member is set; false for no members.</summary>
    public static bool HasAnyEnum<T>(int value, params T[] ts) where T : struct, Enum
    {
        foreach (var t in ts)
            if (HasBit(value, Member(t))) return true;
        return false;
    }

    /// <summary>Whether the bit of at least one member is set in the array; false for no members.</summary>
    public static bool HasAnyEnum<T>(int[]? value, params T[] ts) where T : struct, Enum
    {
        foreach (var t in ts)
            if (HasBit(value, Member(t))) return true;
        return false;
    }

    /// <summary>Whether the bits of all members are set; true for no members.</summary>
    public static bool HasAllEnum<T>(int value, params T[] ts) where T : struct, Enum
    {
        foreach (var t in ts)
            if (!HasBit(value, Member(t))) return false;
        return true;
    }

    /// <summary>Whether the bits of all members are set in the array; true for no members.</summary>
    public static bool HasAllEnum<T>(int[]? value, params T[] ts) where T : struct, Enum
    {
        foreach (var t in ts)
            if (!HasBit(value, Member(t))) return false;
        return true;
    }

    /// <summary>The number of set bits among bits 0 to 31.</summary>
    public static int HasEnumCount(int value) => BitOperations.PopCount((uint)value);

    /// <summary>The number of set bits in all words.</summary>
    public static int HasEnumCount(int[]? value)
    {
        var count = 0;
        if (value is not null)
            foreach (var word in value) count += BitOperations.PopCount((uint)word);
        return count;
    }

    /// <summary>Whether no bit is set.</summary>
    public static bool IsNoneEnum(int value) => value == 0;

    /// <summary>Whether every word is 0; true for an empty array.</summary>
    public static bool IsNoneEnum(int[]? value)
    {
        if (value is not null)
            foreach (var word in value)
                if (word != 0) return false;
        return true;
    }

    /// <summary>Whether the bits of every member of the enumeration are set in the single set.</summary>
    public static bool IsAllEnum<T>(int value) where T : struct, Enum
    {
        foreach (var t in Enum.GetValues<T>())
            if (!HasBit(value, Member(t))) return false;
        return true;
    }

    /// <summary>Whether the bits of every member of the enumeration are set in the array.</summary>
    public static bool IsAllEnum<T>(int[]? value) where T : struct, Enum
    {
        foreach (var t in Enum.GetValues<T>())
            if (!HasBit(value, Member(t))) return false;
        return true;
    }

    /// <summary>Whether bits 0 to <paramref name="max"/> - 1 are all set in the array; true when <paramref name="max"/> is 0 or less.</summary>
    public static bool IsAllEnum(int[]? value, int max)
    {
        for (var i = 0; i < max; i++)
            if (!HasBit(value, i)) return false;
        return true;
    }

    /// <summary>The numbers i from 0 to <paramref name="max"/> - 1, ascending, whose bit i &amp; 31 is set (numbers from 32 up repeat the low bits).</summary>
    public static int[] GetHasEnums(int value, int max)
    {
        var found = new List<int>();
        for (var i = 0; i < max; i++)
            if (HasBit(value, i)) found.Add(i);
        return found.ToArray();
    }

    /// <summary>The numbers i from 0 to <paramref name="max"/> - 1, ascending, whose bit is set in the array.</summary>
    public static int[] GetHasEnums(int[]? value, int max)
    {
        var found = new List<int>();
        for (var i = 0; i < max; i++)
            if (HasBit(value, i)) found.Add(i);
        return found.ToArray();
    }

    /// <summary>The integer values of the enumeration's members whose bits are set in the single set, ascending and each once.</summary>
    public static int[] GetHasEnums<T>(int value) where T : struct, Enum =>
        Enum.GetValues<T>().Select(Member).Where(m => HasBit(value, m)).Distinct().Order().ToArray();

    private static bool HasBit(int value, int m) => (value & Mask(m)) != 0;

    private static bool HasBit(int[]? value, int m) => value is not null && m >= 0 && m / 32 < value.Length && (value[m / 32] & Mask(m)) != 0;

    private static int Mask(int m) => 1 << (m & 31);

    // The member's integer value, whatever the enumeration's underlying type.
    private static int Member<T>(T t) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => typeof(T).GetEnumUnderlyingType() == typeof(sbyte) ? Unsafe.As<T, sbyte>(ref t) : Unsafe.As<T, byte>(ref t),
        2 => typeof(T).GetEnumUnderlyingType() == typeof(short) ? Unsafe.As<T, short>(ref t) : Unsafe.As<T, ushort>(ref t),
        4 => Unsafe.As<T, int>(ref t),
        _ => (int)Unsafe.As<T, long>(ref t),
    };
}
