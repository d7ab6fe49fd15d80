using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.editor;

/// <summary>The game started headless in its level editor, the way --scene LevelEditor starts it, driven by the pointer.</summary>
public sealed class EditorRun : IDisposable
{
    public EditorRun()
    {
        NeStartup.ResetRunState();
        Host = new HeadlessHost(1f / 60f);
        Host.World.Resources = TestContent.GameStore;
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

    public void Dispose() => Host.Dispose();
}
