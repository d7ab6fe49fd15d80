/*
 * Builds the scene wholly in code, from the camera down to the last dropdown option. Build runs
 * once, top to bottom: a camera, then world-space pieces on the z = 0 plane, then a canvas holding
 * two controls. Most pieces come from a factory that returns a finished object, which is then
 * placed and has a component looked up for its remaining settings. Nothing is kept or returned, so
 * the created objects live on only through the engine.
 */
using System.Numerics;
using Nestling.Engine;
using Vexa;

namespace Nestling.App;

/// <summary>
/// The framework toolbox's drawing pieces in one view (<c>--scene Toolbox</c>): two quad meshes (one
/// turned), world text, and a canvas with a default input field and a dropdown.
/// </summary>
public static class ToolboxScene
{
    public const string Name = "Toolbox";

    public static readonly Color Background = new(0.1f, 0.12f, 0.2f);
    public static readonly Color QuadColor = new(1f, 0.55f, 0.1f);
    public static readonly Color TurnedColor = new(0.2f, 0.8f, 0.3f);

    public static void Build(World world)
    {
        _ = world;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Background;

        // One white pixel serves both quads; only the colour given to each Material tells them
        // apart.
        var white = new Texture2D(1, 1, [255, 255, 255, 255], "white quad");
        var quad = VUtil.CreateQuad("Quad", 3, 2, new Material(white, QuadColor));
        quad.Transform.Position = new Vector3(-4, 1.5f, 0);
        var turned = VUtil.CreateQuad("Turned Quad", 2, 2, new Material(white, TurnedColor));
        turned.Transform.Position = new Vector3(0, 1.5f, 0);
        // A quarter of pi is 45 degrees about z, so the square stands on a corner.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

        var text = VUtil.MakeTextMesh("둥지 Nestling", new Vector3(4, 1.5f, 0), Color.White);
        var mesh = text.GetComponent<TextMesh>()!;
        mesh.CharacterSize = 0.6f;
        mesh.Anchor = TextAnchor.MiddleCenter;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var canvasRect = RectTransform.Of(canvas.GameObject);
        var field = VUtil.MakeDefaultInputField(null, canvasRect);
        field.Name = "Input";
        var fieldRect = RectTransform.Of(field);
        fieldRect.SizeDelta = new Vector2(400, 60);
        fieldRect.AnchoredPosition = new Vector2(-300, -250);
        var input = field.GetComponent<InputField>()!;
        input.Text = "학생 이름";
        input.TextComponent!.FontSize = 32;

        // The field was handed the canvas when made; the dropdown is made without a parent and is
        // attached by hand below.
        var dropdown = DefaultControls.CreateDropdown(default);
        dropdown.Name = "Dropdown";
        dropdown.Transform.SetParent(canvas.Transform, false);
        var dropRect = RectTransform.Of(dropdown);
        dropRect.SizeDelta = new Vector2(400, 60);
        dropRect.AnchoredPosition = new Vector2(300, -250);
        var d = dropdown.GetComponent<Dropdown>()!;
        d.ClearOptions();
        d.AddOptions(["플라스틱", "유리", "철", "나무"]);
        d.CaptionText!.FontSize = 32;
        // The index counts from zero, so 1 picks the second option, 유리. It is set after the
        // options are in place, so that it refers to one of them.
        d.Value = 1;
    }
}
