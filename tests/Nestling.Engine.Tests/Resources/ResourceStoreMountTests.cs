/*
 * Checks templates that are mounted in the resource store from text instead of being read from the
 * content folder. Each test mounts at the same path and follows what Load and Exists give as the
 * mount is replaced, broken or taken away.
 */
namespace Nestling.Engine.Tests.Store;

[Collection("engine")]
public sealed class ResourceStoreMountTests : IDisposable
{
    /// <summary>
    /// Resource paths carry no extension; the file on disk gets its .json added where it is
    /// written.
    /// </summary>
    private const string At = "02. Level/Custom/Level";
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void A_template_from_outside_the_folder_loads_by_its_path_and_mounting_again_replaces_what_was_cached()
    {
        // The part is a real file in the content folder, so the mounted template has something to
        // nest.
        _res.WriteText("04. MapObjects/Part.json", """{ "name": "Part", "transform": { "position": [1, 2] } }""");
        Assert.False(_res.Store.Exists(At));

        // The template is the text passed here; the last argument only has to turn up in error
        // messages, and no file is written there.
        _res.Store.MountTemplate(At, """{ "name": "Mine", "children": [ { "instance": "04. MapObjects/Part", "name": "P" } ] }""", "/home/teacher/mine.json");
        Assert.True(_res.Store.Exists(At));
        var first = _res.Store.Load<GameObject>(At);
        Assert.NotNull(first);
        Assert.Equal("Mine", first.Name);
        // its nested instances come from the content folder as a shipped template's do
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), first.Transform.Find("P")!.LocalPosition);
        // A second load gives the very same object, so there is a cached one for the next mount to
        // replace.
        Assert.Same(first, _res.Store.Load<GameObject>(At));

        _res.Store.MountTemplate(At, """{ "name": "Second" }""", "/home/teacher/second.json");
        Assert.Equal("Second", _res.Store.Load<GameObject>(At)!.Name);

        // a broken one loads nothing and names the file it came from
        _res.Store.MountTemplate(At, """{ "name": "Broken", """, "/home/teacher/broken.json");
        Assert.Null(_res.Store.Load<GameObject>(At));
        Assert.Contains(_res.Errors, e => e.Contains("/home/teacher/broken.json", StringComparison.Ordinal));

        // The broken template was still mounted although it did not load. With no file at this
        // path, nothing is left afterwards.
        Assert.True(_res.Store.Unmount(At));
        Assert.False(_res.Store.Exists(At));
    }

    [Fact]
    public void A_mounted_template_goes_before_a_file_at_the_same_path_and_the_file_is_found_again_once_it_is_taken_away()
    {
        _res.WriteText(At + ".json", """{ "name": "OnDisk" }""");
        _res.Store.MountTemplate(At, """{ "name": "Mounted" }""", "mounted.json");
        Assert.Equal("Mounted", _res.Store.Load<GameObject>(At)!.Name);
        _res.Store.Unmount(At);
        // The mounted object was loaded before, so this also shows that Unmount drops it from the
        // cache.
        Assert.Equal("OnDisk", _res.Store.Load<GameObject>(At)!.Name);
        Assert.Throws<ArgumentException>(() => _res.Store.MountTemplate("../outside", "{}", "x"));
    }
}
