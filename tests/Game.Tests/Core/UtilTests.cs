/*
 * Runs the two helper classes Util and Utils side by side, pinning where they agree and where they
 * differ, above all on text that cannot be read. Further tests cover building and parenting
 * objects, label text, scaling to the screen, random numbers, e-mail addresses and a connection
 * check. The scaling helpers are given no scene or viewport, so those tests first set the viewport
 * on the camera of the scene built for the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Core.Util;
using Engine;

namespace Game.Tests.CoreChecks;

public sealed class UtilTests
{
    /// <summary>
    /// Built anew for each test case, as the test framework makes a new object of this class each
    /// time. A changed viewport or added objects therefore stay within one case.
    /// </summary>
    private readonly Scene _scene = GameScene.Build(new GameOptions { Seed = 3 });

    /// <summary>
    /// The fallback 1 cannot be told apart from a real "1". Values beyond the range of int fall
    /// back too: 2147483647 is read, while 2147483648 gives 1.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 12 ", 12)]
    [InlineData("\t-7\r\n", -7)]
    [InlineData("+5", 5)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("", 1)]
    [InlineData("a", 1)]
    [InlineData("2147483648", 1)]
    [InlineData("1.5", 1)]
    [InlineData("1 2", 1)]
    [InlineData("1,000", 1)]
    [InlineData("\u00A012", 1)] // a no-break space is not white space of the integer form, and nothing trims it
    public void Util_GetInt_gives_1_for_text_that_is_no_integer(string text, int expected) =>
        Assert.Equal(expected, Util.GetInt(text));

    /// <summary>
    /// The fallback here is 0, not 1. Trim removes a no-break space, so text that Util.GetInt turns
    /// into 1 is read here as 12.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("\u00A012\u00A0", 12)] // trimmed first
    [InlineData(" -3 ", -3)]
    [InlineData("", 0)]
    [InlineData("x", 0)]
    [InlineData("2147483648", 0)]
    public void Utils_GetInt_trims_and_gives_0_for_text_that_is_no_integer(string text, int expected) =>
        Assert.Equal(expected, Utils.GetInt(text));

    /// <summary>
    /// Both versions trim first, so a leading no-break space does not matter. A number outside the
    /// range of int counts as no integer, and so does "12.0".
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("\u00A0-12 ", true)]
    [InlineData("12.0", false)]
    [InlineData("", false)]
    [InlineData("99999999999", false)]
    public void IsInt_of_both_classes_tells_whether_the_trimmed_text_is_an_integer(string text, bool expected)
    {
        Assert.Equal(expected, Util.IsInt(text));
        Assert.Equal(expected, Utils.IsInt(text));
    }

    public static TheoryData<string, double> GoodFloats() => new()
    {
        { "1.5", 1.5 },
        { " -2.25e1 ", -22.5 },
        { "+3E-2", 0.03 },
        { "1,000.5", 1000.5 },
        { "1,234,567", 1234567 },
        { ".5", 0.5 },
        { "3.", 3 },
        { "7.06", 7.06 },
        { "\u00A00.9", 0.9 },
    };

    /// <summary>
    /// NaN and the infinities are refused although .NET's own parsers can read them. Commas are
    /// accepted only between digits: "1,000.5" is good, while "1," and ",5" are not.
    /// </summary>
    public static TheoryData<string> BadFloats() => new() { "", "   ", "a", "NaN", "Infinity", "-Infinity", "1,", ",5", "1e", "1.2.3", "0x10", "1-" };

    [Theory]
    [MemberData(nameof(GoodFloats))]
    public void Float_and_double_parsers_read_the_number_forms(string text, double expected)
    {
        // The expected value is rounded to float first, since 0.03 as a float differs from 0.03 as
        // a double. The doubles are compared to 12 decimal places.
        Assert.Equal((float)expected, Util.GetFloat(text));
        Assert.Equal((float)expected, Utils.GetFloat(text));
        Assert.Equal(expected, Util.GetDouble(text), 12);
        Assert.Equal(expected, Utils.GetDouble(text), 12);
        Assert.True(Util.IsFloat(text));
        Assert.True(Utils.IsFloat(text));
        Assert.True(Util.IsDouble(text));
        Assert.True(Utils.IsDouble(text));
    }

    [Theory]
    [MemberData(nameof(BadFloats))]
    public void Unreadable_float_text_throws_in_Util_and_reads_as_0_in_Utils(string text)
    {
        // Util throws here, though its GetInt falls back to 1, so a caller of Util has to check
        // with IsFloat or IsDouble first, or catch the exception. Utils gives 0, which looks the
        // same as a real zero.
        Assert.Throws<FormatException>(() => Util.GetFloat(text));
        Assert.Throws<FormatException>(() => Util.GetDouble(text));
        Assert.Equal(0f, Utils.GetFloat(text));
        Assert.Equal(0d, Utils.GetDouble(text));
        Assert.False(Util.IsFloat(text));
        Assert.False(Utils.IsFloat(text));
        Assert.False(Util.IsDouble(text));
        Assert.False(Utils.IsDouble(text));
    }

    /// <summary>
    /// The first row is the largest long and the third is one more. That one must give
    /// FormatException as well, not the OverflowException that long.Parse throws.
    /// </summary>
    [Theory]
    [InlineData(" 9223372036854775807 ", true)]
    [InlineData("-42", true)]
    [InlineData("9223372036854775808", false)]
    [InlineData("1.0", false)]
    [InlineData("", false)]
    public void GetLong_reads_64_bit_integers_and_throws_otherwise(string text, bool readable)
    {
        Assert.Equal(readable, Util.IsLong(text));
        if (readable) Assert.Equal(long.Parse(text.Trim()), Util.GetLong(text));
        else Assert.Throws<FormatException>(() => Util.GetLong(text));
    }

    /// <summary>
    /// The result is the value itself, not whether the text is a truth value: "False" and "yes"
    /// both give false.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("true", true)]
    [InlineData("True\n", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void IsBool_of_both_classes_returns_the_value_read(string text, bool expected)
    {
        Assert.Equal(expected, Util.IsBool(text));
        Assert.Equal(expected, Utils.IsBool(text));
    }

    [Fact]
    public void CreateObjectFromPrefab_builds_the_template_at_the_point_unrotated()
    {
        var template = new Template("Thing", o => o.AddComponent<SpriteRenderer>());
        // One template is used by both classes, and each call must build an object of its own.
        var made = new[] { Util.CreateObjectFromPrefab(template, 1.5f, -2f), Utils.CreateObjectFromPrefab(template, 1.5f, -2f) };
        foreach (var o in made)
        {
            Assert.Equal("Thing", o.Name);
            Assert.NotNull(o.GetComponent<SpriteRenderer>());
            Assert.Equal(new Vector3(1.5f, -2f, 0f), o.Transform.Position);
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        }
        Assert.NotSame(made[0], made[1]);
    }

    [Fact]
    public void Parent_keeps_the_child_where_it_was_on_the_screen()
    {
        foreach (Action<SceneObject, SceneObject> parent in new Action<SceneObject, SceneObject>[] { Util.Parent, Utils.Parent })
        {
            var p = _scene.CreateEmpty("P");
            p.Transform.Position = new Vector3(2f, 3f, 0f);
            // The half turn makes a plain attachment visible. If the child kept (2, 2.6) as its
            // local position, it would land at x = 2 - 2 = 0 and y = 3 + 2.6 = 5.6, turned around
            // with its parent.
            p.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            var c = _scene.CreateEmpty("C");
            c.Transform.Position = new Vector3(2f, 2.6f, 0f);
            parent(p, c);
            Assert.Same(p.Transform, c.Transform.Parent);
            Assert.Equal(2f, c.Transform.Position.X, 4);
            Assert.Equal(2.6f, c.Transform.Position.Y, 4);
            Assert.Equal(0f, c.Transform.EulerAngles.Y, 3);
        }
    }

    [Fact]
    public void GetLastChild_follows_first_children_to_the_end_of_the_run()
    {
        var a = _scene.CreateEmpty("A");
        // An object without children is its own last child, so the result is not null.
        Assert.Same(a, Util.GetLastChild(a));
        // B has to be made before Side, because the walk takes the first child at each level: A,
        // then B, then C.
        var b = _scene.CreateEmpty("B", a);
        var c = _scene.CreateEmpty("C", b);
        _scene.CreateEmpty("Side", a); // a second child is never followed
        Assert.Same(c, Util.GetLastChild(a));
        Assert.Same(c, Util.GetLastChild(b));
    }

    [Fact]
    public void SetText_sets_a_plain_label_and_a_buttons_first_child()
    {
        var plain = _scene.Ui.CreateElement("Title");
        var title = plain.AddComponent<Label>();
        Utils.SetText(plain, "Exit?");
        Assert.Equal("Exit?", title.Text);

        var button = _scene.Ui.CreateElement("Yes");
        // The Button component decides where the text goes: to the label of the first child,
        // leaving the label on the button's own object as it was.
        button.AddComponent<Button>();
        var own = button.AddComponent<Label>();
        own.Text = "own";
        var caption = _scene.Ui.CreateElement("Caption", button).AddComponent<Label>();
        Utils.SetText(button, "Yes");
        Assert.Equal("Yes", caption.Text);
        Assert.Equal("own", own.Text);
        Assert.NotNull(button.GetComponent<Button>());
    }

    [Fact]
    public void Resizing_scales_from_the_800_by_480_design_to_the_viewport()
    {
        // Twice the design size in both directions, so a width of 100 becomes 200 and a height of
        // 10 becomes 20.
        _scene.Camera.Viewport = new RectF(0, 0, 1600, 960);
        var lines = new List<string>();
        var sink = Log.Sink;
        // Collects lines only around Util.ResizeWidth, whose log line is checked exactly. The
        // finally block puts the sink back even if the assertion fails.
        Log.Sink = lines.Add;
        try
        {
            Assert.Equal(200f, Util.ResizeWidth(100f));
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Equal(new[] { "width : 100, w : 200" }, lines);
        Assert.Equal(200f, Utils.ResizeWidth(100f));
        Assert.Equal(20f, Util.ResizeHeight(10f));
        Assert.Equal(20f, Utils.ResizeHeight(10f));
        Assert.Equal(2.5f, Util.ConvertToUnit(250f));
    }

    /// <summary>
    /// The results fit a size of 14 times the whole number of 1600s in the width: 3199 still gives
    /// 14 and 3200 gives 28. Below 1600 the factor is 0, and so is the font size.
    /// </summary>
    [Theory]
    [InlineData(1599, 0)]
    [InlineData(1600, 14)]
    [InlineData(3199, 14)]
    [InlineData(3200, 28)]
    public void SetReSizeFont_multiplies_by_whole_steps_only(float screenWidth, int expected)
    {
        _scene.Camera.Viewport = new RectF(0, 0, screenWidth, screenWidth / 1.6f);
        var a = _scene.CreateEmpty("T1").AddComponent<LegacyText>();
        var b = _scene.CreateEmpty("T2").AddComponent<LegacyText>();
        // Each helper overwrites the size it reads, so the two classes need separate labels that
        // start from the same 14.
        a.fontSize = b.fontSize = 14;
        Util.SetReSizeFont(a);
        Utils.SetReSizeFont(b);
        Assert.Equal(expected, a.fontSize);
        Assert.Equal(expected, b.fontSize);
    }

    [Fact]
    public void Random_includes_both_ends()
    {
        var seen = new HashSet<int>();
        // With an even draw, the chance that 300 tries miss any of the six values is about 1 in
        // 10^23, so a missing end means a wrong range. A 0 or a 7 would fail the comparison as
        // well.
        for (int i = 0; i < 300; i++) seen.Add(Utils.Random(1, 6));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, seen.OrderBy(x => x));
    }

    /// <summary>
    /// The rows bound the last label: "co" and "info" pass, but one letter or five do not. A number
    /// of four digits fails in a dotted address. The row ending in a newline matters because $ in a
    /// .NET pattern also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last+tag@mail.example.info", true)]
    [InlineData("o'neil@host.co", true)]
    [InlineData("người@ví-dụ.vn", true)] // \w takes letters of any script in the local part and domain labels
    [InlineData("a@192.168.0.1", true)]
    [InlineData("a@example.c", false)]
    [InlineData("a@example.museu", false)]
    [InlineData("a@example.com\n", false)]
    [InlineData("a..b@example.com", false)]
    [InlineData(".a@example.com", false)]
    [InlineData("a@1234.1.1.1", false)]
    [InlineData("no-at-sign.com", false)]
    [InlineData("", false)]
    public void IsValidEmail_accepts_only_whole_addresses(string email, bool valid) =>
        Assert.Equal(valid, Utils.IsValidEmail(email));

    [Fact]
    public void IsConnection_is_false_when_nothing_answers()
    {
        // Port 0 lets the system pick a free port. The number has to be read while the listener
        // runs; once it is stopped nothing listens there, so the request fails without needing an
        // outside network.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Assert.False(Utils.IsConnection($"http://127.0.0.1:{port}/"));
    }
}
