using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The tutorial guide's portrait: it shows its talking picture and its quiet one in turn while a line is
/// being typed, and the quiet one otherwise.
/// </summary>
[TemplateComponent]
public class NeGuidePortrait : Component
{
    public Image? Picture;
    public Sprite? Idle;
    public Sprite? Talk;
    /// <summary>Seconds each picture stays while talking.</summary>
    public float FlapSeconds = 0.12f;

    private bool _talking;
    private float _flapTime;

    public bool IsTalking
    {
        get => _talking;
        set
        {
            if (_talking == value) return;
            _talking = value;
            _flapTime = 0f;
            Show(value ? Talk : Idle);
        }
    }

    protected override void Awake() => Picture ??= GetComponent<Image>();

    protected override void Update()
    {
        if (!_talking || !(FlapSeconds > 0f)) return;
        _flapTime += Time.DeltaTime;
        if (_flapTime < FlapSeconds) return;
        _flapTime %= FlapSeconds;
        Show(Picture?.Sprite == Talk ? Idle : Talk);
    }

    private void Show(Sprite? sprite)
    {
        if (Picture is not null && sprite is not null) Picture.Sprite = sprite;
    }
}
