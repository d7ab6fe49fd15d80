/*
 * Checks how a DDUnitImage follows the unit it belongs to. The image starts as the unit's child,
 * moves to the canvasImages layer, spends a drag in canvasOnDrag and returns afterwards. Since it
 * is no longer under its unit, it has to copy position and size frame by frame, either at once or
 * eased by lerp. The tests step the host a set number of frames and compare the two on screen.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Kit;

[Collection("dragdrop")]
public sealed class UnitImageTests : IDisposable
{
    private readonly KitFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a unit with an image and runs ten frames so that both have settled. The image must be
    /// fetched before those frames, because afterwards it lies in the image layer and a search
    /// among the unit's children would miss it.
    /// </summary>
    private DDUnit UnitWithImage(out DDUnitImage image, out DDVessel home)
    {
        home = _f.Vessel("Home", 0, -200);
        var unit = _f.Unit(home.Transform, "mover", "card", image: true);
        unit.dragAnchor = DragAnchorItems.pivotPosition;
        image = unit.GetComponentInChildren<DDUnitImage>(true)!;
        _f.Host.Step(10);
        return unit;
    }

    [Fact]
    public void The_image_moves_to_the_image_layer_and_matches_its_unit()
    {
        var unit = UnitWithImage(out var image, out _);

        Assert.Same(image, unit.DdUnitImage);
        Assert.Equal(_f.Canvas.canvasImages, image.Transform.Parent);
        Assert.True(image.enableResize);
        Assert.Equal(KitFixture.At(unit), KitFixture.At(image));
        Assert.Equal(unit.RectTransform.SizeDelta, image.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_lerping_image_lags_behind_tilts_toward_the_motion_within_its_limit_and_catches_up()
    {
        var unit = UnitWithImage(out var image, out var home);
        image.translationFunction = TranslationFunctionItems.lerp;
        image.translationSpeed = 5;
        image.rotationFunction = RotationFunctionItems.lerp;
        image.rotationSpeed = 20;
        image.onDragAnimation = OnDragAnimationItems.rotateToPointer;
        image.rotateToPointerMaxAngle = 12;
        var from = KitFixture.At(unit);
        var to = KitFixture.Screen(400, 300);

        // Few steps and no frames after the last one: the image is looked at while it is still on
        // its way. With more frames it would catch up and the check for lagging would fail.
        _f.HoldDrag(from, to, steps: 6);

        Assert.Equal(_f.Canvas.canvasOnDrag, image.Transform.Parent);
        float unitGone = Vector2.Distance(from, KitFixture.At(unit));
        float imageGone = Vector2.Distance(from, KitFixture.At(image));
        Assert.True(imageGone > 0 && imageGone < unitGone, $"image moved {imageGone}, unit {unitGone}");
        // moving right and up: the image lies left and below its unit, so both tilts reach the limit
        Assert.Equal(12, image.x, 3);
        Assert.Equal(12, image.y, 3);
        Assert.NotEqual(Quaternion.Identity, image.Transform.Rotation);

        _f.Host.Step(120);
        Assert.True(Vector2.Distance(KitFixture.At(unit), KitFixture.At(image)) < 0.5f);
        Assert.Equal(0, image.x, 1);
        Assert.Equal(0, image.y, 1);

        // The pointer returns to the starting place before the release, so the unit goes home and
        // the image has to ease back there too.
        _f.Host.PointerMove(from);
        _f.Host.Step(3);
        _f.Host.PointerUp();
        _f.Host.Step(120);
        Assert.Equal(home.Transform, unit.Transform.Parent);
        Assert.Equal(_f.Canvas.canvasImages, image.Transform.Parent);
        Assert.True(Vector2.Distance(KitFixture.At(unit), KitFixture.At(image)) < 0.5f);
        // The dot product is the cosine of half the angle between the rotations, so above 0.9999
        // means less than about 1.7 degrees from upright.
        Assert.True(Quaternion.Dot(Quaternion.Identity, image.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// No translation function is set here, so the default has to place the image without lag, and
    /// one frame per pointer move leaves no time to catch up.
    /// </summary>
    [Fact]
    public void An_image_without_easing_is_on_its_unit_every_frame()
    {
        var unit = UnitWithImage(out var image, out _);
        var from = KitFixture.At(unit);
        _f.Host.PointerDown(from);
        _f.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            _f.Host.PointerMove(from + new Vector2(30 * i, 20 * i));
            _f.Host.Step();
            // the image follows in the frame after the unit moved (units move in the physics step)
            Assert.True(Vector2.Distance(KitFixture.At(unit), KitFixture.At(image)) < 0.01f, $"frame {i}");
        }
        _f.Host.PointerUp();
        _f.Host.Step();
    }

    [Fact]
    public void Sorting_puts_images_in_the_order_of_their_units()
    {
        var home = _f.Vessel("Home", 0, -200);
        var a = _f.Unit(home.Transform, "a", "card", image: true);
        var b = _f.Unit(home.Transform, "b", "card", image: true);
        // These frames let both images reach the image layer; before that they are not siblings
        // and have no order to compare.
        _f.Host.Step(3);
        // The units now stand as b, a while the images were made as a, b, so the sort has
        // something to change: the image of a must end up last in the layer.
        a.Transform.SetAsLastSibling();

        _f.Canvas.SortUnitImages(_f.Canvas.Transform);

        var layer = _f.Canvas.canvasImages!;
        Assert.True(b.DdUnitImage!.Transform.GetSiblingIndex() < a.DdUnitImage!.Transform.GetSiblingIndex());
        Assert.Equal(layer.ChildCount - 1, a.DdUnitImage.Transform.GetSiblingIndex());
    }
}
