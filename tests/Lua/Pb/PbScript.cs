using LuaRuntime;

namespace Lua.Tests.Pb;

/// <summary>
/// A Lua state where "pb" is required and the test messages' descriptor set (compiled by protoc at
/// build time) is loaded, with helpers that move bytes in and out exactly.
/// </summary>
public class PbScript : IDisposable
{
    /// <summary>The descriptor set of every .proto file under Pb/Protos.</summary>
    public static readonly string DescriptorSetPath = Path.Combine(AppContext.BaseDirectory, "tests.pb");

    // contains(actual, expected): every value of expected is in actual (extra keys, the filled-in
    // zero values, are allowed); arrays must have the same length. Answers true, or false and where.
    private const string Helpers = """
        function contains(actual, expected, path)
          path = path or 'msg'
          if type(expected) ~= 'table' then
            if actual == expected then return true end
            return false, path .. ': expected ' .. tostring(expected) .. ' (' .. type(expected) .. '), got ' .. tostring(actual) .. ' (' .. type(actual) .. ')'
          end
          if type(actual) ~= 'table' then return false, path .. ': expected a table, got ' .. tostring(actual) end
          if #expected ~= #actual then return false, path .. ': ' .. #actual .. ' elements, expected ' .. #expected end
          for k, v in pairs(expected) do
            local ok, why = contains(rawget(actual, k), v, path .. '.' .. tostring(k))
            if not ok then return false, why end
          end
          return true
        end
        """;

    public PbScript()
    {
        LuaPb.Preload(State);
        State.DoString(Helpers, "=helpers");
        State.DoString($"pb = require 'pb' assert(pb.loadfile([[{DescriptorSetPath}]]))", "=setup");
    }

    protected LuaState State { get; } = new();

    public void Dispose()
    {
        State.Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs a chunk named "@t.lua", so errors read "t.lua:1: ...".</summary>
    protected object?[] Run(string code) => State.DoString(code, "@t.lua");

    /// <summary>The bytes of the string an expression gives, exactly.</summary>
    protected byte[] Bytes(string expression)
    {
        State.DoString($"__bytes = {expression}", "@t.lua");
        var L = State.Stack;
        L.GetGlobal("__bytes");
        var bytes = L.ToBytes(-1) ?? throw new InvalidOperationException($"{expression} gave no string");
        L.Pop();
        State.DoString("__bytes = nil");
        return bytes;
    }

    /// <summary>Sets a global to a string of exactly these bytes.</summary>
    protected void SetBytes(string name, byte[] bytes) => State.SetGlobal(name, bytes);

    /// <summary>The message of the script error <paramref name="code"/> raises.</summary>
    protected string ErrorOf(string code) => Assert.Throws<LuaScriptException>(() => Run(code)).Message;

    protected static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
