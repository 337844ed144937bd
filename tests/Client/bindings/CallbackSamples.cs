/*
 * Provides test data for callback types by mapping a parameter or result type to a value.
 * `Argument` builds a host value to pass in, and `AssertReceived` compares it with what the Lua
 * function got. `Result` goes the other way, pairing a Lua expression with the host value it must
 * become. Plain values come from the shared `Simple` table; other types are built on request,
 * recursively for arrays and lists. A new callback type may need a case here if the fallbacks
 * cannot construct it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Audio;
using Engine.EventSystems;
using Engine.Gestures;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using LuaRuntime;
using Lumo;
using Lumo.OrbivexGame;
using Lumo.TilvaneGame;
using Lumo.UI;
using Veltro.UI;

namespace Client.Tests.Bindings;

/// <summary>
/// Sample values of every parameter and result type of the callback types, with how each must look
/// on the Lua side: arguments are compared with what the Lua function received, results come from a
/// Lua expression.
/// </summary>
internal static class CallbackSamples
{
    /// <summary>A value of <paramref name="type"/> to pass as an argument.</summary>
    public static object Argument(Type type, GameEngine engine)
    {
        // Looked up first, so types in the table never reach the construction below. Their boxed
        // instances are shared between calls.
        if (Simple.TryGetValue(type, out var value)) return value;
        if (type == typeof(Scene)) return engine.Scenes.ActiveScene;
        if (type == typeof(SceneObject)) return new SceneObject("argument");
        // Taken from a scene object created with this transform, instead of being added as a
        // component.
        if (type == typeof(RectTransform)) return new SceneObject("rect", new RectTransform()).Transform;
        // An interface cannot be instantiated, so a component stands for it.
        if (type == typeof(ILayoutElement)) return Component(typeof(LayoutElement));
        if (type == typeof(Texture) || type == typeof(Texture2D)) return Texture2D.Solid(1, 1, new Color32(1, 2, 3));
        if (type == typeof(Sprite)) return Sprite.Create(Texture2D.Solid(1, 1, new Color32(1, 2, 3)));
        if (type == typeof(Material)) return Material.DefaultUi;
        if (type.IsArray) return ArrayOf(type.GetElementType()!, engine);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            list.Add(Argument(type.GetGenericArguments()[0], engine));
            return list;
        }
        if (typeof(Component).IsAssignableFrom(type)) return Component(type);
        // Event data needs an event system as its constructor argument, so the parameterless
        // fallback would not do.
        if (typeof(BaseEventData).IsAssignableFrom(type)) return Activator.CreateInstance(type, EventSystem.Of(engine))!;
        if (type == typeof(ClearInfo)) return new ClearInfo(Lumo.TilvaneGame.Direction.Vertical, SuperEffectType.None, null, null);
        // types whose constructors only the engine or their service may call
        if (type == typeof(Finger) || type == typeof(UpdateItem) || type == typeof(AudioClip)) return RuntimeHelpers.GetUninitializedObject(type);
        // Works for structures, which come out zeroed, and for classes with a public parameterless
        // constructor; for other classes it throws.
        return Activator.CreateInstance(type)!;
    }

    /// <summary>True when the Lua function received <paramref name="argument"/> correctly as <paramref name="received"/>.</summary>
    public static void AssertReceived(Type type, object argument, object? received)
    {
        // The order of cases matters: numbers, characters, booleans and vectors are value types
        // too, so they must be matched before the general `ValueType` case.
        switch (argument)
        {
            case int or uint or long or ulong or float or double:
                // Lua hands numbers back as doubles. The long samples lie far below 2^53, so the
                // conversion is exact.
                Assert.Equal(Convert.ToDouble(argument), received);
                break;
            case char c:
                // A character arrives as its code: 'Z' is received as 90.
                Assert.Equal((double)c, received);
                break;
            case bool or string:
                Assert.Equal(argument, received);
                break;
            case Vector2 or Vector3 or Vector4 or Quaternion or Engine.Color:
                Assert.Equal(argument, FromTable(type, (LuaTable)received!));
                break;
            case Enum or ValueType:
                // enums and structures arrive as host objects holding the value, not as numbers
                Assert.Equal(argument, received);
                break;
            default:
                // Reference types must come back as the very same instance, not an equal one.
                Assert.Same(argument, received);
                break;
        }
    }

    /// <summary>A Lua expression of a result of <paramref name="type"/>, and the host value it must read as.</summary>
    public static (string Lua, object? Expected) Result(Type type, LuaState state, GameEngine engine)
    {
        if (type == typeof(bool)) return ("true", true);
        // The fraction shows the cut toward zero: rounding would give -42.
        if (type == typeof(int)) return ("-41.7", -41);
        if (type == typeof(uint)) return ("4000000000", 4000000000u);
        // The 64-bit extremes are written as Lua strings because a double cannot hold them
        // exactly.
        if (type == typeof(long)) return ("'-9223372036854775807'", -9223372036854775807L);
        if (type == typeof(ulong)) return ("'18446744073709551615'", ulong.MaxValue);
        if (type == typeof(float)) return ("0.1", 0.1f);
        if (type == typeof(double)) return ("0.1", 0.1);
        // Only the low 16 bits count: 65626 is 65536 + 90, which gives 'Z'.
        if (type == typeof(char)) return ("65626", (char)(65626 & 0xFFFF));
        if (type == typeof(string)) return ("'文字'", "文字");
        if (type == typeof(Vector2)) return ("{x = 1, y = 2}", new Vector2(1, 2));
        if (type == typeof(Vector3)) return ("{x = 1, y = 2, z = 3}", new Vector3(1, 2, 3));
        if (type == typeof(Vector4)) return ("{x = 1, y = 2, z = 3, w = 4}", new Vector4(1, 2, 3, 4));
        if (type == typeof(Quaternion)) return ("{x = 1, y = 2, z = 3, w = 4}", new Quaternion(1, 2, 3, 4));
        if (type == typeof(Engine.Color)) return ("{r = 0.5, g = 0.25, b = 1, a = 0.75}", new Engine.Color(0.5f, 0.25f, 1f, 0.75f));
        var sample = Argument(type, engine);
        // A sample without a literal form is passed through a global. The next such call
        // overwrites it, so the expression must be evaluated before then.
        state.SetGlobal("sample_result", sample);
        return ("sample_result", sample);
    }

    /// <summary>
    /// Components differ within each vector or colour, so exchanged fields would be noticed. The
    /// uint sample exceeds the largest int, which exposes a signed conversion.
    /// </summary>
    private static readonly Dictionary<Type, object> Simple = new()
    {
        [typeof(int)] = -7,
        [typeof(uint)] = 4000000000u,
        [typeof(long)] = -1234567890123L,
        [typeof(ulong)] = 1234567890123UL,
        [typeof(float)] = 1.5f,
        [typeof(double)] = 2.25,
        [typeof(bool)] = true,
        [typeof(string)] = "文字 text",
        [typeof(char)] = 'Z',
        [typeof(object)] = new object(),
        [typeof(Vector2)] = new Vector2(1, 2),
        [typeof(Vector3)] = new Vector3(1, 2, 3),
        [typeof(Vector4)] = new Vector4(1, 2, 3, 4),
        [typeof(Quaternion)] = new Quaternion(1, 2, 3, 4),
        [typeof(Engine.Color)] = new Engine.Color(0.5f, 0.25f, 1f, 0.75f),
        [typeof(Rect)] = new Rect(1, 2, 3, 4),
        [typeof(SceneLoadMode)] = SceneLoadMode.Additive,
        [typeof(LogKind)] = LogKind.Warning,
        [typeof(Lumo.OrbivexGame.EffectType)] = Lumo.OrbivexGame.EffectType.None,
        [typeof(TListView.ListViewLoadMoreState)] = TListView.ListViewLoadMoreState.Loading,
        [typeof(PhysicsScene)] = new PhysicsScene(3),
        [typeof(ContactPairs)] = new ContactPairs(2),
        [typeof(MeshGeneratorBuffers)] = new MeshGeneratorBuffers(5),
    };

    private static object Component(Type type) => new SceneObject(type.Name).AddComponent(type);

    private static Array ArrayOf(Type element, GameEngine engine)
    {
        // Two elements, so that reading past the first one is covered; each comes from its own
        // `Argument` call.
        var array = Array.CreateInstance(element, 2);
        for (int i = 0; i < 2; i++) array.SetValue(Argument(element, engine), i);
        return array;
    }

    private static object FromTable(Type type, LuaTable t)
    {
        // The boxed value must be unboxed as a double before it can be narrowed to float. A field
        // that is null or not a double throws here.
        float F(string k) => (float)(double)t[k]!;
        if (type == typeof(Vector2)) return new Vector2(F("x"), F("y"));
        if (type == typeof(Vector3)) return new Vector3(F("x"), F("y"), F("z"));
        if (type == typeof(Vector4)) return new Vector4(F("x"), F("y"), F("z"), F("w"));
        if (type == typeof(Quaternion)) return new Quaternion(F("x"), F("y"), F("z"), F("w"));
        // Any type not matched above is read as a colour, so callers must pass only the five types
        // handled here.
        return new Engine.Color(F("r"), F("g"), F("b"), F("a"));
    }
}
