using System.Numerics;
using System.Text;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.editor;

[Collection("nestling")]
public sealed class NeLevelDocumentTests
{
    private static IEnumerable<(string Path, Vector3 Position, float Angle)> Tree(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var names = new List<string>();
            for (var at = t; at is not null && at != root.Transform; at = at.Parent) names.Insert(0, at.GameObject.Name);
            yield return (string.Join("/", names), Round(t.Position), MathF.Round(MathX.AngleZ(t.Rotation), 2));
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Every_course_level_opened_and_saved_builds_the_same_level()
    {
        NeStartup.ResetRunState();
        var store = TestContent.GameStore;
        var folder = Path.Combine(store.Root, "02. Level");
        var files = Directory.GetFiles(folder, "Level*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var original = TemplateLoader.Parse(text, file, store);
            var saved = NeLevelDocument.Parse(text, file).ToJson();
            Assert.Null(NeCustomLevel.Problem(saved, file, store));
            var again = TemplateLoader.Parse(saved, file, store);
            Assert.Equal(Tree(original).OrderBy(t => t.Path), Tree(again).OrderBy(t => t.Path));
            var a = original.GetComponent<NeStageGameLevel>()!;
            var b = again.GetComponent<NeStageGameLevel>()!;
            Assert.Equal(a.StageEggMaterials, b.StageEggMaterials);
            Assert.Equal(a.StagePhysicsObjects.Select(s => (s.MaterialType, s.ObjectScale, s.Count)), b.StagePhysicsObjects.Select(s => (s.MaterialType, s.ObjectScale, s.Count)));
            Assert.Equal(a.Setting.GameTime, b.Setting.GameTime);
        }
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"name\": \"x\", ", "not a template (line" },
        { "[1, 2]", "not a template (no object at the top)" },
        { """{ "name": "x" }""", "the root has no components" },
        { """{ "name": "x", "components": [ { "type": "NeStageTrigger" } ] }""", "the root has no NeStageGameLevel" },
        { """{ "name": "x", "components": [ { "type": "NeStageGameLevel" } ] }""", "UserPutObjRoot names no object" },
        { """{ "name": "x", "components": [ { "type": "NeStageGameLevel", "fields": { "UserPutObjRoot": { "ref": "Nowhere" } } } ] }""", "unresolved reference 'Nowhere'" },
        { """{ "name": "x", "components": [ { "type": "NeStageGameLevel", "fields": { "UserPutObjRoot": { "ref": "" } } } ], "children": [ { "instance": "04. MapObjects/Machines/Rocket" } ] }""", "04. MapObjects/Machines/Rocket" },
        { """{ "name": "x", "components": [ { "type": "NeStageGameLevel", "fields": { "UserPutObjRoot": { "ref": "" }, "StagePhysicsObjects": [ { "ObjectType": "Block", "MaterialType": "Magnet", "ObjectScale": "Long" } ] } } ] }""", "Block_Magnet_Long\", which does not exist" },
        { """{ "name": "x", "components": [ { "type": "Vexa.Nestling.NeStageGameLevel, Vexa.Nestling" } ] }""", "the root has no NeStageGameLevel" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_would_not_open_is_refused_with_what_is_wrong_and_where(string json, string expected)
    {
        NeStartup.ResetRunState();
        var problem = NeCustomLevel.Problem(json, "/tmp/teacher.json", TestContent.GameStore);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.StartsWith("/tmp/teacher.json", problem);
    }

    [Fact]
    public void An_oversized_file_is_refused_before_it_is_read_as_a_template()
    {
        var doc = NeLevelDocument.CreateNew("Big");
        var big = doc.ToJson().Replace("\"Big\"", "\"" + new string('x', NeCustomLevel.MaxFileBytes) + "\"");
        Assert.Contains("larger than", NeCustomLevel.Problem(big, "big.json", TestContent.GameStore));
        var file = Path.Combine(RunFolders.Make("nestling-editor-"), "big.json");
        File.WriteAllText(file, big, Encoding.UTF8);
        Assert.Contains("larger than", NeCustomLevel.ReadFile(file, TestContent.GameStore, out _));
    }

    [Fact]
    public void Removing_a_part_takes_the_switch_lines_to_it_and_keeps_the_rest_of_its_switch()
    {
        var text = File.ReadAllText(Path.Combine(TestContent.GameStore.Root, "02. Level", "Level03_04.json"));
        var doc = NeLevelDocument.Parse(text, "3-4");
        var switch1 = doc.Pieces.Single(p => p.Name == "Switch1");
        switch1.SetTargets("NeStageTrigger_Switch", ["Cannon", "Gate"]);
        doc.Lesson = doc.Lesson with { SwitchedOn = ["Gate", "Cannon"] };
        doc.Remove(doc.Pieces.Single(p => p.Name == "Gate"));
        Assert.Equal(["Cannon"], doc.Lesson.SwitchedOn);
        Assert.Equal(["Cannon"], switch1.Targets("NeStageTrigger_Switch"));
        Assert.Empty(doc.Pieces.Single(p => p.Name == "Switch2").Targets("NeStageTrigger_Switch"));
        // what the editor does not know stays as it was written
        Assert.Contains("\"BoxCollider2D\"", doc.ToJson());
        Assert.Equal("Gate", doc.FreeName("Gate"));
        Assert.Equal("Cannon2", doc.FreeName("Cannon"));
    }
}
