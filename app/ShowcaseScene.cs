using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// What the app shows until the game's scenes exist, all from the template <see cref="TemplatePath"/>:
/// sprites on three sorting layers, a laser-like line, particles, and a panel with a Korean label, a
/// button and a password field in a layout group.
/// </summary>
public static class ShowcaseScene
{
    public const string TemplatePath = "00. Showcase/Showcase";

    public static void Build(World world)
    {
        // a missing or broken template has been reported by the store with its file and place
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is not null) EngineObject.Instantiate(template);
    }
}
