/*
 * Compares protobuf work done inside Lua with the same work in generated C#. The message is
 * written out twice, as a Lua table and as a C# object, and setup refuses to go on unless both
 * encode to identical bytes and C# can read Lua's output back. Setup also leaves the message and
 * its encoded form in Lua globals, which the looping Lua functions read on each run. Categories
 * give encoding and decoding a C# baseline each.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Lua.Bench.Messages;
using LuaRuntime;

namespace Lua.Bench;

/// <summary>
/// A 40-field message encoded and decoded 100,000 times by a Lua loop through pb, beside
/// Google.Protobuf's generated C# doing the same; each Lua case is the ratio against its C# baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PbBenchmarks
{
    private const int Messages = 100_000;

    /// <summary>
    /// Lua source, pasted into the setup script both as the message and as the body of build_all.
    /// The raw string leaves the backslashes for Lua to interpret, so token becomes the bytes 1 to
    /// 16 and extra the bytes 0 and 255. The uid is quoted because 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold and would round to 9007199254740992.
    /// </summary>
    private const string Table = """
        {
          id = 1001, level = 57, exp = 123456, gold = 9876543, gems = 320, stamina = 120, vip = 5, rank = 42,
          uid = '9007199254740993', guild_id = 77001, login_time = 1767225600000, create_time = 1735689600000,
          flags = 4294967295, avatar = 12, frame = 3, title = 8,
          power = 15234.5, speed = 1.25, ratio = 0.75, bonus = 2.5, scale = 1.5, volume = 0.5,
          online = true, muted = false, banned = false, newbie = true,
          name = 'Player One', guild = 'The Round Table', sign = 'Hello, 世界', country = 'FR', lang = 'fr-FR',
          device = 'Linux desktop', token = '\1\2\3\4\5\6\7\8\9\10\11\12\13\14\15\16', extra = '\0\255',
          state = 'ACTIVE', last_state = 'SLEEPING', home = { x = 10, y = -20 }, spot = { x = 300, y = 400 },
          items = { 1, 2, 3, 5, 8, 13, 21, 34 }, friends = { 'anna', 'bo', 'chen' },
        }
        """;

    /// <summary>
    /// Must match the Lua table value for value, or Setup throws; a field changed here has to
    /// change there too. The float fields use 1.5 and 0.5, which are exact in binary, so narrowing
    /// from Lua's doubles loses nothing.
    /// </summary>
    private readonly Wide message = new()
    {
        Id = 1001, Level = 57, Exp = 123456, Gold = 9876543, Gems = 320, Stamina = 120, Vip = 5, Rank = 42,
        Uid = 9007199254740993, GuildId = 77001, LoginTime = 1767225600000, CreateTime = 1735689600000,
        Flags = uint.MaxValue, Avatar = 12, Frame = 3, Title = 8,
        Power = 15234.5, Speed = 1.25, Ratio = 0.75, Bonus = 2.5, Scale = 1.5f, Volume = 0.5f,
        Online = true, Muted = false, Banned = false, Newbie = true,
        Name = "Player One", Guild = "The Round Table", Sign = "Hello, 世界", Country = "FR", Lang = "fr-FR",
        Device = "Linux desktop", Token = ByteString.CopyFrom(Enumerable.Range(1, 16).Select(i => (byte)i).ToArray()),
        Extra = ByteString.CopyFrom(0, 255), State = State.Active, LastState = State.Sleeping,
        Home = new Position { X = 10, Y = -20 }, Spot = new Position { X = 300, Y = 400 },
        Items = { 1, 2, 3, 5, 8, 13, 21, 34 }, Friends = { "anna", "bo", "chen" },
    };

    private byte[] bytes = [];
    private LuaState? state;
    private LuaFunction encodeAll = null!;
    private LuaFunction decodeAll = null!;
    private LuaFunction buildAll = null!;

    [GlobalSetup]
    public void Setup()
    {
        bytes = message.ToByteArray();
        state = new LuaState();
        LuaModules.OpenPb(state);
        // With two dollar signs only double braces interpolate, so the single braces of Lua tables
        // stay literal. The schema must load before the first encode, and msg must exist before
        // wire is made from it. The path sits in a Lua long string, where backslashes are not
        // escapes.
        state.DoString($$"""
            assert(pb.loadfile([[{{Path.Combine(AppContext.BaseDirectory, "bench.pb")}}]]))
            msg = {{Table}}
            wire = pb.encode('bench.Wide', msg)
            function encode_all(n) local encode = pb.encode for i = 1, n do encode('bench.Wide', msg) end end
            function decode_all(n) local decode = pb.decode for i = 1, n do decode('bench.Wide', wire) end end
            function build_all(n) for i = 1, n do local t = {{Table}} end end
            """);
        // both sides must be doing the same work: the same bytes, and each reading the other's
        state.Stack.GetGlobal("wire");
        // GetGlobal left the value on top of the stack, so it is read at -1 and then popped to
        // leave the stack as it was.
        var fromLua = state.Stack.ToBytes(-1)!;
        state.Stack.Pop();
        // Equal bytes mean the decode benchmarks of both sides start from the same input, wire in
        // Lua and bytes in C#.
        if (!fromLua.AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException("Lua and C# encode the message differently");
        if (!Wide.Parser.ParseFrom(fromLua).Equals(message)) throw new InvalidOperationException("C# reads Lua's bytes differently");
        encodeAll = state.GetFunction("encode_all")!;
        decodeAll = state.GetFunction("decode_all")!;
        buildAll = state.GetFunction("build_all")!;
    }

    [GlobalCleanup]
    public void Cleanup() => state?.Close();

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("encode")]
    public int CSharpEncode()
    {
        int total = 0;
        // Summing the lengths and returning the total keeps the encoded arrays in use, so the work
        // cannot be optimised away.
        for (int i = 0; i < Messages; i++) total += message.ToByteArray().Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("encode")]
    public void LuaEncode() => encodeAll.Call((double)Messages);

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    [BenchmarkCategory("decode")]
    public int CSharpDecode()
    {
        int total = 0;
        // Each message adds its 8 items, so a full run returns 800,000.
        for (int i = 0; i < Messages; i++) total += Wide.Parser.ParseFrom(bytes).Items.Count;
        return total;
    }

    /// <summary>
    /// The memory diagnoser counts managed allocations, so the tables Lua creates here do not
    /// appear in that column.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("decode")]
    public void LuaDecode() => decodeAll.Call((double)Messages);

    /// <summary>The floor under any decoder: Lua making the same tables from a table constructor.</summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    [BenchmarkCategory("decode")]
    public void LuaTableConstructor() => buildAll.Call((double)Messages);
}
