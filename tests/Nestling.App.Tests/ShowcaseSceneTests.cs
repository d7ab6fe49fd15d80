using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>The showcase template builds headless without a complaint (the window test needs a display; this does not).</summary>
[Collection("app")]
public sealed class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_template_builds_every_part_and_logs_nothing()
    {
        // the engine's log is one for the process: no other scene may be built here while this one listens
        using var inProcess = InProcessScene.Enter();
        var problems = new List<string>();
        void Collect(LogLevel level, string message) { if (level != LogLevel.Info) problems.Add(message); }
        EngineLog.MessageLogged += Collect;
        try
        {
            using var host = new HeadlessHost();
            AppScene.Build(host.World, new AppOptions { Scene = AppScene.ShowcaseName });
            host.Step(5);
            Assert.Empty(problems);

            Assert.NotNull(GameObject.Find("Egg")?.GetComponent<SpriteRenderer>()?.Sprite);
            Assert.NotNull(GameObject.Find("Laser")?.GetComponent<LineRenderer>());
            Assert.True(GameObject.Find("Sparks")?.GetComponent<ParticleSystem>()?.ParticleCount > 0, "no particles after five frames");
            Assert.NotNull(GameObject.Find("Guide")?.GetComponent<Label>());
            Assert.Equal(InputContentType.Password, GameObject.Find("Password")?.GetComponent<InputField>()?.ContentType);
            Assert.NotNull(GameObject.Find("Row")?.GetComponent<HorizontalLayoutGroup>());

            // the chime plays at start, ends, and plays again when the button is clicked
            var chime = GameObject.Find("Showcase")!.GetComponent<AudioSource>()!;
            Assert.True(host.StepUntil(() => !chime.IsPlaying, 120), "the start chime did not end");
            var confetti = GameObject.Find("Confetti")!.GetComponent<ParticleSystem>()!;
            Assert.Equal(0, confetti.ParticleCount);
            var button = GameObject.Find("PlayButton")!.GetComponent<RectTransform>()!.GetScreenRect();
            host.PointerDown(button.Center);
            host.Step();
            host.PointerUp(button.Center);
            host.Step();
            Assert.True(chime.IsPlaying, "clicking the button did not play the chime");
            // and something is seen too: a burst of confetti over the panel
            host.Step(5);
            Assert.True(confetti.ParticleCount > 10, $"{confetti.ParticleCount} confetti after the click");
            // every part shown has its Korean caption, and the page its title
            foreach (var caption in new[] { "Title", "Subtitle", "Caption Layers", "Caption Sparks", "Caption Laser", "Caption Panel" })
                Assert.Matches("[가-힣]", GameObject.Find(caption)?.GetComponent<Label>()?.Text ?? "");
            Assert.Empty(problems);
        }
        finally
        {
            EngineLog.MessageLogged -= Collect;
        }
    }
}
