/*
 * Converts between Lua values and packed bytes under a format string, as a library of three
 * functions that scripts call. Pack, Unpack and Size each read the format with a FormatReader of
 * their own, which applies endianness and alignment markers as it meets them and hands out one
 * Item per data option. Each loop then pads to the item's alignment and writes, reads or adds up
 * its bytes, so the three agree on layout only while they share Padding and Item. No state is kept
 * between calls: all progress lives in locals and on the Lua stack.
 */
using System.Buffers.Binary;

namespace LuaRuntime;

/// <summary>
/// The struct module: <c>struct.pack(fmt, ...)</c>, <c>struct.unpack(fmt, s [, i])</c> and
/// <c>struct.size(fmt)</c>, converting between Lua values and binary strings.
/// </summary>
/// <remarks>
/// Format letters: "&lt;" little, "&gt;" big, "=" native (little) endian; "!n" aligns items to at most
/// n bytes (plain "!" to 8; the default, 1, aligns nothing); "x" a zero byte; "b"/"B" signed and
/// unsigned char, "h"/"H" short, "l"/"L" long (8 bytes), "T" size_t, "i"/"I" int with an optional
/// size in bytes (default 4); "f" float, "d" double; "s" a zero-terminated string; "cn" exactly n
/// characters ("c0": the whole string when packing, the length read just before when unpacking);
/// spaces are ignored.
/// </remarks>
public static unsafe class LuaStruct
{
    /// <summary>
    /// Serves both as the limit set by a plain "!" and as the modulus in Size, which therefore has
    /// to stay a multiple of each alignment an item can get.
    /// </summary>
    private const int NativeAlignment = 8;
    /// <summary>
    /// Integers are built and split through a ulong, which holds eight bytes and no more.
    /// </summary>
    private const int MaxIntegerSize = 8;

    /// <summary>Registers the module as the global "struct" and in the loaded modules.</summary>
    public static void Open(LuaState state) => state.RegisterLibrary("struct",
    [
        new LuaLibraryFunction("pack", &Pack),
        new LuaLibraryFunction("unpack", &Unpack),
        new LuaLibraryFunction("size", &Size),
    ]);

    /// <summary>
    /// None is only the default of the empty item that Next leaves when the format has ended.
    /// </summary>
    private enum Kind { None, Signed, Unsigned, Float, Double, Padding, Chars, ZeroString }

    private struct Item
    {
        /// <summary>
        /// Selects the branch in Pack and Unpack; signed and unsigned share one branch and differ
        /// only in sign extension when read.
        /// </summary>
        public Kind Kind;
        /// <summary>
        /// Bytes the item takes, without padding. For Chars, 0 means that the length comes from the
        /// data; for ZeroString it stays 0 and is not used.
        /// </summary>
        public int Size;
        /// <summary>
        /// Stays 0 for strings and characters, which Padding treats like 1: they start right after
        /// the item before them.
        /// </summary>
        public int Alignment;
    }

    /// <summary>Walks a format: endianness and alignment changes apply as they come.</summary>
    private ref struct FormatReader(string format)
    {
        private readonly string format = format;
        /// <summary>
        /// Index of the next unread character. Each read moves it on, so a reader serves one pass,
        /// and a copy of the struct would advance separately.
        /// </summary>
        private int position;
        private int maxAlignment = 1;

        /// <summary>
        /// Holds the order in force for the item just returned, since a later marker is consumed
        /// only by the following call to Next. In "&lt;h&gt;h" the first short is read as little
        /// endian and the second as big.
        /// </summary>
        public bool LittleEndian { get; private set; } = BitConverter.IsLittleEndian;

        /// <summary>
        /// Markers and spaces loop on without producing an item. Markers after the last item are
        /// still checked, so a bad trailing "!3" throws only once the items before it have been
        /// handled.
        /// </summary>
        public bool Next(out Item item)
        {
            item = default;
            while (position < format.Length)
            {
                char option = format[position++];
                switch (option)
                {
                    case ' ': continue;
                    case '<': LittleEndian = true; continue;
                    case '>': LittleEndian = false; continue;
                    case '=': LittleEndian = BitConverter.IsLittleEndian; continue;
                    case '!':
                        maxAlignment = ReadSize(NativeAlignment);
                        // A power of two shares no bit with the number below it: 4 & 3 is 0 and
                        // passes, 3 & 2 is 2 and throws. "!0" is caught by the first test.
                        if (maxAlignment <= 0 || (maxAlignment & (maxAlignment - 1)) != 0)
                            throw new LuaException($"alignment {maxAlignment} is not a power of 2");
                        continue;
                    case 'x': item = Make(Kind.Padding, 1); return true;
                    case 'b': item = Make(Kind.Signed, 1); return true;
                    case 'B': item = Make(Kind.Unsigned, 1); return true;
                    case 'h': item = Make(Kind.Signed, 2); return true;
                    case 'H': item = Make(Kind.Unsigned, 2); return true;
                    case 'l': item = Make(Kind.Signed, 8); return true;
                    case 'L' or 'T': item = Make(Kind.Unsigned, 8); return true;
                    case 'i': item = Make(Kind.Signed, IntegerSize()); return true;
                    case 'I': item = Make(Kind.Unsigned, IntegerSize()); return true;
                    case 'f': item = Make(Kind.Float, 4); return true;
                    case 'd': item = Make(Kind.Double, 8); return true;
                    case 's': item = new Item { Kind = Kind.ZeroString }; return true;
                    // Built without Make, so that "c4" under "!4" is not aligned as a four-byte
                    // number would be. A bare "c" means one character.
                    case 'c': item = new Item { Kind = Kind.Chars, Size = ReadSize(1) }; return true;
                    default: throw new LuaException($"invalid format option '{option}'");
                }
            }
            return false;
        }

        /// <summary>
        /// An item aligns to its own size, capped by the current limit: under "!4" a double aligns
        /// to 4 and a short to 2.
        /// </summary>
        private Item Make(Kind kind, int size) => new() { Kind = kind, Size = size, Alignment = Math.Min(size, maxAlignment) };

        private int IntegerSize()
        {
            // An explicit 0 is not replaced by the fallback, so "i0" is refused, as is "i9".
            int size = ReadSize(4);
            if (size < 1 || size > MaxIntegerSize) throw new LuaException($"integral size {size} is out of limits [1,{MaxIntegerSize}]");
            return size;
        }

        private int ReadSize(int fallback)
        {
            if (position >= format.Length || !char.IsAsciiDigit(format[position])) return fallback;
            long value = 0;
            while (position < format.Length && char.IsAsciiDigit(format[position]))
            {
                value = value * 10 + (format[position++] - '0');
                // Testing after each digit keeps the value within int range before the next
                // multiplication, so the long cannot overflow however many digits follow.
                if (value > int.MaxValue) throw new LuaException("size in format is too large");
            }
            return (int)value;
        }
    }

    /// <summary>
    /// Bytes needed to reach the next multiple of a power-of-two alignment. Offset 5 with alignment
    /// 4 gives 4 - 1 = 3; at offset 8 the subtraction gives 4, which the outer mask turns into 0.
    /// </summary>
    private static int Padding(int offset, int alignment) =>
        alignment <= 1 ? 0 : (alignment - (offset & (alignment - 1))) & (alignment - 1);

    private static int Pack(LuaStack L)
    {
        var reader = new FormatReader(L.CheckString(1));
        var output = new List<byte>(32);
        // Argument 1 is the format, so values start at 2. Only items that take a value advance it;
        // "x" does not.
        int argument = 2;
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<byte> scratch = stackalloc byte[8];
        while (reader.Next(out var item))
        {
            // Offsets count from the start of the packed string, so the bytes written so far
            // decide the padding.
            for (int pad = Padding(output.Count, item.Alignment); pad > 0; pad--) output.Add(0);
            switch (item.Kind)
            {
                case Kind.Padding:
                    output.Add(0);
                    break;
                case Kind.Signed or Kind.Unsigned:
                    double number = L.CheckNumber(argument++);
                    // Negatives go through long to get their two's complement bits; other numbers
                    // convert directly, so that values from 2^63 up still fit. Fractions are
                    // dropped.
                    ulong bits = number < 0 ? unchecked((ulong)(long)number) : (ulong)number;
                    for (int i = 0; i < item.Size; i++)
                    {
                        // Byte i carries the lowest bits first in little endian and the highest
                        // first in big: 258 as "H" gives 2, 1 or 1, 2. Higher bytes that do not
                        // fit the item are not written.
                        int shift = 8 * (reader.LittleEndian ? i : item.Size - 1 - i);
                        output.Add((byte)(bits >> shift));
                    }
                    break;
                case Kind.Float:
                    WriteFloat(scratch[..4], (float)L.CheckNumber(argument++), reader.LittleEndian);
                    output.AddRange(scratch[..4]);
                    break;
                case Kind.Double:
                    WriteDouble(scratch, L.CheckNumber(argument++), reader.LittleEndian);
                    output.AddRange(scratch);
                    break;
                case Kind.ZeroString:
                    output.AddRange(L.CheckBytes(argument++));
                    output.Add(0);
                    break;
                case Kind.Chars:
                    var text = L.CheckBytes(argument);
                    // Longer text is cut to the item's size. With "c0" all of it is written but
                    // its length is not, so the script has to pack a length before it if Unpack is
                    // to read it back.
                    int size = item.Size == 0 ? text.Length : item.Size;
                    if (text.Length < size) throw new LuaArgumentException(argument, "string too short");
                    output.AddRange(text.AsSpan(0, size));
                    argument++;
                    break;
            }
        }
        L.PushBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(output));
        return 1;
    }

    private static int Unpack(LuaStack L)
    {
        var reader = new FormatReader(L.CheckString(1));
        var data = L.CheckBytes(2);
        long start = L.OptInteger(3, 1);
        // One past the end is allowed, which leaves nothing to read. The check runs on the long,
        // before the cast to int.
        if (start < 1 || start > data.Length + 1L) throw new LuaArgumentException(3, "offset out of range");
        int position = (int)start - 1;
        int results = 0;
        // The last number pushed, kept as a possible length for "c0"; null at the start and after
        // a string.
        double? previous = null;
        while (reader.Next(out var item))
        {
            // Alignment counts from the start of the data, not from the start offset, so "!4i"
            // begun at offset 2 reads from offset 5.
            position += Padding(position, item.Alignment);
            if (item.Kind == Kind.ZeroString)
            {
                // Padding can carry the position past the end, where IndexOf would throw; the
                // clamp makes it answer -1 instead.
                int end = Array.IndexOf(data, (byte)0, Math.Min(position, data.Length));
                if (end < 0) throw new LuaException("unfinished string in data");
                Push(L, ref results, data.AsSpan(position, end - position), ref previous);
                position = end + 1;
                continue;
            }
            int size = item.Size;
            if (item.Kind == Kind.Chars && size == 0)
            {
                // The length just read is taken back off the stack and out of the count, so the
                // script gets only the text. "Bc0" on the bytes 3, a, b, c returns "abc" and 5.
                if (previous is not { } length || length < 0) throw new LuaException("format 'c0' needs a previous size");
                size = (int)length;
                L.Pop();
                results--;
            }
            // Added as long, since a huge size in the format would overflow an int and slip past
            // the test.
            if ((long)position + size > data.Length) throw new LuaException("data string too short");
            var field = data.AsSpan(position, size);
            position += size;
            switch (item.Kind)
            {
                case Kind.Padding:
                    break;
                case Kind.Signed or Kind.Unsigned:
                    ulong bits = 0;
                    for (int i = 0; i < size; i++)
                    {
                        int shift = 8 * (reader.LittleEndian ? i : size - 1 - i);
                        bits |= (ulong)field[i] << shift;
                    }
                    double value;
                    // A set top bit in a short field means a negative number, so the bits above it
                    // are filled with ones: 0xFFFE as "h" becomes -2. Eight-byte fields are left
                    // out because C# takes a shift by 64 as a shift by 0, which would set every
                    // bit; the cast to long is enough for them.
                    if (item.Kind == Kind.Signed && size < 8 && (bits >> (size * 8 - 1) & 1) != 0)
                        value = (long)(bits | ~0UL << (size * 8));
                    else
                        value = item.Kind == Kind.Signed ? (long)bits : bits;
                    Push(L, ref results, value, ref previous);
                    break;
                case Kind.Float:
                    Push(L, ref results, ReadFloat(field, reader.LittleEndian), ref previous);
                    break;
                case Kind.Double:
                    Push(L, ref results, ReadDouble(field, reader.LittleEndian), ref previous);
                    break;
                case Kind.Chars:
                    Push(L, ref results, field, ref previous);
                    break;
            }
        }
        // The last result is the 1-based offset after the data read, which a script can pass as
        // the third argument to go on from there.
        L.PushNumber(position + 1);
        return results + 1;
    }

    private static int Size(LuaStack L)
    {
        var reader = new FormatReader(L.CheckString(1));
        // items of up to 2^31-1 bytes each: their sum outgrows an int
        long size = 0;
        while (reader.Next(out var item))
        {
            if (item.Kind == Kind.ZeroString || (item.Kind == Kind.Chars && item.Size == 0))
                throw new LuaException("options 's' and 'c0' have no fixed size");
            // Only the low bits of the offset matter to Padding, so the remainder gives the same
            // answer as the full sum and fits an int. "!4bi" adds 1, then 3 of padding and 4,
            // giving 8.
            size += Padding((int)(size % NativeAlignment), item.Alignment) + item.Size;
        }
        L.PushNumber(size);
        return 1;
    }

    private static void Push(LuaStack L, ref int results, double value, ref double? previous)
    {
        Room(L, results);
        L.PushNumber(value);
        previous = value;
        results++;
    }

    /// <summary>
    /// Clears the remembered number, so a "c0" right after a string throws instead of reusing an
    /// older length.
    /// </summary>
    private static void Push(LuaStack L, ref int results, ReadOnlySpan<byte> value, ref double? previous)
    {
        Room(L, results);
        L.PushBytes(value);
        previous = null;
        results++;
    }

    private static void Room(LuaStack L, int results)
    {
        // One slot is for the value about to be pushed, the other for the closing offset that
        // Unpack adds after its last item.
        if (!L.EnsureStack(2)) throw new LuaException($"too many results to unpack ({results})");
    }

    private static void WriteFloat(Span<byte> target, float value, bool little)
    {
        if (little) BinaryPrimitives.WriteSingleLittleEndian(target, value);
        else BinaryPrimitives.WriteSingleBigEndian(target, value);
    }

    private static void WriteDouble(Span<byte> target, double value, bool little)
    {
        if (little) BinaryPrimitives.WriteDoubleLittleEndian(target, value);
        else BinaryPrimitives.WriteDoubleBigEndian(target, value);
    }

    /// <summary>
    /// The caller slices the source to the item's four bytes after its bounds check; a shorter span
    /// would make the reader throw.
    /// </summary>
    private static float ReadFloat(ReadOnlySpan<byte> source, bool little) =>
        little ? BinaryPrimitives.ReadSingleLittleEndian(source) : BinaryPrimitives.ReadSingleBigEndian(source);

    private static double ReadDouble(ReadOnlySpan<byte> source, bool little) =>
        little ? BinaryPrimitives.ReadDoubleLittleEndian(source) : BinaryPrimitives.ReadDoubleBigEndian(source);
}
