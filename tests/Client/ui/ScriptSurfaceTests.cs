using System.Numerics;
using Engine;
using Engine.Particles;
using LuaRuntime;
using Lumo.UI;
using Veltro.UI;

namespace Client.Tests.UI;

/// <summary>Tweens, effect players and layouts driven from real Lua through the binding surface, as the game's scripts drive them.</summary>
public sealed class ScriptSurfaceTests : UiTest
{
    private readonly LuaState state = new();

    public ScriptSurfaceTests()
    {
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
    }

    public override void Dispose()
    {
        state.Close();
        base.Dispose();
    }

    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_builds_a_tween_entry_plays_it_and_reads_the_clock()
    {
        var node = Node("Mover", new Vector2(10, 10));
        state.SetGlobal("node", node.SceneObject);
        Lua("""
            local entry = Lumo.UI.TweenConfig.New()
            entry.style = 2
            entry.duration = 1
            entry.endAnchorPos = { x = 100, y = 0 }
            tween = Lumo.UI.CurveTweenBase.AddComponent(node, entry)
            tween:SetSpeed(2)
            tween:RePlay()
            """);
        Frames(1, 0.25f);

        Assert.Equal(true, Lua("return tween.isPlaying"));
        Assert.Equal(0.5, Lua("return tween.elapseTime"));
        Assert.Equal(50f, node.AnchoredPosition.X, 3);
        Lua("tween:EndAnimation()");
        Assert.Equal(new Vector2(100, 0), node.AnchoredPosition);
        Assert.Single(Assert.IsType<TweenConfig[]>(Lua("return tween.tweenConfigs")));
    }

    [Fact]
    public void A_script_sets_the_speed_of_an_effect_and_lays_out_a_row()
    {
        var effect = Node("Effect", new Vector2(10, 10)).SceneObject;
        var particles = effect.AddComponent<ParticleSystem>();
        var collect = effect.AddComponent<ParticleCollect>();
        var row = Add<THorizontalLayout>(new Vector2(300, 100), "Row");
        Node("A", new Vector2(40, 20), row.SceneObject);
        Node("B", new Vector2(60, 20), row.SceneObject);
        state.SetGlobal("collect", collect);
        state.SetGlobal("row", row);

        Lua("""
            collect:Play(2)
            row.space = 5
            row.padding = Veltro.UI.TLayoutPadding.New(1, 2, 3, 4)
            row.syncOwnWidth = true
            row:BuildLayout()
            """);

        Assert.Equal(2f, particles.SimulationSpeed);
        Assert.Equal(108f, row.Width);   // 40 + 5 + 60 + 1 + 2
        Assert.Equal("(l:1, r:2, t:3, b:4)", Lua("return tostring(row.padding)"));
        Assert.Equal(3.0, Lua("return row.padding.Horizontal"));
    }
}
