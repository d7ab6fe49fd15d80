using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// Shows a card's face while the card's front points at the player and its back once it has turned past
/// a quarter turn about the vertical axis, so a card turned 180 degrees lies face down.
/// </summary>
public sealed class CardFace : Component
{
    public Sprite? face;
    public Sprite? back;
    private Image? _image;

    public bool ShowsFace { get; private set; } = true;

    protected override void LateUpdate()
    {
        _image ??= GetComponent<Image>();
        if (_image is null) return;
        // the front's normal after the rotation: toward the viewer (negative z) shows the face
        var normal = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        ShowsFace = normal.Z <= 0;
        var want = ShowsFace ? face : back;
        if (want is not null && _image.Sprite != want) _image.Sprite = want;
    }
}
