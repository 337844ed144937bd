/*
 * Exercises the EngineUnits helpers on a small scene tree and on sets of enumeration members
 * stored as bits, along with the FileName mark and the device report. The constructor builds the
 * tree anew for each test, with Tag components on some nodes, and the search tests compare the
 * names of the components found, in order. The bit tests cover two forms: a single int, where
 * positions wrap at 32, and an int array, where each word holds 32 positions. The report test
 * replaces the device, screen and network values first, then compares the text line by line.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Lumo.Game;
using Lumo.Units;

namespace Client.Tests.Foundation;

/// <summary>
/// Has no behaviour of its own; it only marks the nodes that the searches should find.
/// </summary>
public sealed class Tag : Component
{
}

/// <summary>
/// The values are bit positions, not masks. Those from 32 up fall into the second word of the array
/// form, but wrap onto the low bits in the single form: 35 is bit 3 of word 1 in one and plain bit
/// 3 in the other.
/// </summary>
public enum Bit
{
    B0 = 0,
    B1 = 1,
    B2 = 2,
    B3 = 3,
    B4 = 4,
    B8 = 8,
    B31 = 31,
    B32 = 32,
    B35 = 35,
    B40 = 40,
    B63 = 63,
}

/// <summary>
/// Backed by a byte, so the helpers are also tried on members narrower than an int.
/// </summary>
public enum SmallBit : byte
{
    Low = 1,
    High = 200,
}

/// <summary>Component searches, names and creation on a real scene tree; bit sets as tables.</summary>
public class EngineUnitsTests : ClientTest
{
    // root(Tag) -> a(Tag) -> a1 -> a1x(Tag); root -> b(Tag, inactive); root -> c
    private readonly SceneObject root;
    private readonly SceneObject a;
    private readonly SceneObject a1;
    private readonly SceneObject a1x;
    private readonly SceneObject b;
    private readonly SceneObject c;

    public EngineUnitsTests()
    {
        root = new SceneObject("root");
        a = Child(root, "a", tagged: true);
        a1 = Child(a, "a1", tagged: false);
        a1x = Child(a1, "a1x", tagged: true);
        b = Child(root, "b", tagged: true);
        b.SetActive(false);
        c = Child(root, "c", tagged: false);
        // The root gets its Tag last and is still expected first in the results, so the order
        // checked is that of the tree and not that of creation.
        root.AddComponent<Tag>();
    }

    private static SceneObject Child(SceneObject parent, string name, bool tagged)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        if (tagged) obj.AddComponent<Tag>();
        return obj;
    }

    private SceneObject Named(string name) => name switch
    {
        "root" => root, "a" => a, "a1" => a1, "a1x" => a1x, "b" => b, "c" => c,
        _ => throw new ArgumentException(name),
    };

    private static string Names(IEnumerable<Tag> tags) => string.Join(",", tags.Select(t => t.Name));

    /// <summary>
    /// The starting object counts in "all", "first-below" and "first-above-self", but not in the
    /// "children" searches, "parents" or "first-above". "children-own" stops at direct children,
    /// which is why a1x is missing there. "parents" lists the nearest ancestor first. The inactive
    /// b turns up like the others.
    /// </summary>
    [Theory]
    [InlineData("all", "root", "root,a,a1x,b")]
    [InlineData("all", "a1", "a1x")]
    [InlineData("children-all", "root", "a,a1x,b")]
    [InlineData("children-own", "root", "a,b")]
    [InlineData("parents", "a1x", "a,root")]
    [InlineData("parents", "root", "")]
    [InlineData("first-below", "root", "root")]
    [InlineData("first-below", "a1", "a1x")]
    [InlineData("first-below", "c", "")]
    [InlineData("first-above-self", "a1x", "a1x")]
    [InlineData("first-above-self", "a1", "a")]
    [InlineData("first-above", "a1x", "a")]
    [InlineData("first-above", "root", "")]
    public void Component_searches_walk_the_tree_in_their_order_inactive_objects_included(string search, string start, string expected)
    {
        var t = Named(start).Transform;
        // Single results are wrapped into lists, so that the different searches share one
        // comparison. An unknown search name throws and does not pass as an empty result.
        var found = search switch
        {
            "all" => EngineUnits.FindAllComponents<Tag>(t),
            "children-all" => EngineUnits.FindAllComponentsInChildren<Tag>(t, true),
            "children-own" => EngineUnits.FindAllComponentsInChildren<Tag>(t, false),
            "parents" => EngineUnits.FindAllComponentsInParent<Tag>(t),
            "first-below" => [.. Maybe(EngineUnits.FindComponentInChildren<Tag>(t))],
            "first-above-self" => [.. Maybe(EngineUnits.FindComponentInParent<Tag>(t, true))],
            "first-above" => [.. Maybe(EngineUnits.FindComponentInParent<Tag>(t, false))],
            _ => throw new ArgumentException(search),
        };

        Assert.Equal(expected, Names(found));
    }

    /// <summary>
    /// Turns "nothing found" into an empty sequence, which Names prints as an empty string.
    /// </summary>
    private static IEnumerable<Tag> Maybe(Tag? tag) => tag is null ? [] : [tag];

    [Fact]
    public void The_list_form_appends_and_destroyed_objects_are_skipped()
    {
        // Destroying a1 takes a1x below it away too, so the Tag on a1x must not be found.
        EngineObject.Destroy(a1);
        Frames(1);
        var list = new List<Tag> { c.AddComponent<Tag>() };

        EngineUnits.FindAllComponents(root.Transform, list);

        // The first c is the entry already in the list, which the search keeps. The second is the
        // same component, found again at the end of the walk.
        Assert.Equal("c,root,a,b,c", Names(list));
    }

    [Fact]
    public void A_created_component_under_a_parent_sits_at_its_origin_on_its_layer()
    {
        root.Layer = 5;
        // With a parent scaled by 3, a local scale of one shows that the new object takes on its
        // parent's scale and does not compensate for it.
        root.Transform.LocalScale = new Vector3(3, 3, 3);

        var made = EngineUnits.CreateComponent<Tag>(root);

        Assert.Equal("Tag", made.Name);
        Assert.Same(root, made.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, made.Transform.LocalPosition);
        Assert.Equal(Vector3.One, made.Transform.LocalScale);
        Assert.Equal(5, made.SceneObject.Layer);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_created_root_survives_scene_loads_unless_it_is_destroyed_on_load(bool destroyOnLoad, bool survives)
    {
        // The scene's setup does nothing, so what is alive after the load depends on the created
        // object alone.
        Engine.Scenes.RegisterScene("next", _ => { });

        var made = EngineUnits.CreateComponent<Tag>(null, destroyOnLoad);
        Engine.Scenes.LoadScene("next");

        Assert.Equal(survives, EngineObject.IsAlive(made));
        // The reference can still be asked for its parent after the load has destroyed it, so this
        // line holds in both cases.
        Assert.Null(made.SceneObject.Parent);
    }

    /// <summary>
    /// The parent's own name is left out: below A the path is B/C. A transform or component goes by
    /// the path of its scene object. C is the target itself and so not its own ancestor, which
    /// gives the full path, as for the unrelated object.
    /// </summary>
    [Theory]
    [InlineData("object", null, "A/B/C")]
    [InlineData("transform", null, "A/B/C")]
    [InlineData("component", null, "A/B/C")]
    [InlineData("object", "A", "B/C")]
    [InlineData("object", "B", "C")]
    [InlineData("object", "C", "A/B/C")]       // not an ancestor: from the root
    [InlineData("object", "other", "A/B/C")]
    public void The_full_name_runs_from_below_the_parent_down_to_the_target(string kind, string? parentName, string expected)
    {
        var objA = new SceneObject("A");
        var objB = Child(objA, "B", tagged: false);
        var objC = Child(objB, "C", tagged: true);
        var other = new SceneObject("other");
        EngineObject target = kind switch
        {
            "object" => objC,
            "transform" => objC.Transform,
            _ => objC.GetComponent<Tag>()!,
        };
        var parent = parentName switch
        {
            "A" => objA.Transform, "B" => objB.Transform, "C" => objC.Transform, "other" => other.Transform,
            _ => null,
        };

        Assert.Equal(expected, EngineUnits.GetFullName(target, parent, "/"));
        // The shorter overload takes no parent, so it can be compared only in the cases without
        // one. The separator is used as given, also when it has two characters.
        if (parent is null) Assert.Equal(expected.Replace("/", "::"), EngineUnits.GetFullName(target, "::"));
    }

    [Fact]
    public void The_full_name_of_none_is_none()
    {
        Assert.Null(EngineUnits.GetFullName(null, "/"));
    }

    /// <summary>
    /// B63 finds the sign bit because 63 mod 32 = 31. The cast needs unchecked, since 0x80000000 is
    /// a uint constant above the largest int.
    /// </summary>
    [Theory]
    [InlineData(0b1010, Bit.B3, true)]
    [InlineData(0b1010, Bit.B0, false)]
    [InlineData(0b1010, Bit.B35, true)]   // 35 mod 32 = 3
    [InlineData(unchecked((int)0x80000000), Bit.B31, true)]
    [InlineData(unchecked((int)0x80000000), Bit.B63, true)]
    public void The_single_form_tests_bit_m_mod_32(int value, Bit member, bool expected)
    {
        Assert.Equal(expected, EngineUnits.HasEnum(value, member));
    }

    [Fact]
    public void Single_form_operations()
    {
        // Bits 0 and 4 give 1 + 16 = 17.
        Assert.Equal(17, EngineUnits.SetEnum(0, Bit.B0, Bit.B4));
        Assert.Equal(0b0110, EngineUnits.SetEnum(0b0100, Bit.B1));
        // 35 mod 32 = 3, so bit 3 is cleared and 0b0010 remains.
        Assert.Equal(0b0010, EngineUnits.RemoveEnum(0b1010, Bit.B35));
        Assert.True(EngineUnits.HasEnum(Bit.B8, Bit.B3));      // 8 taken as the set 0b1000
        // The value 8 has only bit 3 set, and the member B8 asks for bit 8.
        Assert.False(EngineUnits.HasEnum(Bit.B8, Bit.B8));
        // With no members listed, "all" is true even for an empty set, and "any" is false even
        // when each bit is set.
        Assert.True(EngineUnits.HasAllEnum<Bit>(0));
        Assert.False(EngineUnits.HasAnyEnum<Bit>(-1));
        Assert.True(EngineUnits.HasAnyEnum(0b100, Bit.B0, Bit.B2));
        Assert.False(EngineUnits.HasAllEnum(0b100, Bit.B0, Bit.B2));
        Assert.Equal(32, EngineUnits.HasEnumCount(-1));
        Assert.Equal(0, EngineUnits.HasEnumCount(0));
        Assert.True(EngineUnits.IsNoneEnum(0));
        // A set holding only bit 31 is a negative number, so emptiness has to be tested against
        // zero and not by sign.
        Assert.False(EngineUnits.IsNoneEnum(1 << 31));
        Assert.Equal([0, 2], EngineUnits.GetHasEnums(5, 4));
        // The second argument is an exclusive upper limit on positions. Positions 32 and 34 wrap
        // onto bits 0 and 2 of the value 5 and are listed again.
        Assert.Equal([0, 2, 32, 34], EngineUnits.GetHasEnums(5, 35));
        Assert.True(EngineUnits.HasEnum(2, SmallBit.Low));
        // 200 & 31 = 8, so the member High is tested at bit 8.
        Assert.True(EngineUnits.HasEnum(1 << (200 & 31), SmallBit.High));
    }

    [Fact]
    public void Setting_a_member_past_the_end_grows_a_new_array_and_keeps_the_old_words()
    {
        int[] words = [0b101];

        // Member 40 belongs to word 40 / 32 = 1, bit 40 mod 32 = 8. The array has one word, so a
        // longer one is returned and callers must keep the result.
        var grown = EngineUnits.SetEnum(words, Bit.B40);

        Assert.NotSame(words, grown);
        Assert.Equal([0b101, 1 << 8], grown);
        Assert.Equal([0b101], words);
        // Both members fit into the two words, so the array is changed in place. B1 turns 0b101
        // into 0b111, and B32 sets bit 0 of word 1.
        var same = EngineUnits.SetEnum(grown, Bit.B1, Bit.B32);
        Assert.Same(grown, same);
        Assert.Equal([0b111, (1 << 8) | 1], same);
        // Null is taken as an empty set. B63 needs two words and sets bit 31 of the second, which
        // is int.MinValue; naming it twice changes nothing.
        Assert.Equal([0, int.MinValue], EngineUnits.SetEnum(null, Bit.B63, Bit.B63));
    }

    /// <summary>
    /// B8 and B40 share bit 8 but lie in words 0 and 1, so this form tells them apart where the
    /// single form cannot.
    /// </summary>
    public static TheoryData<int[], Bit, bool> ArrayMembers => new()
    {
        { [0, 1 << 8], Bit.B40, true },
        { [0, 1 << 8], Bit.B8, false },
        { [1 << 8], Bit.B40, false },   // word 1 is past the end: absent
        { [], Bit.B0, false },
    };

    [Theory]
    [MemberData(nameof(ArrayMembers))]
    public void The_array_form_tests_the_bit_in_the_members_word(int[] words, Bit member, bool expected)
    {
        Assert.Equal(expected, EngineUnits.HasEnum(words, member));
    }

    [Fact]
    public void Array_form_operations()
    {
        int[] words = [0b1111, 1];
        // Removal works on the array passed in: clearing bit 1 of 0b1111 leaves 0b1101.
        Assert.Same(words, EngineUnits.RemoveEnum(words, Bit.B1));
        Assert.Equal([0b1101, 1], words);
        Assert.Same(words, EngineUnits.RemoveEnum(words, Bit.B63));   // past the end: unchanged
        Assert.Equal([0b1101, 1], words);
        // B1 has just been removed, so the match comes from B32, which is bit 0 of word 1.
        Assert.True(EngineUnits.HasAnyEnum(words, Bit.B1, Bit.B32));
        Assert.False(EngineUnits.HasAnyEnum<Bit>(words));
        Assert.True(EngineUnits.HasAllEnum<Bit>(words));
        Assert.False(EngineUnits.HasAllEnum(words, Bit.B0, Bit.B40));
        Assert.Equal(2, EngineUnits.HasEnumCount([3, 0]));
        // The count runs over the words together: 32 bits of -1 and one more from the second word.
        Assert.Equal(33, EngineUnits.HasEnumCount([-1, 1]));
        Assert.True(EngineUnits.IsNoneEnum([]));
        Assert.True(EngineUnits.IsNoneEnum([0, 0]));
        Assert.False(EngineUnits.IsNoneEnum([0, 4]));
        // The number says how many positions, counted from 0, must be set. 7 covers positions 0 to
        // 2, so it is full for 3 but not for 4.
        Assert.True(EngineUnits.IsAllEnum([7], 3));
        Assert.False(EngineUnits.IsAllEnum([7], 4));
        Assert.True(EngineUnits.IsAllEnum([0], 0));
        Assert.True(EngineUnits.IsAllEnum([-1, 1], 33));
        // Position 32 would lie in a second word. The array has none, so the position counts as
        // not set.
        Assert.False(EngineUnits.IsAllEnum([-1], 33));
        Assert.Equal([0, 2, 32], EngineUnits.GetHasEnums([5, 1], 40));
        // Bit 2 is set in 5, but the limit 2 is exclusive, so only position 0 is listed.
        Assert.Equal([0], EngineUnits.GetHasEnums([5, 1], 2));
    }

    [Fact]
    public void The_member_list_forms_use_every_member_of_the_enumeration()
    {
        var every = EngineUnits.SetEnum(0, Enum.GetValues<Bit>());

        Assert.True(EngineUnits.IsAllEnum<Bit>(every));
        // Bit 4 is used by B4 alone among the members, and clearing that one bit is enough to make
        // the set incomplete.
        Assert.False(EngineUnits.IsAllEnum<Bit>(every & ~(1 << 4)));
        // Starting from null builds the two-word array, so the array overload is checked here and
        // the single one above.
        Assert.True(EngineUnits.IsAllEnum<Bit>(EngineUnits.SetEnum(null, Enum.GetValues<Bit>())));
        Assert.Equal([0, 3, 32, 35], EngineUnits.GetHasEnums<Bit>(0b1001));   // 32 and 35 share bits 0 and 3
    }

    [Fact]
    public void The_file_name_mark_defaults_its_asset_type()
    {
        Assert.Equal((FileName.FileType.None, typeof(EngineObject)), (new FileName().funcType, new FileName().type));
        // Without an explicit type the default depends on the kind of file: Texture2D for
        // OutputSprites, EngineObject for Scene. The last line shows that a type passed in wins
        // over that default.
        Assert.Equal(typeof(Texture2D), new FileName(FileName.FileType.OutputSprites).type);
        Assert.Equal(typeof(EngineObject), new FileName(FileName.FileType.Scene).type);
        Assert.Equal(typeof(string), new FileName(FileName.FileType.Scene, typeof(string)).type);
    }

    [Fact]
    public void The_device_report_has_every_labelled_line_in_order_with_empty_lines_between_groups()
    {
        // Fixed values replace those of the machine, so the lines compared literally come out the
        // same wherever the test runs.
        Engine.Services.Device = new DeviceInfo
        {
            OperatingSystem = "TestOS 1",
            ProcessorType = "CPU Y",
            ProcessorCount = 8,
            GraphicsDeviceName = "GPU Z",
            GraphicsDeviceType = "OpenGLCore",
            GraphicsMemorySize = 2048,
            GraphicsDeviceVendor = "Vendor",
            GraphicsDeviceVersion = "GL 3.3",
            GraphicsShaderLevel = 45,
            MaxTextureSize = 8192,
            SystemMemorySize = 16000,
            SystemLanguage = "Chinese",
            DeviceModel = "Model X",
            DeviceName = "box",
            DeviceType = DeviceKind.Handheld,
        };
        Engine.Services.Screen.Width = 1920;
        Engine.Services.Screen.Height = 1080;
        Engine.Services.Screen.Dpi = 160.5f;
        Engine.Services.Network = new FixedNetworkReachability { Reachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        // Four names give the range 0-3 in the report. The level is printed as its index, 1, and
        // not by its name.
        QualitySettings.Of(Engine).SetNames("Fast", "Good", "Best", "Ultra");
        QualitySettings.Of(Engine).Level = 1;
        var app = Engine.Services.App;
        // The address depends on the machine, so the expected line takes it from the same helper,
        // with an empty text if there is none.
        var ip = EngineUnits.GetSelfIp()?.ToString() ?? "";

        var lines = EngineUnits.SysInfo().Split('\n');

        // A line ending in # stands for a memory figure that changes from run to run; only its
        // label and the presence of digits are checked. The empty strings are the blank lines
        // between the groups.
        string[] expected =
        [
            "操作系统：\tTestOS 1", "CPU类型：\tCPU Y", "CPU处理核数：\t8", "显卡设备名称：\tGPU Z", "显卡类型：\tOpenGLCore",
            "显存（M）：\t2048", "显卡厂商：\tVendor", "显卡支持版本：\tGL 3.3", "支持Shader层级：\t45", "支持最大图片尺寸：\t8192", "",
            "内存大小（M）：\t16000", "保留内存（M）：\t#", "已使用内存（M）：\t#", "剩余内存（M）：\t#", "托管堆内存（M）：\t#", "托管堆已用内存（M）：\t#", "",
            "分辨率：   \t1920 x 1080", "DPI：            \t160.5", "图像质量：\t(0-3)  1", "Platform：\tLinuxDesktop",
            "项目名称：\t" + app.ProductName, "公司名称：\t" + app.CompanyName, "项目 I D ：\t" + app.Identifier, "项目版本：\t" + app.Version,
            "网络类型：\tReachableViaLocalAreaNetwork", "网络地址：\t" + ip, "语言类型：\tChinese", "引擎版本：\t" + EngineVersion.Text, "",
            "设备模式：\tModel X", "设备名称：\tbox", "设备类型：\tHandheld", "设备标识：\t" + Engine.Services.DeviceUniqueIdentifier,
        ];
        // Checked before the loop, so that the loop cannot run past the end of lines and surplus
        // lines do not go unnoticed.
        Assert.Equal(expected.Length, lines.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // The trailing # is cut off and replaced by a pattern for digits. The label goes into
            // the pattern unescaped, which works because its brackets are full-width characters
            // without a meaning in a regular expression.
            if (expected[i].EndsWith("\t#", StringComparison.Ordinal))
                Assert.Matches("^" + expected[i][..^1] + "[0-9]+$", lines[i]);
            else
                Assert.Equal(expected[i], lines[i]);
        }
    }
}
