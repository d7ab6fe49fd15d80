using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>The machine, trigger and gem templates load with all their pictures and run without a complaint.</summary>
[Collection("nestling")]
public sealed class MapObjectTemplateTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Machines", "Triggers", "Items" })
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.Store.Root, "04. MapObjects", folder), "*.json"))
            data.Add($"04. MapObjects/{folder}/{Path.GetFileNameWithoutExtension(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_builds_with_its_pictures_and_runs_quietly(string path)
    {
        var problems = new List<string>();
        void Collect(LogLevel level, string message) { if (level != LogLevel.Info) problems.Add(message); }
        EngineLog.MessageLogged += Collect;
        try
        {
            using var scene = new SimulationScene();
            var copy = SimulationScene.Spawn(path, Vector2.Zero);
            foreach (var renderer in copy.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                Assert.True(renderer.Sprite is not null, $"{path}: {renderer.Name} has no picture");
            foreach (var switchable in copy.GetComponentsInChildren<ISwitchable>()) switchable.SwitchOn();
            scene.StepSeconds(2.5f);
        }
        finally { EngineLog.MessageLogged -= Collect; }
        Assert.Empty(problems);
    }
}
