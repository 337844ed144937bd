/*
 * Checks that a field written onto a parsed template's root reaches the copies made later but not
 * those made before, and that a write the root cannot hold is refused. SetRootField changes the
 * template itself, so the order of the Instantiate calls around it decides what each copy sees.
 */
namespace Engine.Tests;

public class TemplateRootFieldTests : EngineTest
{
    public class Tagged : Behaviour
    {
        public string identify = "";
        public int count;
    }

    /// <summary>
    /// The JSON sets count but leaves identify out, so the first SetRootField adds a field and the
    /// second replaces it, while count stays 2.
    /// </summary>
    private const string Json = """
        { "name": "Root", "components": [ { "type": "Engine.Tests.TemplateRootFieldTests+Tagged", "fields": { "count": 2 } } ],
          "children": [ { "name": "Child" } ] }
        """;

    [Fact]
    public void A_root_field_set_on_the_template_is_carried_by_copies_made_afterwards()
    {
        var template = Template.Parse(Json);
        var before = template.Instantiate();

        Assert.True(template.RootHasComponent(typeof(Tagged)));
        Assert.True(template.SetRootField(typeof(Tagged), "identify", "ui/prefab/main.ab"));
        Assert.True(template.SetRootField(typeof(Tagged), "identify", "again.ab"));
        var after = template.Instantiate();

        Assert.Equal("", before.GetComponent<Tagged>()!.identify);
        Assert.Equal(("again.ab", 2), (after.GetComponent<Tagged>()!.identify, after.GetComponent<Tagged>()!.count));
    }

    [Fact]
    public void Setting_a_field_the_root_cannot_hold_is_refused()
    {
        var template = Template.Parse(Json);

        Assert.False(template.RootHasComponent(typeof(Recorder)));
        Assert.False(template.SetRootField(typeof(Recorder), "Tag", "x"));
        Assert.False(template.SetRootField(typeof(Tagged), "missing", "x"));
        // An absent component or field answers false, but a value of the wrong type for an
        // existing field throws.
        Assert.Throws<ArgumentException>(() => template.SetRootField(typeof(Tagged), "identify", 5));
    }
}
