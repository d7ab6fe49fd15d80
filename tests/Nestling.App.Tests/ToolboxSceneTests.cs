/*
 * Builds the toolbox scene headless and drives it through simulated clicks and typing, stepping
 * the world after each so the controls have a frame to react before their state is read. One host
 * serves the whole run, so the dropdown is opened with the name field already filled.
 */
using System.Numerics;
using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>The toolbox's controls behave as finished samples: a hint that typing replaces, a list in the header's type size.</summary>
[Collection("app")]
public sealed class ToolboxSceneTests
{
    [Fact]
    public void The_name_field_hints_until_typed_into_and_the_dropdown_lists_in_its_header_size()
    {
        using var host = new HeadlessHost();
        ToolboxScene.Build(host.World);
        host.Step(3);

        var input = GameObject.Find("Input")!.GetComponent<InputField>()!;
        var hint = (Label)input.Placeholder!;
        Assert.Equal("", input.Text);
        Assert.Equal("학생 이름", hint.Text);
        Assert.True(hint.IsActiveAndEnabled);

        var field = RectTransform.Of(input.GameObject).GetScreenRect();
        // TypeText names no target, so the click must focus the field first.
        host.Click(field.Center);
        host.TypeText("민지");
        host.Step();
        Assert.Equal("민지", input.Text);
        Assert.False(hint.IsActiveAndEnabled);

        var dropdown = GameObject.Find("Dropdown")!.GetComponent<Dropdown>()!;
        host.Click(RectTransform.Of(dropdown.GameObject).GetScreenRect().Center);
        host.Step();
        var items = host.World.FindObjectsOfType<Label>().Where(l => l.GameObject.Name == "Item Label").ToList();
        // Checked before the Assert.All calls, which would pass on an empty list.
        Assert.Equal(4, items.Count);
        Assert.All(items, l => Assert.Equal(dropdown.CaptionText!.FontSize, l.FontSize));
        // each item tall enough for its text
        Assert.All(items, l => Assert.True(RectTransform.Of(l.GameObject).Rect.Height >= l.FontSize * 1.5f));

        // A missing object or label yields an empty string, which fails the match for one Hangul
        // syllable.
        foreach (var caption in new[] { "Title", "Subtitle", "Caption Quad", "Caption Turned", "Caption Text", "Caption Input", "Caption Dropdown" })
            Assert.Matches("[가-힣]", GameObject.Find(caption)?.GetComponent<Label>()?.Text ?? "");
    }
}
