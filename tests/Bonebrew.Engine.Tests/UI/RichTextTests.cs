/*
 * Checks the rich text parser and the layout of the text component. Parsing turns a string into
 * runs, which point back into the source by start and length and carry the style; layout turns the
 * runs into positioned items and lines. Most tests go through `MakeText`, which has already
 * stepped a frame when it returns. The expected numbers rest on fixed metrics in which a character
 * is half the font size wide and the baseline lies 0.8 of the size below the line's top.
 */
using System.Numerics;
using System.Text;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

public sealed class RichTextTests : IDisposable
{
    private const string GoldIcon = "Resources_Icon_Gold";
    private readonly UIRig _rig = new();

    public RichTextTests()
    {
        // The atlas registry is static and outlives a test, so it is emptied before registering
        // and again on disposal.
        SpriteAtlases.Clear();
        var atlas = new SpriteAtlas("Resources_Atlas");
        // The region is 64 × 32, and this 2:1 shape is what makes the icon 64 wide when it is
        // drawn 32 high.
        atlas.Add(new Sprite(GoldIcon, new Texture2D(128, 64, "atlas"), new RectI(0, 0, 64, 32)));
        SpriteAtlases.Register(atlas);
    }

    public void Dispose()
    {
        _rig.Dispose();
        SpriteAtlases.Clear();
    }

    [Fact]
    public void InlineSpriteIsARunOfItsOwnAndIsMeasuredWithTheText()
    {
        var source = $"<size=48>25</size><sprite=\"Resources_Atlas\" name=\"{GoldIcon}\">";
        var text = MakeText(source, width: 500f, fontSize: 32f);

        var runs = text.Runs;
        Assert.Equal(2, runs.Count);
        // The run covers only the characters between the tags, and its font size of 48 overrides
        // the component's 32.
        Assert.Equal((TextRunKind.Text, "25", 48f), (runs[0].Kind, source.Substring(runs[0].Start, runs[0].Length), runs[0].FontSize));
        Assert.Equal(TextRunKind.Sprite, runs[1].Kind);
        Assert.Equal(GoldIcon, runs[1].Sprite?.Name);

        // "25" at 48: 2 × 24; the icon is as tall as the text's own size (32) and twice as wide.
        var layout = text.Layout;
        Assert.Equal(2, layout.Items.Count);
        Assert.Equal(48f + 64f, layout.Width, 3);
        Assert.Equal(48f, layout.Height, 3);
        var sprite = layout.Items[1];
        Assert.Equal(new Vector2(48f, 32f), new Vector2(sprite.Position.X, sprite.Size.Y));
        Assert.Equal(64f, sprite.Size.X, 3);

        // Both sit on one baseline: 0.8 × 48 below the top.
        Assert.Equal(38.4f, layout.Items[0].Position.Y, 3);
        // A text item's position is on the baseline while a sprite's is its top edge, so the icon
        // starts 0.8 × 32 = 25.6 above the baseline, at 12.8.
        Assert.Equal(38.4f - 25.6f, sprite.Position.Y, 3);
    }

    [Theory]
    [InlineData("<size=abc>hi")]
    [InlineData("<size=-3>hi")]
    [InlineData("<color=#zzzzzz>x</color>")]
    [InlineData("<color=red>x")]
    [InlineData("<foo>bar</foo>")]
    [InlineData("a < b > c")]
    [InlineData("<sprite=\"Resources_Atlas\">")]
    [InlineData("<sprite=\"Resources_Atlas\" name=\"Gold>")]
    [InlineData("<b")]
    [InlineData("<<b>>")]
    [InlineData("<>")]
    public void MalformedTagsShowAsText(string source)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(source, runs);
        var shown = new StringBuilder();
        foreach (var run in runs)
        {
            if (run.Kind == TextRunKind.Text)
            {
                shown.Append(source, run.Start, run.Length);
            }
        }

        // Two inputs do not come back whole. `<<b>>` contains a valid bold tag, so only the outer
        // brackets are shown, and a closing colour tag is swallowed even when its opening tag was
        // rejected.
        var expected = source == "<<b>>" ? "<>" : source.Replace("</color>", string.Empty, StringComparison.Ordinal);
        Assert.Equal(expected, shown.ToString());

        var text = MakeText(source, width: 100f, fontSize: 10f);
        Assert.NotEmpty(text.Layout.Items);
    }

    [Fact]
    public void StylesNestAndCloseInOrder()
    {
        var source = "a<color=#FF000080><b>b<i>c</i></b><voffset=5>d</voffset></color>e";
        var runs = new List<TextRun>();
        RichTextParser.Parse(source, runs);
        var seen = runs.Select(r => (source.Substring(r.Start, r.Length), r.HasColor, r.Bold, r.Italic, r.VOffset)).ToList();
        // `d` keeps the colour but has lost bold and italic, and `e` is plain again, so a closing
        // tag undoes its own style only. The alpha byte 80 in hex is 128, hence 128 / 255 below.
        Assert.Equal(
            [("a", false, false, false, 0f), ("b", true, true, false, 0f), ("c", true, true, true, 0f), ("d", true, false, false, 5f), ("e", false, false, false, 0f)],
            seen);
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), runs[1].Color);
    }

    /// <summary>
    /// The empty line in the third case counts as a line. The last case has no space to wrap at, so
    /// its twelve characters are split inside the word, seven and five.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", 2)]
    [InlineData("one<br>two<br/>three", 3)]
    [InlineData("one\n\nthree", 3)]
    [InlineData("aaa bbb ccc", 2)]
    [InlineData("aaaaaaaaaaaa", 2)]
    public void LinesBreakAtBreaksAndWrapAtSpaces(string source, int lines)
    {
        // Ten units a character: seven fit on a line.
        var text = MakeText(source, width: 75f, fontSize: 20f);
        Assert.True(lines == text.Layout.LineCount, $"`{source}` gave {text.Layout.LineCount} lines");
        Assert.True(text.Layout.Width <= 75f, $"`{source}` is {text.Layout.Width} wide");
    }

    [Fact]
    public void WrappedLinesDropTheSpaceAtTheBreakAndAlign()
    {
        var text = MakeText("aaa bbb ccc", width: 75f, fontSize: 20f);
        text.Alignment = TextAnchor.UpperRight;
        // Alignment was changed after the frame in `MakeText`, so the layout has to be rebuilt
        // before it is read.
        text.Rebuild();
        var items = text.Layout.Items;
        Assert.Equal(["aaa bbb", "ccc"], items.Select(i => text.Value.Substring(i.Start, i.Length)).ToArray());
        Assert.Equal(75f - 70f, items[0].Position.X, 3);
        Assert.Equal(75f - 30f, items[1].Position.X, 3);
        // The second baseline is one full line of 20 plus 0.8 × 20 = 16 into the next.
        Assert.Equal(20f + 16f, items[1].Position.Y, 3);
    }

    [Fact]
    public void ParsesOnceUntilTheStringChanges()
    {
        var text = MakeText("<b>12</b>", width: 100f, fontSize: 10f);
        var parses = text.ParseCount;
        // A new box size and font size call for a new layout, but the runs depend on the string
        // alone, so the parse count must not move.
        text.RectTransform.SizeDelta = new Vector2(50f, 20f);
        text.FontSize = 12f;
        _rig.Frame();
        Assert.Equal(parses, text.ParseCount);

        text.Value = "<b>13</b>";
        _rig.Frame();
        Assert.Equal(parses + 1, text.ParseCount);
    }

    [Fact]
    public void UnknownSpritesTakeNoRoomAndAreReportedOnce()
    {
        using var log = new LogCapture();
        var a = MakeText("1<sprite=\"Resources_Atlas\" name=\"Nope\">", width: 100f, fontSize: 10f);
        MakeText("2<sprite=\"Resources_Atlas\" name=\"Nope\">", width: 100f, fontSize: 10f);
        MakeText("3<sprite=\"Resources_Atlas\" name=\"\">", width: 100f, fontSize: 10f);
        // One character at size 10 is 5 wide, so the missing sprite adds nothing.
        Assert.Equal(5f, a.Layout.Width, 3);
        Assert.Equal(1, log.Count(LogKind.Warning, "`Nope`"));
        // Two texts ask for the same missing name and share one warning; the empty name in the
        // third logs nothing at all.
        Assert.Single(log.Messages);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        // The font size of 30 lies below the answer of 40, which shows that best fit may also grow
        // the text.
        var text = MakeText("abcd", width: 100f, fontSize: 30f, height: 40f);
        text.WordWrap = false;
        text.BestFit = true;
        text.MinSize = 10f;
        text.MaxSize = 80f;
        text.Rebuild();

        // Four characters at size s are 2s wide and s tall, so 40 is the largest that fits 100 × 40.
        Assert.Equal(40f, text.Layout.FontSize, 3);
        Assert.Equal(80f, text.Layout.Width, 3);
    }

    [Fact]
    public void CharacterSpacingIsInHundredthsOfTheSize()
    {
        var text = MakeText("abcd", width: 500f, fontSize: 50f);
        text.CharacterSpacing = -4f;
        text.Rebuild();
        // -4 hundredths of 50 is -2, taken from each 25-wide character including the last: 4 × 23
        // = 92.
        Assert.Equal(4f * (25f - 2f), text.Layout.Width, 3);
    }

    [Fact]
    public void TruncateKeepsOnlyTheLinesThatFit()
    {
        // Lines are 10 high, so two need 20 of the 25 available and a third would need 30.
        var text = MakeText("aa\nbb\ncc", width: 100f, fontSize: 10f, height: 25f);
        text.Overflow = TextOverflow.Truncate;
        text.Rebuild();
        Assert.Equal(2, text.Layout.LineCount);
    }

    /// <summary>
    /// Texts made in one test share the first canvas. Properties changed after the return need a
    /// `Rebuild` or another frame before the layout is read.
    /// </summary>
    private Text MakeText(string source, float width, float fontSize, float height = 200f)
    {
        var canvas = _rig.UI.Canvases.Count > 0 ? _rig.UI.Canvases[0] : _rig.MakeCanvas();
        var rect = UIRig.Box(canvas, "text", 0f, 0f, width, height);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = source;
        _rig.Frame();
        return text;
    }
}
