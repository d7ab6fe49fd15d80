/*
 * Builds one fixed scene in code, to be shown for as long as the scene runs. Build first makes the
 * camera, then the pieces that live in world coordinates, then a canvas whose children are placed
 * by anchored position in canvas units. Control goes straight down through Build, which hands the
 * seven text lines to Caption at the end, once the canvas they hang from exists.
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
        // The world pieces all stand at z = 0, so the camera is ten units away from their plane.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Background;

        // One opaque white pixel, shared by both quads, so that the colour seen comes from each
        // quad's material.
        var white = new Texture2D(1, 1, [255, 255, 255, 255], "white quad");
        var quad = VUtil.CreateQuad("Quad", 3, 2, new Material(white, QuadColor));
        quad.Transform.Position = new Vector3(-4, 1.5f, 0);
        var turned = VUtil.CreateQuad("Turned Quad", 2, 2, new Material(white, TurnedColor));
        turned.Transform.Position = new Vector3(0, 1.5f, 0);
        // A quarter of pi is 45 degrees, the angle the caption under this quad states; change both
        // together.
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
        input.Text = "";
        input.TextComponent!.FontSize = 32;
        // a hint, not a value: typing replaces it
        if (input.Placeholder is Label hint)
        {
            hint.Text = "학생 이름";
            hint.FontSize = 32;
        }

        var dropdown = DefaultControls.CreateDropdown(default);
        dropdown.Name = "Dropdown";
        dropdown.Transform.SetParent(canvas.Transform, false);
        var dropRect = RectTransform.Of(dropdown);
        dropRect.SizeDelta = new Vector2(400, 60);
        dropRect.AnchoredPosition = new Vector2(300, -250);
        var d = dropdown.GetComponent<Dropdown>()!;
        // Cleared first, so that the list holds just the four materials added next.
        d.ClearOptions();
        d.AddOptions(["플라스틱", "유리", "철", "나무"]);
        d.CaptionText!.FontSize = 32;
        // Set after the options are in, so that the index has an entry to point at: counted from
        // zero, 1 is the glass.
        d.Value = 1;

        Caption(canvas.Transform, "Title", "도구 상자", new Vector2(0, 470), 60);
        Caption(canvas.Transform, "Subtitle", "틀이 만들어 주는 그리기 조각과 입력 조각이에요", new Vector2(0, 405), 32);
        Caption(canvas.Transform, "Caption Quad", "사각형 메시: 색을 칠한 판", new Vector2(-400, -40), 30);
        Caption(canvas.Transform, "Caption Turned", "돌린 메시: 45도 돌렸어요", new Vector2(0, -40), 30);
        Caption(canvas.Transform, "Caption Text", "세상 속 글자: 카메라를 따라 그려져요", new Vector2(420, -40), 30);
        Caption(canvas.Transform, "Caption Input", "입력 칸: 눌러서 이름을 써 보세요", new Vector2(-300, -320), 30);
        Caption(canvas.Transform, "Caption Dropdown", "고르기 상자: 눌러서 재료를 골라 보세요", new Vector2(300, -320), 30);
    }

    /// <summary>
    /// Makes a centred label under the canvas. Sizes from 40 up get the wide box of a title: 60
    /// gives 1200 by 96, while 32 gives 700 by 51.2.
    /// </summary>
    private static void Caption(Transform canvas, string name, string text, Vector2 at, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas, false);
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(size >= 40 ? 1200 : 700, size * 1.6f);
        rt.AnchoredPosition = at;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.85f, 0.9f, 1f);
        // Keeps captions out of pointer hits, so they take no click from the input field or the
        // dropdown.
        label.RaycastTarget = false;
    }
}
