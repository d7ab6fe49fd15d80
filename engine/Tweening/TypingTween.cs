namespace Nestling.Engine;

/// <summary>
/// Types a text out: the shown text grows by visible characters from empty to the full text, rich-text
/// tags are never cut and tags open at the cut are closed there. Completing shows the full text.
/// </summary>
public sealed class TypingTween : Tween
{
    private readonly Action<string> _set;
    private readonly RichText _text;
    private int _shown = -1;

    internal TypingTween(Action<string> set, string fullText, float duration)
        : base(duration, Ease.Linear)
    {
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _text = new RichText(fullText ?? throw new ArgumentNullException(nameof(fullText)));
    }

    public string FullText => _text.Text;
    public int VisibleLength => _text.VisibleLength;
    /// <summary>Visible characters shown now.</summary>
    public int ShownCount => Math.Max(0, _shown);

    private protected override void Render(int loop, float t)
    {
        int n = _text.VisibleLength;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        int count = t >= 1f && !backwards
            ? n
            : (int)MathF.Floor(Math.Clamp(EasedProgress(loop, t), 0f, 1f) * n + 1e-4f);
        count = Math.Clamp(count, 0, n);
        if (count == _shown) return; // the text only changes when a character appears
        _shown = count;
        _set(_text.Prefix(count));
    }
}
