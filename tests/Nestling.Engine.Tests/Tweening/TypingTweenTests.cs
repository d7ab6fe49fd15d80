/*
 * Checks text that is typed out character by character, and the rich-text cutting that keeps its
 * markup whole. The tween tests pass Show as the writer, step the host in 0.1 s frames and look at
 * the last text or at the list of writes. The RichText tests need no frames: they cut strings
 * directly and compare with fixed results, or with StripTags and Balanced, which read the tags
 * through a regex of their own.
 */
using System.Text.RegularExpressions;

namespace Nestling.Engine.Tests.Tweening;

[Collection("engine")]
public sealed partial class TypingTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    /// <summary>
    /// Starts as a text that no tween here writes, so a missing write cannot pass for an empty one.
    /// </summary>
    private string _shown = "(unset)";
    private readonly List<string> _writes = new();

    public void Dispose() => _host.Dispose();

    private void Show(string s)
    {
        _shown = s;
        _writes.Add(s);
    }

    [Theory]
    [InlineData(1, "블")]
    [InlineData(3, "블록을")]
    [InlineData(5, "블록을 눌")]
    [InlineData(9, "블록을 눌러줘\n다")]
    [InlineData(10, "블록을 눌러줘\n다음")]
    public void Reveals_one_visible_character_per_share_of_the_duration(int frames, string expected)
    {
        // 10 visible characters over 1 s: one per 0.1 s frame; the space and the line break count too
        Tweens.Typing(Show, "블록을 눌러줘\n다음", 1f);
        _host.Step(frames);
        Assert.Equal(expected, _shown);
    }

    /// <summary>
    /// Four characters over 1 s need 0.25 s each, so many of the 12 frames bring nothing new.
    /// Distinct checks the order of the texts; the count of 5 shows that none was written twice.
    /// </summary>
    [Fact]
    public void Writes_only_when_a_character_appears()
    {
        Tweens.Typing(Show, "abcd", 1f);
        _host.Step(12);
        Assert.Equal(["", "a", "ab", "abc", "abcd"], _writes.Distinct());
        Assert.Equal(5, _writes.Count);
    }

    [Fact]
    public void Typing_at_a_speed_takes_length_over_speed()
    {
        // Tags take no time: 10 visible characters at 20 per second last 0.5 s. After 0.3 s, 0.3 *
        // 20 = 6 of them are shown.
        var tween = Tweens.TypingAtSpeed(Show, "<b>ab</b>cdefghij", 20f);
        Assert.Equal(0.5f, tween.Duration, 4);
        _host.Step(3);
        Assert.Equal("<b>ab</b>cdef", _shown);
    }

    [Fact]
    public void Completing_shows_the_whole_text_at_once()
    {
        const string line = "<color=#ff0000>빨간</color> 블록";
        var done = false;
        var tween = Tweens.Typing(Show, line, 1f).OnComplete(() => done = true);
        _host.Step(4); // 2 of 5 characters
        Assert.Equal("<color=#ff0000>빨간</color>", _shown);
        Tweens.CompleteAll();
        Assert.Equal(line, _shown);
        Assert.True(done);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The count covers visible characters, with an emoji as one. Open tags are closed innermost
    /// first, and names match without regard to case. A tag that follows the last shown character
    /// waits for the next one, unless it closes an open tag. A &lt;br&gt;, or a tag the text never
    /// closes, gets no closing tag, and a "&lt;" before a space is plain text.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>red</color> plain", 2, "<color=#ff0000>re</color>")]
    [InlineData("<color=#ff0000>red</color> plain", 3, "<color=#ff0000>red</color>")]
    [InlineData("<color=#ff0000>red</color> plain", 5, "<color=#ff0000>red</color> p")]
    [InlineData("<b><i>ab</i>c</b>d", 1, "<b><i>a</i></b>")]
    [InlineData("<b><i>ab</i>c</b>d", 3, "<b><i>ab</i>c</b>")]
    [InlineData("<b><i>ab</i>c</b>d", 4, "<b><i>ab</i>c</b>d")]
    [InlineData("<size=40>큰 <color=#00ff00ff>초록</color></size>", 3, "<size=40>큰 <color=#00ff00ff>초</color></size>")]
    [InlineData("x<br>y", 1, "x")]
    [InlineData("x<br>y", 2, "x<br>y")]
    [InlineData("a < b > c", 3, "a <")]
    [InlineData("<b>never closed", 3, "<b>nev")]
    [InlineData("stray</b> end", 5, "stray")]
    [InlineData("stray</b> end", 6, "stray</b> ")]
    [InlineData("<B>caps</b>!", 2, "<B>ca</b>")]
    [InlineData("😀<i>😀</i>", 2, "😀<i>😀</i>")]
    [InlineData("😀<i>😀</i>x", 1, "😀")]
    public void Cuts_never_split_tags_and_close_what_is_open(string text, int count, string expected)
        => Assert.Equal(expected, RichText.Prefix(text, count));

    [Theory]
    [InlineData("<color=#ff0000>잘 <b>했어</b></color>! <i>다음</i>으로 <size=30>가자</size>")]
    [InlineData("<b>a<i>b<color=red>c</color>d</i>e</b>f<b>g</b>")]
    public void Every_cut_is_balanced_and_shows_the_first_characters(string text)
    {
        var rich = new RichText(text);
        var visible = StripTags(text);
        // Length counts UTF-16 units, so texts added here must have no surrogate pairs. They also
        // need a closing tag for each opening one, or Balanced fails on the full cut.
        Assert.Equal(visible.Length, rich.VisibleLength);
        // Runs up to VisibleLength itself, so the empty cut and the whole text are checked too.
        for (int k = 0; k <= rich.VisibleLength; k++)
        {
            var cut = rich.Prefix(k);
            Assert.Equal(visible[..k], StripTags(cut));
            Assert.True(Balanced(cut), $"unbalanced at {k}: {cut}");
        }
    }

    /// <summary>
    /// A letter must follow "&lt;" or "&lt;/", so "a &lt; b" is not taken for a tag.
    /// </summary>
    [GeneratedRegex("</?[a-zA-Z][^<>]*>")]
    private static partial Regex Tag();

    private static string StripTags(string s) => Tag().Replace(s, "");

    /// <summary>
    /// Pushes each opening name and pops it at its closing tag:
    /// "&lt;b&gt;&lt;i&gt;a&lt;/b&gt;&lt;/i&gt;" fails at &lt;/b&gt;, because i is on top.
    /// </summary>
    private static bool Balanced(string s)
    {
        var open = new Stack<string>();
        foreach (Match m in Tag().Matches(s))
        {
            // Keeps only the leading letters, in lower case, so "<color=#ff0000>" pairs with
            // "</color>".
            var name = Regex.Match(m.Value, "^</?([a-zA-Z]+)").Groups[1].Value.ToLowerInvariant();
            if (!m.Value.StartsWith("</", StringComparison.Ordinal)) open.Push(name);
            else if (open.Count == 0 || open.Pop() != name) return false;
        }
        return open.Count == 0;
    }
}
