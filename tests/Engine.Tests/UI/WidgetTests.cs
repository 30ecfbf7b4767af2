/*
 * Covers the drawing side of the HUD: image fill and tint, the order in which canvases and their
 * children are drawn, and the splitting of label text into styled runs. Image and Label values are
 * set directly and read back through derived members such as EffectiveFill, PlainText and Runs.
 * Tests of draw order and allocation use a HudFixture, while the label parsing tests need no world
 * at all.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Fill_and_colour_round_trip_and_the_drawn_fill_stays_in_range(float fill, float drawn)
    {
        var hud = new HudFixture();
        var template = new SceneObject("Bar");
        var image = template.AddComponent<Image>();
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        image.FillAmount = fill;
        image.Color = colour;

        // FillAmount keeps the raw number, even 1.5 or -0.2, and the clone copies it as it stands;
        // limiting to 0..1 happens in EffectiveFill.
        var copy = hud.World.Clone(template, hud.Canvas.Transform).GetComponent<Image>()!;

        Assert.Equal((fill, colour), (image.FillAmount, image.Color));
        Assert.Equal((fill, colour), (copy.FillAmount, copy.Color));
        Assert.Equal(drawn, copy.EffectiveFill);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_and_skips_hidden_branches()
    {
        var hud = new HudFixture();
        var a = hud.Element("A", Vector2.Zero, Vector2.One);
        var a1 = hud.Element("A1", Vector2.Zero, Vector2.One, a.SceneObject);
        var hidden = hud.Element("Hidden", Vector2.Zero, Vector2.One, a.SceneObject);
        hud.Element("UnderHidden", Vector2.Zero, Vector2.One, hidden.SceneObject);
        hidden.SceneObject.SetActive(false);
        var plain = hud.Canvas.CreateChild("Plain");
        var b1 = hud.Element("B1", Vector2.Zero, Vector2.One, plain);
        // The overlay canvas is created before the backdrop, so their places at the end and start
        // of the list can come only from SortOrder, not from creation order.
        var top = hud.World.CreateObject("Overlay");
        top.AddComponent<HudCanvas>().SortOrder = 5;
        var c = hud.Element("C", Vector2.Zero, Vector2.One, top);
        var back = hud.World.CreateObject("Backdrop");
        back.AddComponent<HudCanvas>().SortOrder = -1;
        var d = hud.Element("D", Vector2.Zero, Vector2.One, back);

        var order = hud.Hud.GetDrawOrder();

        // Within a canvas, a parent comes before its children. Plain has no rectangle and is
        // missing from the list, yet its child B1 is still reached; Hidden takes UnderHidden out
        // with it.
        Assert.Equal(new[] { d, a, a1, b1, c }, order);
    }

    [Fact]
    public void Walking_the_draw_order_and_routing_a_held_pointer_allocate_nothing()
    {
        var hud = new HudFixture();
        var clicks = new List<string>();
        hud.FullScreenPanel();
        for (int i = 0; i < 20; i++)
        {
            hud.ButtonAt("B" + i, new Vector2(50 + i * 60, 100), new Vector2(50, 50), clicks);
            hud.Element("L" + i, new Vector2(50 + i * 60, 200), new Vector2(50, 20)).SceneObject.AddComponent<Label>().Text = "12";
        }
        void Frame()
        {
            // Feeding a press at the same point in each frame keeps the pointer down on the panel,
            // clear of the buttons, so routing is part of what is measured.
            hud.Input.FeedPointer(true, new Vector2(5, 5));
            hud.Step();
            var order = hud.Hud.GetDrawOrder();
            // Indexing avoids an enumerator, which could itself allocate and spoil the count.
            for (int i = 0; i < order.Count; i++)
            {
                var label = order[i].Label;
                if (label != null) _ = label.Runs.Count;
                _ = order[i].Image?.DrawColor;
            }
        }
        for (int f = 0; f < 3; f++) Frame(); // the first frames parse the labels and size the lists

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Over 100 frames, even a single small object made per frame or per label shows up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A null colour means the run sets none and takes the label's. Six hex digits get full alpha,
    /// FF0000 becoming FF0000FF; closing an inner colour returns to the outer one; an unknown tag
    /// or a lone &lt; stays as text.
    /// </summary>
    public static TheoryData<string, (string text, string? colour, bool bold)[]> RichTexts => new()
    {
        { "1234", new[] { ("1234", (string?)null, false) } },
        { "<color=#FF0000>99</color>K", new[] { ("99", (string?)"FF0000FF", false), ("K", null, false) } },
        { "<b>Lv.</b>3", new[] { ("Lv.", (string?)null, true), ("3", null, false) } },
        { "<color=#00FF0080>a<color=yellow>b</color>c</color>", new[] { ("a", (string?)"00FF0080", false), ("b", "FFEB04FF", false), ("c", "00FF0080", false) } },
        { "<size=30>x</size>", new[] { ("<size=30>x</size>", (string?)null, false) } },
        { "a < b", new[] { ("a < b", (string?)null, false) } },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void Rich_text_is_split_into_styled_runs(string text, (string text, string? colour, bool bold)[] expected)
    {
        var label = new SceneObject("L").AddComponent<Label>();
        label.Rich = true;
        label.Text = text;

        var runs = label.Runs.Select(r => (r.Text, r.HasColor ? Hex(r.Color) : null, r.Bold)).ToArray();

        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Plain_labels_keep_tags_as_text_and_runs_take_the_labels_opacity()
    {
        var label = new SceneObject("L").AddComponent<Label>();
        label.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.PlainText);

        label.Rich = true;
        label.Text = "<color=#FF0000>x</color>y";
        Assert.Equal("xy", label.PlainText);
        var fading = new Color(1, 1, 1, 0.25f);
        // A coloured run keeps its own red but takes the label's alpha, 0.25; a run without colour
        // resolves to the label's colour unchanged.
        Assert.Equal(new Color(1, 0, 0, 0.25f), label.Runs[0].Resolve(fading));
        Assert.Equal(fading, label.Runs[1].Resolve(fading));
    }

    [Fact]
    public void Runs_are_parsed_again_only_when_the_words_change()
    {
        var label = new SceneObject("L").AddComponent<Label>();
        label.Text = 120.ToString();
        var first = label.Runs[0].Text;

        label.Text = 120.ToString(); // a new string with the same words, as a counter written every frame
        // Same compares references, so equal text in a newly built string would not pass. The
        // change to 121 then shows that the kept runs are not stale.
        Assert.Same(first, label.Runs[0].Text);

        label.Text = "121";
        Assert.Equal("121", label.Runs[0].Text);
    }

    /// <summary>
    /// Writes a colour as RRGGBBAA for comparison. Channels are floats, so they are rounded rather
    /// than cut: 128 / 255 times 255 might land just under 128, and a plain cast would give 7F
    /// instead of 80.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
}
