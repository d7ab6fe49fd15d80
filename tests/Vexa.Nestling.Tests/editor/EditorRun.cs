using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.editor;

/// <summary>The game started headless in its level editor, the way --scene LevelEditor starts it, driven by the pointer.</summary>
public sealed class EditorRun : IDisposable
{
    /// <param name="beforeBuild">What the app sets up before it builds the scene (the school server, a link's key).</param>
    public EditorRun(Action? beforeBuild = null)
    {
        NeStartup.ResetRunState();
        Host = new HeadlessHost(1f / 60f);
        Host.World.Resources = TestContent.GameStore;
        beforeBuild?.Invoke();
        Assert.NotNull(NeStartup.Build(Host.World, NeScene_LevelEditor.SceneName));
        Assert.True(Host.StepUntilLoaded(() => NeScene_LevelEditor.Instance is { } e && e.GameObject.ActiveInHierarchy && Ui("Top_Save") is not null),
            "the editor did not show");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public NeScene_LevelEditor Editor
    {
        get
        {
            SynchronizationContext.SetSynchronizationContext(Host.World.MainThreadContext);
            return NeScene_LevelEditor.Instance ?? throw new InvalidOperationException("no editor");
        }
    }

    /// <summary>The editor's interface object of that name (a button, a label), or null.</summary>
    public GameObject? Ui(string name)
        => NeScene_LevelEditor.Instance?.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject).FirstOrDefault(g => g.Name == name);

    public string LabelOf(string name) => Ui(name)?.GetComponentInChildren<Label>()?.Text ?? throw new InvalidOperationException($"no label {name}");

    public static Vector2 ScreenCentre(GameObject ui) => RectTransform.Of(ui).GetScreenRect().Center;

    public void Click(string name)
    {
        var ui = Ui(name) ?? throw new InvalidOperationException($"no button {name} in the editor");
        Host.Click(ScreenCentre(ui));
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Host.PointerDown(from);
        Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / 8f));
            Host.Step();
        }
        Host.PointerUp(to);
        Host.Step();
    }

    /// <summary>A part taken from the palette button for that template and let go at a world point.</summary>
    public NeLevelPiece Place(string template, Vector2 at)
    {
        var button = Ui("Palette_" + template) ?? throw new InvalidOperationException($"no palette button for {template}");
        var layer = Editor.PiecesOf(Editor.Layer);
        int before = layer.Count;
        Drag(ScreenCentre(button), Host.WorldToScreen(at));
        Assert.Equal(before + 1, layer.Count);
        return layer[^1];
    }

    /// <summary>Turns a part with the pointer: grabbed at its far end along its length, carried round to the angle.</summary>
    public void Turn(NeLevelPiece piece, float angle, float reach = 1.4f)
    {
        float a = piece.Angle * MathF.PI / 180f, b = angle * MathF.PI / 180f;
        var centre = piece.Position;
        var from = centre + reach * new Vector2(MathF.Cos(a), MathF.Sin(a));
        Host.PointerDown(Host.WorldToScreen(from));
        Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            float t = a + (b - a) * i / 8f;
            Host.PointerMove(Host.WorldToScreen(centre + reach * new Vector2(MathF.Cos(t), MathF.Sin(t))));
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }

    public const string Ground = "04. MapObjects/Ground/Ground_";
    public const string Plank = "04. MapObjects/Blocks/Block_Wood_Long";

    /// <summary>
    /// A small level made with the pointer only: a hill the egg rolls off, a shelf, a hollow with the
    /// nest, a wall, two gems, and one wooden plank, in the inventory and as the answer, turned uphill
    /// below the hill's end so the egg rolls back into the nest.
    /// </summary>
    public string BuildSmallLevel(string file)
    {
        Click("Top_Grid"); // these places are finer than the grid
        Assert.False(Editor.Snap);

        var hill = Place(EditorRun.Ground + "4x1", new Vector2(-3.0f, 2.0f));
        Click("Side_Wider");
        Assert.Equal(EditorRun.Ground + "5x1", hill.Template);
        Turn(hill, -8, reach: 2.0f);
        var shelf = Place(EditorRun.Ground + "2x1", new Vector2(-2.5f, -2.0f));
        Click("Side_Wider");
        Turn(shelf, 3, reach: 1.2f);
        Place(EditorRun.Ground + "2x1", new Vector2(-4.8f, -3.05f));
        Place(EditorRun.Ground + "1x3", new Vector2(-6.3f, -2.0f));
        Place("04. MapObjects/Triggers/Nest", new Vector2(-4.8f, -2.3f));
        Place("04. MapObjects/Eggs/Egg_Plastic", new Vector2(-5.0f, 3.1f));
        Place("04. MapObjects/Items/BlueGem", new Vector2(1.2f, 0.8f));
        Place("04. MapObjects/Items/BlueGem", new Vector2(-2.5f, -1.2f));

        Click("Side_AddStack"); // a wooden long plank, the side panel's first choice
        Assert.Equal([new NeLevelDocument.Stack(ePhysicsObjectType.Block, ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, 1)], Editor.Document.Inventory);

        Click("Side_LayerAnswer");
        var answer = Place(EditorRun.Plank, new Vector2(0.8f, 0.0f));
        Turn(answer, 20, reach: 1.2f);
        Click("Side_Egg_Plastic");
        // the inventory holds one plank and the answer uses it: no more to place
        Assert.Equal(0, Editor.AnswerBlocksLeft(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long));

        var doc = Editor.Document;
        Assert.Equal(-8f, hill.Angle, 0.5f);
        Assert.Equal(3f, shelf.Angle, 0.5f);
        Assert.Equal(20f, answer.Angle, 0.5f);
        Assert.Equal(0.8f, answer.Position.X, 0.02f);
        Assert.Equal(ePhysicsMaterialType.Plastic, doc.AnswerEgg);

        Click("Top_File");
        Host.TypeText(file);
        Host.Step();
        Click("Top_Save");
        Assert.True(File.Exists(file), Editor.Status);
        return File.ReadAllText(file);
    }

    public void Dispose() => Host.Dispose();
}
