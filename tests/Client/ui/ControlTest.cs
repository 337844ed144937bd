using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Client.Tests.Host;
using LuaRuntime;

namespace Client.Tests.UI;

/// <summary>
/// A headless engine with an 800 x 600 screen and an overlay canvas "Canvas", touches played through the real
/// input module one frame at a time, and, on first use, a Lua state with the client's binding surface. Nodes are
/// placed by their bottom-left corner in screen pixels. Frames are 1/64 s unless a test sets <see cref="Dt"/>.
/// </summary>
public abstract class ControlTest : ClientTest
{
    private LuaState? lua;

    protected ControlTest()
    {
        Display.Of(Engine).SetSize(800, 600);
        Canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    /// <summary>The step of one frame (exact in binary, so sums of steps compare exactly).</summary>
    protected float Dt { get; set; } = 1f / 64f;

    /// <summary>What the listeners of a test wrote, in order.</summary>
    protected List<string> Journal { get; } = new();

    /// <summary>Game time since the start, in seconds.</summary>
    protected double Now => Engine.Clock.TimeAsDouble;

    /// <summary>A Lua state with the binding surface registered as the Lua host does (binder, then bridge), and <c>record(...)</c> writing into <see cref="Journal"/>.</summary>
    protected LuaState Lua
    {
        get
        {
            if (lua is not null) return lua;
            lua = new LuaState();
            LuaBinder.Bind(lua);
            DelegateFactory.Init(lua);
            lua.Register("record", Record);
            return lua;
        }
    }

    /// <summary>A node at screen rectangle (x, y, w, h) under <paramref name="parent"/> (the canvas when none), with an image when <paramref name="image"/>.</summary>
    protected RectTransform Box(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent ?? Canvas.SceneObject);
        var rt = (RectTransform)obj.Transform;
        var origin = parent is null ? Vector2.Zero : ScreenMin((RectTransform)parent.Transform);
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y) - origin);
        if (image) obj.AddComponent<Image>();
        return rt;
    }

    /// <summary>Runs one frame.</summary>
    protected void Frame() => Engine.Step(Dt);

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    protected void Wait(double seconds)
    {
        var end = Engine.Clock.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Engine.Clock.UnscaledTimeAsDouble < end) Frame();
    }

    /// <summary>Finger <paramref name="finger"/> down (or moved while down) at (x, y), then one frame.</summary>
    protected void Down(float x, float y, int finger = 0)
    {
        Engine.Input.SetTouch(finger, new Vector2(x, y), true);
        Frame();
    }

    /// <summary>Finger <paramref name="finger"/> lifted at (x, y), then one frame.</summary>
    protected void Up(float x, float y, int finger = 0)
    {
        Engine.Input.SetTouch(finger, new Vector2(x, y), false);
        Frame();
    }

    /// <summary>Runs a chunk in <see cref="Lua"/> and answers its first result.</summary>
    protected object? RunLua(string code) => Lua.DoString(code) is [var first, ..] ? first : null;

    /// <summary>The message of the script error a chunk raises.</summary>
    protected string LuaError(string code) => Assert.Throws<LuaScriptException>(() => Lua.DoString(code)).Message;

    /// <summary>Takes the journal's lines and empties it.</summary>
    protected string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    public override void Dispose()
    {
        lua?.Close();
        base.Dispose();
    }

    private static Vector2 ScreenMin(RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        return new Vector2(corners[0].X, corners[0].Y);
    }

    // Writes its arguments into the journal, engine objects by name.
    private int Record(LuaStack L)
    {
        Journal.Add(ScriptHost.Line(L, static o => o is EngineObject e ? e.Name : o.GetType().Name));
        return 0;
    }
}
