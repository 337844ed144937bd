/*
 * Checks that contacts between 2D colliders reach the functions of a Lua handler table. Each test
 * builds bodies with Body, advances the physics with Step and then reads what the handlers
 * recorded. Except where the lack of scripts is the point, the handler script starts before the
 * first body is added, because functions are looked up when a component wakes.
 */
using System.Numerics;
using Client.Tests.Host;
using Engine;
using Engine.Physics2D;

namespace Client.Tests.UI;

/// <summary>Contacts of 2D colliders passed to the real scripts of a real Lua host.</summary>
public sealed class LuaCollisionTests : HostTest
{
    /// <summary>
    /// OnCollisionExit2D is left out on purpose: the first test expects its miss line among the
    /// infos.
    /// </summary>
    private const string Handlers = """
        Startup = { Run = function() end }
        CollisionHandler = {}
        function CollisionHandler.OnCollisionEnter2D(node, collision) record('enter', node.Name) end
        function CollisionHandler.OnTriggerEnter2D(node, other) record('trigger', node.Name, other.Name) end
        function CollisionHandler.OnTriggerExit2D(node, other) record('trigger exit', node.Name, other.Name) end
        """;

    /// <summary>
    /// Tests place bodies at x = 0 and x = 0.5, near enough to touch.
    /// </summary>
    private static SceneObject Body(string name, float x, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        obj.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        obj.AddComponent<LuaCollision>();
        return obj;
    }

    private void Step() => Engine.Step(0.02f);

    [Fact]
    public void Two_bodies_share_one_set_of_functions_and_each_contact_names_its_own_node_first()
    {
        Scripts.Script("Run/Startup.lua", Handlers).Start();
        Body("A", 0f);
        // Functions defined after the first component woke are not looked up again.
        Scripts.Lua("function CollisionHandler.OnCollisionEnter2D(node) record('late', node.Name) end");
        // B wakes after the redefinition and still records 'enter', so it uses the functions found
        // for A.
        Body("B", 0.5f);
        Step();

        // Sorted, so the test does not depend on which body is told first.
        Assert.Equal(["enter,A", "enter,B"], Scripts.Records.Order());
        Assert.Contains(MissLine("CollisionHandler.OnCollisionExit2D"), Infos);
    }

    [Fact]
    public void Trigger_overlaps_pass_the_other_collider_and_a_missing_function_reports_nothing()
    {
        Scripts.Script("Run/Startup.lua", Handlers).Start();
        var a = Body("A", 0f);
        Body("Sensor", 0.5f, trigger: true);
        Step();
        // Five units away ends the overlap, so the second step delivers the exits.
        a.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Step();

        Assert.Equal(["trigger exit,A,Sensor", "trigger exit,Sensor,A", "trigger,A,Sensor", "trigger,Sensor,A"], Scripts.Records.Order());
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Bodies_that_wake_before_the_scripts_exist_report_nothing_and_fail_nothing()
    {
        Body("A", 0f);
        Body("B", 0.5f);
        Step();
        Assert.Empty(Exceptions);
    }
}
