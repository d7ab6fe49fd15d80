/*
 * Makes one case of each JSON file lying directly in the three folders, spawns it, switches on the
 * switchable components found and steps 2.5 seconds. A log message of any level but Info fails the
 * case.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>The machine, trigger and gem templates, switched on, run without a complaint (unknown animator
/// parameters, bad shapes, missing references all write warnings).</summary>
[Collection("nestling")]
public sealed class MapObjectTemplateTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Machines", "Triggers", "Items" })
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceStore.FindContentRoot()!, "04. MapObjects", folder), "*.json"))
            data.Add($"04. MapObjects/{folder}/{Path.GetFileNameWithoutExtension(file)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_switched_on_runs_quietly(string path)
    {
        var problems = new List<string>();
        void Collect(LogLevel level, string message) { if (level != LogLevel.Info) problems.Add(message); }
        EngineLog.MessageLogged += Collect;
        try
        {
            // Created after the handler is attached and disposed before the finally block removes
            // it, so complaints from set-up, spawning and tear-down count as well.
            using var scene = new SimulationScene();
            var copy = SimulationScene.Spawn(path, Vector2.Zero);
            foreach (var switchable in copy.GetComponentsInChildren<ISwitchable>()) switchable.SwitchOn();
            scene.StepSeconds(2.5f);
        }
        finally { EngineLog.MessageLogged -= Collect; }
        Assert.Empty(problems);
    }
}
