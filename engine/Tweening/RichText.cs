using System.Text;

namespace Nestling.Engine;

/// <summary>
/// Rich text split into visible characters and tags (<c>&lt;color=#ff0000&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;/b&gt;</c>, ...),
/// so that a prefix of the visible characters can be shown without breaking a tag.
///
/// A tag is "&lt;", an optional "/", a name of letters, digits and '-', then anything up to "&gt;" without
/// another "&lt;". Anything else, "a &lt; b" for one, is visible text. An opening tag counts as open only when
/// a matching closing tag follows it; tags without one (&lt;br&gt;, &lt;sprite=1&gt;) are never closed for it.
/// </summary>
public sealed class RichText
{
    private enum Kind : byte { Visible, Open, Close, Other }

    private readonly struct Token(Kind kind, int start, int length, int pair)
    {
        public readonly Kind Kind = kind;
        public readonly int Start = start;
        public readonly int Length = length;
        /// <summary>For an opening tag: index of its closing tag, or -1.</summary>
        public readonly int Pair = pair;
    }

    private readonly Token[] _tokens;
    private readonly int[] _openStack;
    private readonly StringBuilder _builder;

    public RichText(string text)
    {
        Text = text ?? throw new ArgumentNullException(nameof(text));
        _tokens = Tokenize(text, out int visible);
        VisibleLength = visible;
        _openStack = new int[_tokens.Length];
        _builder = new StringBuilder(text.Length + 16);
    }

    public string Text { get; }

    /// <summary>Number of visible characters (a surrogate pair counts once).</summary>
    public int VisibleLength { get; }

    /// <summary>
    /// The text up to and including the <paramref name="visibleCount"/>-th visible character, with the tags
    /// opened before the cut and closed after it closed at the cut (innermost first).
    /// </summary>
    public string Prefix(int visibleCount)
    {
        if (visibleCount >= VisibleLength) return Text;
        if (visibleCount <= 0) return string.Empty;
        var sb = _builder.Clear();
        int depth = 0, shown = 0;
        for (int i = 0; i < _tokens.Length && shown < visibleCount; i++)
        {
            var tok = _tokens[i];
            sb.Append(Text, tok.Start, tok.Length);
            switch (tok.Kind)
            {
                case Kind.Visible: shown++; break;
                case Kind.Open when tok.Pair >= 0: _openStack[depth++] = i; break;
                case Kind.Close: depth = RemoveOpener(i, depth); break;
            }
        }
        for (int d = depth - 1; d >= 0; d--)
        {
            var closer = _tokens[_tokens[_openStack[d]].Pair];
            sb.Append(Text, closer.Start, closer.Length);
        }
        return sb.ToString();
    }

    /// <summary>Shorthand for a one-off cut.</summary>
    public static string Prefix(string text, int visibleCount) => new RichText(text).Prefix(visibleCount);

    private int RemoveOpener(int closeIndex, int depth)
    {
        for (int d = depth - 1; d >= 0; d--)
        {
            if (_tokens[_openStack[d]].Pair != closeIndex) continue;
            for (int k = d; k < depth - 1; k++) _openStack[k] = _openStack[k + 1];
            return depth - 1;
        }
        return depth;
    }

    private static Token[] Tokenize(string text, out int visible)
    {
        var tokens = new List<Token>(text.Length);
        var names = new List<string?>(text.Length);
        visible = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out bool closing, out string name))
            {
                tokens.Add(new Token(closing ? Kind.Close : Kind.Open, i, end - i + 1, -1));
                names.Add(name);
                i = end + 1;
                continue;
            }
            int len = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            tokens.Add(new Token(Kind.Visible, i, len, -1));
            names.Add(null);
            visible++;
            i += len;
        }

        // Pair each closing tag with the nearest unpaired opening tag of the same name before it.
        var open = new List<int>();
        for (int k = 0; k < tokens.Count; k++)
        {
            var tok = tokens[k];
            if (tok.Kind == Kind.Open) { open.Add(k); continue; }
            if (tok.Kind != Kind.Close) continue;
            int match = open.FindLastIndex(o => string.Equals(names[o], names[k], StringComparison.OrdinalIgnoreCase));
            if (match < 0) { tokens[k] = new Token(Kind.Other, tok.Start, tok.Length, -1); continue; }
            int opener = open[match];
            open.RemoveAt(match);
            tokens[opener] = new Token(Kind.Open, tokens[opener].Start, tokens[opener].Length, k);
        }
        return tokens.ToArray();
    }

    private static bool TryTag(string s, int at, out int end, out bool closing, out string name)
    {
        end = -1;
        name = "";
        int i = at + 1;
        closing = i < s.Length && s[i] == '/';
        if (closing) i++;
        int nameStart = i;
        if (i >= s.Length || !char.IsAsciiLetter(s[i])) return false;
        while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '-')) i++;
        name = s[nameStart..i];
        while (i < s.Length && s[i] != '>')
        {
            if (s[i] == '<') return false;
            if (closing && !char.IsWhiteSpace(s[i])) return false;
            i++;
        }
        if (i >= s.Length) return false;
        if (!closing && i > nameStart + name.Length && s[nameStart + name.Length] is not ('=' or ' ')) return false;
        end = i;
        return true;
    }
}
