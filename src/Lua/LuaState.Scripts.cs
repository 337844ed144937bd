namespace LuaRuntime;

// The replaceable script reader. require, loadfile, dofile and DoFile all read through
// ScriptReader and nothing else: the file-system loaders of package.loaders are removed.
public sealed unsafe partial class LuaState
{
    private const string ReaderSetup = """
        local requireLoader, loadfile = ...
        local loaders = package.loaders
        local preload = loaders[1]
        for i = #loaders, 1, -1 do loaders[i] = nil end
        loaders[1] = preload
        loaders[2] = requireLoader
        _G.loadfile = loadfile
        local error = error
        function dofile(name)
          local chunk, message = loadfile(name)
          if not chunk then error(message, 0) end
          return chunk()
        end
        """;

    /// <summary>
    /// The script reader behind require (with the module name's "." turned to "/"), loadfile,
    /// dofile and <see cref="DoFile"/>. Null, or an answer of null, means the script does not exist.
    /// </summary>
    public LuaScriptReader? ScriptReader { get; set; }

    /// <summary>The error text of a script the reader does not have.</summary>
    public static string MissingFile(string fileName) => $"cannot open {fileName}: No such file or directory";

    /// <summary>Reads a script through the reader; null when it has none.</summary>
    public byte[]? ReadScript(string fileName)
    {
        AssertThread();
        return ScriptReader?.Invoke(fileName);
    }

    private void InstallScriptReader()
    {
        int top = Stack.Top;
        Stack.Load(System.Text.Encoding.UTF8.GetBytes(ReaderSetup), "=LuaRuntime.ScriptReader");
        Stack.PushFunction(&RequireLoader);
        Stack.PushFunction(&LoadFile);
        Stack.Call(2, 0);
        Stack.SetTop(top);
    }

    // package.loaders entry: answers the chunk, or the text require adds to its "not found" report.
    private static int RequireLoader(LuaStack L)
    {
        var module = L.CheckString(1);
        var fileName = module.Replace('.', '/');
        var code = L.State.ReadScript(fileName);
        if (code is null)
        {
            L.PushString("\n\t" + MissingFile(fileName));
            return 1;
        }
        try
        {
            L.Load(code, "@" + fileName);
        }
        catch (LuaException e)
        {
            return L.Error($"error loading module '{module}' from script '{fileName}':\n\t{e.Message}");
        }
        return 1;
    }

    // loadfile(name): the chunk, or nil and the message, as Lua's own loadfile answers.
    private static int LoadFile(LuaStack L)
    {
        var fileName = L.CheckString(1);
        var code = L.State.ReadScript(fileName);
        if (code is null)
        {
            L.PushNil();
            L.PushString(MissingFile(fileName));
            return 2;
        }
        try
        {
            L.Load(code, "@" + fileName);
            return 1;
        }
        catch (LuaException e)
        {
            L.PushNil();
            L.PushString(e.Message);
            return 2;
        }
    }
}
