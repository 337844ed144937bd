using System.Numerics;
using System.Globalization;

public static partial class Tools
{
    /// <summary>One row of the unit table: amounts from <see cref="level"/> up are scaled by <see cref="factor"/> and written with <see cref="unitsTxt"/>.</summary>
    public readonly struct LargeUnits
    {
        /// <summary>The smallest amount to which the row applies.</summary>
        public readonly ulong level;

        /// <summary>The amount is multiplied by it.</summary>
        public readonly double factor;

        /// <summary>Decimal places kept.</summary>
        public readonly ushort decimalCnt;

        /// <summary>Unit written after the number.</summary>
        public readonly string unitsTxt;

        /// <summary>Makes a row from its four fields.</summary>
        public LargeUnits(ulong level, double factor, ushort decimalCnt, string unitsTxt)
        {
            this.level = level;
            this.factor = factor;
            this.decimalCnt = decimalCnt;
            this.unitsTxt = unitsTxt;
        }
    }

    // Largest level first; the first row at or below the amount applies. Every row from 10^5 up keeps the
    // amount's leading four significant digits.
    private static readonly LargeUnits[] UnitsArr =
    [
        new(10000000000000000000UL, 1e-16, 0, "亿亿"),
        new(1000000000000000000UL, 1e-16, 1, "亿亿"),
        new(100000000000000000UL, 1e-16, 2, "亿亿"),
        new(10000000000000000UL, 1e-16, 3, "亿亿"),
        new(1000000000000000UL, 1e-12, 0, "万亿"),
        new(100000000000000UL, 1e-12, 1, "万亿"),
        new(10000000000000UL, 1e-12, 2, "万亿"),
        new(1000000000000UL, 1e-12, 3, "万亿"),
        new(100000000000UL, 1e-8, 0, "亿"),
        new(10000000000UL, 1e-8, 1, "亿"),
        new(1000000000UL, 1e-8, 2, "亿"),
        new(100000000UL, 1e-8, 3, "亿"),
        new(10000000UL, 0.0001, 0, "万"),
        new(1000000UL, 0.0001, 1, "万"),
        new(100000UL, 0.0001, 2, "万"),
        new(0UL, 1.0, 0, ""),
    ];

    private const string ParseFailedPiece = " 参数转换失败 longNumA=";

    /// <summary>Whether A is less than B as signed 64-bit integers; false (and an error-log line) when either fails to parse.</summary>
    public static bool NumberCompare(string? longNumA, string? longNumB) =>
        TryParseOperands<long>(nameof(NumberCompare), longNumA, longNumB, out var a, out var b) && a < b;

    /// <summary>Whether A is less than B as unsigned 64-bit integers; false (and an error-log line) when either fails to parse.</summary>
    public static bool UInt64Compare(string? longNumA, string? longNumB) =>
        TryParseOperands<ulong>(nameof(UInt64Compare), longNumA, longNumB, out var a, out var b) && a < b;

    /// <summary>A + B as signed 64-bit integers, wrapping on overflow; A unchanged when either fails to parse.</summary>
    public static string? NumberAdd(string? longNumA, string? longNumB) =>
        TryParseOperands<long>(nameof(NumberAdd), longNumA, longNumB, out var a, out var b) ? Text(unchecked(a + b)) : longNumA;

    /// <summary>A - B as signed 64-bit integers, wrapping on overflow; A unchanged when either fails to parse.</summary>
    public static string? NumberSub(string? longNumA, string? longNumB) =>
        TryParseOperands<long>(nameof(NumberSub), longNumA, longNumB, out var a, out var b) ? Text(unchecked(a - b)) : longNumA;

    /// <summary>A × B as signed 64-bit integers, wrapping on overflow; A unchanged when either fails to parse.</summary>
    public static string? NumberMulti(string? longNumA, string? longNumB) =>
        TryParseOperands<long>(nameof(NumberMulti), longNumA, longNumB, out var a, out var b) ? Text(unchecked(a * b)) : longNumA;

    /// <summary>A + B as unsigned 64-bit integers, wrapping on overflow; A unchanged when either fails to parse.</summary>
    public static string? UInt64Add(string? longNumA, string? longNumB) =>
        TryParseOperands<ulong>(nameof(UInt64Add), longNumA, longNumB, out var a, out var b) ? Text(unchecked(a + b)) : longNumA;

    /// <summary>A ÷ B in double precision, narrowed to single; division by zero gives an infinity or not-a-number; 0 when either fails to parse.</summary>
    public static float NumberDivision(string? longNumA, string? longNumB) =>
        TryParseOperands<long>(nameof(NumberDivision), longNumA, longNumB, out var a, out var b) ? (float)((double)a / b) : 0f;

    /// <summary>The amount (unsigned decimal text) in Chinese units with four significant digits, rounded down or up; the text unchanged (and an error-log line) when it is no unsigned 64-bit integer.</summary>
    public static string? NumToLargeUnitsStr(string? num, bool isFloor = true)
    {
        if (ulong.TryParse(num, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            return NumToLargeUnitsStr(amount, isFloor);
        ReportError(num + "超出数值上线,无法转换成亿亿 \n" + ScriptCallStack());
        return num;
    }

    /// <summary>The amount, truncated toward zero to an unsigned 64-bit integer (negative and not-a-number give 0, too large the largest), in Chinese units.</summary>
    public static string NumToLargeUnitsStr(double num, bool isFloor = true) =>
        // The conversion saturates: below 0 and not-a-number give 0, 2^64 and above the largest amount.
        NumToLargeUnitsStr(double.IsNaN(num) ? 0UL : (ulong)num, isFloor);

    private static string NumToLargeUnitsStr(ulong num, bool isFloor)
    {
        var row = UnitsArr[^1];
        foreach (var candidate in UnitsArr)
        {
            if (candidate.level > num) continue;
            row = candidate;
            break;
        }
        // The row is chosen by the amount before rounding, so rounding up may carry past it (9999999 is 1000万).
        var value = GetPreciseDecimal(num, row.factor, row.decimalCnt, isFloor);
        return value.ToString("G15", CultureInfo.InvariantCulture) + row.unitsTxt;
    }

    // The amount times the factor (a power of ten), rounded down or up to the decimal places. It is worked out
    // in integers: in doubles the product of an exact amount can land a hair off its digits (400700000 × 1e-8
    // is 4.00699...), and rounding then moves the last digit kept.
    private static double GetPreciseDecimal(ulong num, double factor, ushort decimalCnt, bool isFloor)
    {
        var divisor = (UInt128)Math.Round(1 / factor);
        var p = UInt128.One;
        for (var i = 0; i < decimalCnt; i++) p *= 10;
        var scaled = (UInt128)num * p;
        var (kept, rest) = UInt128.DivRem(scaled, divisor);
        if (!isFloor && rest != 0) kept++;
        return (double)kept / (double)p;
    }

    private static string Text<T>(T value) where T : IBinaryInteger<T> => value.ToString(null, CultureInfo.InvariantCulture);

    // Both operands are always parsed, so one message covers a failure of either.
    private static bool TryParseOperands<T>(string operation, string? longNumA, string? longNumB, out T a, out T b)
        where T : IBinaryInteger<T>
    {
        var ok = T.TryParse(longNumA, NumberStyles.Integer, CultureInfo.InvariantCulture, out a!);
        ok &= T.TryParse(longNumB, NumberStyles.Integer, CultureInfo.InvariantCulture, out b!);
        if (!ok) ReportOperandFailure(operation, longNumA, longNumB);
        return ok;
    }

    private static void ReportOperandFailure(string operation, string? longNumA, string? longNumB) =>
        ReportError(operation + ParseFailedPiece + longNumA + ",longNumB=" + longNumB + " \n" + ScriptCallStack());

    // The scripts' call stack as text; empty before the Lua state exists.
    private static string ScriptCallStack() => MyLuaManager.Instance.GetLuaStack();
}
