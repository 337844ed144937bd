using Engine;
using Engine.Assets;
using Engine.UI;

namespace Client.Tests.Host;

/// <summary>The loading view's bar: the built-in "InitView" shown again, its hidden bar block shown again, and views without the parts the bar needs.</summary>
public sealed class LaunchProgressTests : StartUpTest
{
    private SceneObject LoadingView()
    {
        Packing.BuiltInArchive.Pack(Path.Combine(Repository, "src", "Client", "launch", "BuiltIn"), Path.Combine(PackagedDir, BuiltInResources.ArchiveName));
        return BuiltInResources.Load<Template>("InitView")!.Instantiate();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Loading", true)]
    // Only the block three levels up is shown again: a hidden object between it and the bar keeps the bar hidden.
    [InlineData("Loading/Frame", false)]
    public void ShowProgressBar_shows_the_view_and_the_bars_block_and_eases_toward_the_value(string? hidden, bool barShown)
    {
        var view = LoadingView();
        var progress = LaunchProgress.Instance!;
        if (hidden == "") progress.FinishProgress();
        else if (hidden is not null) view.FindChild(hidden)!.SetActive(false);
        Assert.Equal(hidden != "", view.ActiveSelf);

        progress.ShowProgressBar(0.5f);

        Assert.True(view.ActiveSelf);
        Assert.True(view.FindChild("Loading")!.ActiveSelf);
        Assert.Equal(barShown, Bar.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.5f, Bar.progress);
        Assert.DoesNotContain(Logged, e => e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_bar_eases_its_fill_toward_the_value_over_the_next_frames()
    {
        LoadingView();
        var fill = Bar.GetComponent<Image>()!;

        LaunchProgress.Instance!.ShowProgressBar(1f);
        Frames(1, 1f / 60);
        var first = fill.FillAmount;
        Frames(59, 1f / 60);

        Assert.InRange(first, 0.05f, 0.5f);
        Assert.True(fill.FillAmount > 0.99f, "fill " + fill.FillAmount);
    }

    public static TheoryData<string, string> IncompleteViews => new()
    {
        {
            """{ "id": 1, "name": "Shallow", "components": [ { "type": "LaunchProgress", "fields": { "progress": { "ref": 2 }, "initView": { "ref": 1 } } } ], "children": [ { "id": 2, "name": "Bar", "active": false, "transform": { "type": "Engine.UI.RectTransform" }, "components": [ { "type": "Engine.UI.Image", "fields": { "_type": "Filled" } }, { "type": "ImageFillAmount" } ] } ] }""",
            "fewer than three ancestors"
        },
        { """{ "name": "Empty", "components": [ { "type": "LaunchProgress" } ] }""", "has no bar or no root" },
    };

    [Theory]
    [MemberData(nameof(IncompleteViews))]
    public void A_view_without_the_parts_the_bar_needs_is_left_alone_with_a_warning(string template, string warning)
    {
        var view = Template.Parse(template).Instantiate();
        var progress = LaunchProgress.Instance!;
        Assert.Same(view.GetComponent<LaunchProgress>(), progress);

        progress.ShowProgressBar(0.5f);
        progress.FinishProgress();

        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains(warning));
        Assert.Empty(Exceptions);
        if (view.FindChild("Bar") is { } bar)
        {
            Assert.False(bar.ActiveSelf);
            Assert.Equal(0f, bar.GetComponent<ImageFillAmount>()!.progress);
        }
    }
}
