using Nestling.Engine;

namespace Vexa.Nestling.Tests.shell;

/// <summary>
/// The cache is observed by swapping the resource store underneath it: a cached path answers from the
/// cache even when the store no longer holds it, a path that is not cached goes to the store.
/// </summary>
[Collection("nestling")]
public sealed class NeAssetManagerTests : IDisposable
{
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    private readonly HeadlessHost _host;
    private readonly string _full = Folder();
    private readonly string _empty = Folder();

    public NeAssetManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_full, "T"));
        File.WriteAllText(Path.Combine(_full, "T", "Block.json"), """{ "name": "Block" }""");
        File.WriteAllBytes(Path.Combine(_full, "T", "Pic.png"), Convert.FromBase64String(OnePixelPng));
        NeStartup.ResetRunState();
        _host = new HeadlessHost();
        Resources.Store = new ResourceStore(_full);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_full, true);
        Directory.Delete(_empty, true);
    }

    private static string Folder()
    {
        var d = Path.Combine(Path.GetTempPath(), "nestling-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_template_is_loaded_once_until_the_game_assets_are_cleared_while_sprites_stay()
    {
        var template = NeAssetManager.LoadAsset("T/Block");
        var sprite = NeAssetManager.LoadSprite("T/Pic");
        Assert.NotNull(template);
        Assert.NotNull(sprite);

        Resources.Store = new ResourceStore(_empty);
        Assert.Same(template, NeAssetManager.LoadAsset("T/Block"));

        NeAssetManager.ClearGameAssets();
        Assert.Null(NeAssetManager.LoadAsset("T/Block"));
        Assert.Same(sprite, NeAssetManager.LoadSprite("T/Pic"));
    }

    [Fact]
    public void A_path_that_holds_no_template_is_remembered_as_empty()
    {
        Assert.Null(NeAssetManager.LoadAsset("T/Pic"));    // a picture, not a template
        Assert.Null(NeAssetManager.LoadAsset("T/Nothing"));
        Assert.True(NeAssetManager.Assets.ContainsKey("T/Pic"));

        // even once the store holds templates there, the empty entries answer
        File.WriteAllText(Path.Combine(_full, "T", "Nothing.json"), """{ "name": "Nothing" }""");
        Resources.Store = new ResourceStore(_full);
        Assert.Null(NeAssetManager.LoadAsset("T/Nothing"));
    }
}
