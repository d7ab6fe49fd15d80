/*
 * Exercises the resource store against real files: which asset a path and a requested type give,
 * how faults are reported, and what the cache keeps. Each test has its own ResourceFixture, writes
 * the files it needs, loads them through the store and then reads the result together with the
 * logged errors or warnings. Asynchronous loads also need a HeadlessHost, whose frames are stepped
 * by Pump, because trees are built on the main thread during a frame. Reference equality is used
 * throughout to show that loads share one cached asset.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nestling.Engine.Tests.Store;

[Collection("engine")]
public sealed class ResourceStoreTests : IDisposable
{
    private const string Icon = "01. Gui/Icons/Block_Wood_Long";
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// A null sidecar means no file is written, which shows the defaults: 100 pixels per unit, a
    /// centred pivot, no border. The last row shows that keys left out of a sidecar keep those
    /// defaults.
    /// </summary>
    public static TheoryData<string?, float, float, float, float, float, float, float> Sidecars => new()
    {
        // sidecar, pixels per unit, pivot x, y, border left, bottom, right, top
        { null, 100, 0.5f, 0.5f, 0, 0, 0, 0 },
        { """{ "pixelsPerUnit": 2, "pivot": [0, 1], "border": [1, 0, 2, 1] }""", 2, 0, 1, 1, 0, 2, 1 },
        { """{ "pivot": [0.25, 0] }""", 100, 0.25f, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sidecars))]
    public void Png_becomes_a_sprite_cut_by_its_sidecar(string? sidecar, float ppu, float px, float py, float bl, float bb, float br, float bt)
    {
        // Unequal sides make a swap of width and height, or of x and y, visible.
        _res.WritePng("01. Gui/Icons/Sample", 5, 3);
        if (sidecar is not null) _res.WriteText("01. Gui/Icons/Sample.sprite.json", sidecar);

        var sprite = _res.Store.Load<Sprite>("01. Gui/Icons/Sample");
        Assert.NotNull(sprite);
        Assert.Equal((5, 3), (sprite.Texture.Width, sprite.Texture.Height));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
            {
                var (r, g, b, a) = ResourceFixture.PixelAt(x, y);
                Assert.Equal(Color.FromBytes(r, g, b, a), sprite.Texture.GetPixel(x, y)); // top row first, alpha untouched
            }
        Assert.Equal(ppu, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(px, py), sprite.Pivot);
        Assert.Equal(new Vector4(bl, bb, br, bt), sprite.Border);
        // Pixels divided by pixels per unit: the second row gives 5/2 by 3/2, or 2.5 x 1.5 units.
        Assert.Equal(new Vector2(5 / ppu, 3 / ppu), sprite.Size);
        // Asking for the texture must return the one the sprite already uses, not decode the file
        // a second time.
        Assert.Same(sprite.Texture, _res.Store.Load<Texture2D>("01. Gui/Icons/Sample"));
        Assert.Empty(_res.Errors);
    }

    /// <summary>
    /// The first row replaces the picture itself. The others leave a valid picture in place, so a
    /// bad sidecar alone must be enough to fail the load instead of falling back to defaults.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenPictures => new()
    {
        // file to corrupt, its content, the file named in the error, fragment
        { "Sample.png", "not a picture", "01. Gui/Icons/Sample.png", "cannot decode" },
        { "Sample.sprite.json", """{ "pixelsPerUnit": 0 }""", "01. Gui/Icons/Sample.sprite.json", "'pixelsPerUnit' must be a positive number" },
        { "Sample.sprite.json", """{ "pivot": [0.5] }""", "01. Gui/Icons/Sample.sprite.json", "'pivot' must be an array of 2 numbers" },
        { "Sample.sprite.json", """{ "ppu": 50 }""", "01. Gui/Icons/Sample.sprite.json", "unknown setting 'ppu'" },
        { "Sample.sprite.json", """{ "pivot": [0.5, 0.5] """, "01. Gui/Icons/Sample.sprite.json", "bad JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void Broken_picture_or_sidecar_gives_null_and_names_the_file(string file, string content, string named, string fragment)
    {
        _res.WritePng("01. Gui/Icons/Sample", 2, 2);
        // Must follow WritePng, or the good picture would overwrite the broken one in the first
        // row.
        _res.WriteText("01. Gui/Icons/" + file, content);
        Assert.Null(_res.Store.Load<Sprite>("01. Gui/Icons/Sample"));
        // One fault gives one error line, naming the file at fault rather than the path that was
        // requested.
        var error = Assert.Single(_res.Errors);
        Assert.StartsWith(named + ": ", error);
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// The same path can yield different assets. For typeof(object) a template gives its GameObject
    /// and a picture its Sprite; a component type gives that component from the template, or null
    /// if it has none; TextAsset gives a template's file as text. A type the path cannot supply is
    /// not an error, so the log stays free of errors for the null rows too.
    /// </summary>
    public static TheoryData<string, Type, Type?> Kinds => new()
    {
        // path, requested type, type of the result (null: nothing)
        { "02. Level/Level01_02", typeof(object), typeof(GameObject) },
        { "02. Level/Level01_02", typeof(TestLevel), typeof(TestLevel) },
        { "02. Level/Level01_02", typeof(TestGate), null },
        { "02. Level/Level01_02", typeof(Sprite), null },
        { "02. Level/Level01_02", typeof(TextAsset), typeof(TextAsset) },
        { Icon, typeof(object), typeof(Sprite) },
        { Icon, typeof(Texture2D), typeof(Texture2D) },
        { Icon, typeof(GameObject), null },
        { "Sound/Etc/Click", typeof(object), typeof(AudioClip) },
        { "Data/Notes", typeof(object), typeof(TextAsset) },
        { "Data/Notes", typeof(string), typeof(string) },
        { "02. level/LEVEL01_02", typeof(GameObject), typeof(GameObject) }, // letter case as a designer's disk would forgive
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_requested_type_chooses_the_kind_of_file(string path, Type type, Type? expected)
    {
        _res.WriteBytes("Sound/Etc/Click.wav", Wav.File(Wav.C("fmt ", Wav.Fmt(1, 16, 8000)), Wav.C("data", Wav.Pcm16(1, 2))));
        // The file starts with a byte order mark that must not reach the text, and the Korean
        // letters show that it is read as UTF-8.
        _res.WriteText("Data/Notes.txt", "\uFEFF안녕 notes");
        var asset = _res.Store.Load(path, type);
        // Compares exact runtime types; a null asset gives a null type, which matches the rows
        // that expect nothing.
        Assert.Equal(expected, asset?.GetType());
        if (asset is string text) Assert.Equal("안녕 notes", text);
        Assert.Empty(_res.Errors);
    }

    [Fact]
    public void Unknown_path_gives_null_and_warns_once()
    {
        Assert.Null(_res.Store.Load<GameObject>("02. Level/Level09_09"));
        // Repeats the same path on purpose: the list below holds a single warning for it. Exists
        // adds none for the other missing path.
        Assert.Null(_res.Store.Load<GameObject>("02. Level/Level09_09"));
        Assert.Null(_res.Store.Load("No/Such/Thing"));
        Assert.False(_res.Store.Exists("No/Such/Thing"));
        Assert.True(_res.Store.Exists(Icon));
        Assert.Equal(["no template at '02. Level/Level09_09'", "no resource at 'No/Such/Thing'"], _res.Warnings);
        Assert.Empty(_res.Errors);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Data/../../outside")]
    [InlineData("..\\outside")]
    [InlineData("/outside")]
    [InlineData("C:/outside")]
    [InlineData("C:outside")]
    public void Paths_that_leave_the_root_are_refused(string path)
    {
        // the file really exists beside the root: only the refusal keeps it out
        File.WriteAllText(Path.Combine(_res.Outside, "outside.txt"), "secret");
        Assert.Null(_res.Store.Load<TextAsset>(path));
        Assert.False(_res.Store.Exists(path));
        Assert.All(_res.Errors, e => Assert.StartsWith($"resource path '{path}' rejected", e));
        // One refusal from Load and one from Exists. The count also matters because Assert.All
        // passes on an empty list.
        Assert.Equal(2, _res.Errors.Count());
    }

    [Fact]
    public void LoadAll_gives_the_folder_and_subfolders_of_one_kind_in_path_order()
    {
        var all = _res.Store.LoadAll<GameObject>("04. MapObjects");
        // Fixes the order by path, whatever order the file system lists the files in.
        Assert.Equal(["Block_Wood_Long", "Bullet"], all.Select(a => a.Name));
        // LoadAll and Load share the cache, so both give the same object.
        Assert.Same(_res.Store.Load<GameObject>("04. MapObjects/Bullet"), all[1]);
    }

    [Fact]
    public async Task LoadAsync_builds_the_tree_and_resumes_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        // No managed thread has this id, so the check below fails if the continuation never ran.
        int resumedOn = -1;
        GameObject? level = null;
        // Wrapping the await in a local function lets the test note the thread on which the code
        // after it resumes, while the test itself keeps stepping frames.
        async Task Run()
        {
            level = await _res.Store.LoadAsync<GameObject>("02. Level/Level01_02");
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // A missing path must end as a completed task with a null result, not as a faulted one.
        var missing = _res.Store.LoadAsync<Sprite>("No/Such/Sprite");
        var run = Run();
        Pump(host, () => run.IsCompleted);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(main, resumedOn);
        Assert.NotNull(level);
        // The probe keeps the thread it was built on: a worker may read files, but the components
        // must be made on the main thread.
        Assert.Equal(main, level.GetComponent<LifeProbe>()!.BuiltOnThread);
        Assert.Same(level, _res.Store.Load<GameObject>("02. Level/Level01_02"));
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Null(await missing);
    }

    [Fact]
    public async Task LoadAsync_decodes_the_pictures_a_template_and_its_nested_templates_name_before_the_frame_builds_it()
    {
        // The pictures differ in size (3x2 and 2x5), so the size check further down also proves
        // that the nested one was not mixed up with the other.
        _res.WritePng("01. Gui/Icons/Own", 3, 2);
        _res.WritePng("01. Gui/Icons/Nested", 2, 5);
        _res.WriteText("01. Gui/Icons/Broken.png", "not a picture");
        // Holder alone names the Nested picture, and the Prefetched template names Holder. The
        // loader must follow the "instance" link to find that picture early.
        _res.WriteText("04. MapObjects/Holder.json", """
            { "components": [ { "type": "TestUnit", "fields": { "Icon": "01. Gui/Icons/Nested" } } ] }
            """);
        _res.WriteText("02. Level/Prefetched.json", """
            {
              "components": [ { "type": "TestUnit", "fields": { "Icon": "01. Gui/Icons/Own" } }, { "type": "LifeProbe" } ],
              "children": [ { "instance": "04. MapObjects/Holder", "name": "Holder" } ]
            }
            """);
        _res.WriteText("04. MapObjects/BadHolder.json", """
            { "components": [ { "type": "TestUnit", "fields": { "Icon": "01. Gui/Icons/Broken" } } ] }
            """);
        _res.WriteText("02. Level/Broken.json", """
            { "children": [ { "instance": "04. MapObjects/BadHolder", "name": "Bad" } ] }
            """);
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        var loading = _res.Store.LoadAsync<GameObject>("02. Level/Prefetched");

        // no frame runs yet, so the tree is not built: the pictures come from the worker alone
        var until = DateTime.UtcNow.AddSeconds(20);
        // Waits for the worker with a deadline. If it runs out, the loop just ends and the asserts
        // below say which item is missing.
        bool Ahead() => _res.Store.IsCached("01. Gui/Icons/Own") && _res.Store.IsCached("01. Gui/Icons/Nested") && _res.Store.IsCached("04. MapObjects/Holder");
        while (!Ahead() && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.True(_res.Store.IsCached("01. Gui/Icons/Own"), "the template's own picture was not read ahead");
        Assert.True(_res.Store.IsCached("01. Gui/Icons/Nested"), "the nested template's picture was not read ahead");
        Assert.True(_res.Store.IsCached("04. MapObjects/Holder"), "the nested template was not built ahead");
        // The outer template must still be absent, since its tree is built only once a frame runs.
        Assert.False(_res.Store.IsCached("02. Level/Prefetched"));

        Pump(host, () => loading.IsCompleted);
        var level = await loading;
        Assert.True(level is not null, string.Join("; ", _res.Errors));
        Assert.Equal(main, level.GetComponent<LifeProbe>()!.BuiltOnThread);
        // The nested object is a copy of the Holder template, but its field points at the same
        // sprite: assets are shared, objects are not.
        Assert.Same(_res.Store.Load<GameObject>("04. MapObjects/Holder")!.GetComponent<TestUnit>()!.Icon,
            TemplatePaths.Resolve(level, "Holder")!.GetComponent<TestUnit>()!.Icon);
        Assert.NotSame(_res.Store.Load<GameObject>("04. MapObjects/Holder"), TemplatePaths.Resolve(level, "Holder")); // a copy
        // the fields hold the very sprites the store keeps, as a build that decoded them itself would
        Assert.Same(_res.Store.Load<Sprite>("01. Gui/Icons/Own"), level.GetComponent<TestUnit>()!.Icon);
        Assert.Same(_res.Store.Load<Sprite>("01. Gui/Icons/Nested"), TemplatePaths.Resolve(level, "Holder")!.GetComponent<TestUnit>()!.Icon);
        Assert.Equal((2, 5), (TemplatePaths.Resolve(level, "Holder")!.GetComponent<TestUnit>()!.Icon!.Texture.Width, TemplatePaths.Resolve(level, "Holder")!.GetComponent<TestUnit>()!.Icon!.Texture.Height));
        Assert.Empty(_res.Errors);

        // a picture that cannot be read is the build's to report, once, as without reading ahead
        var broken = _res.Store.LoadAsync<GameObject>("02. Level/Broken");
        Pump(host, () => broken.IsCompleted);
        Assert.Null(await broken);
        // Reading ahead meets the broken file too; a second line naming it would mean that both
        // the worker and the build had reported it.
        var error = Assert.Single(_res.Errors, e => e.Contains("Broken.png", StringComparison.Ordinal));
        Assert.Contains("cannot decode", error);
        // The failure is reported for the nested template's file as well, and the outer load ends
        // in null.
        Assert.Contains(_res.Errors, e => e.Contains("04. MapObjects/BadHolder.json", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadUnusedAssets_drops_what_nothing_refers_to()
    {
        using var host = new HeadlessHost();
        var kept = _res.Store.Load<Sprite>(Icon);
        // Loaded inside a helper that returns only a weak reference, so nothing in this method
        // keeps the asset alive.
        var dropped = LoadAndForget("Data/Dropped");
        var live = InstantiateLevelAndForgetTemplate();

        int n = _res.Store.UnloadUnusedAssets();

        // The weak reference is already empty when the call returns, so the asset has been
        // collected by then, not merely dropped from the cache.
        Assert.False(dropped.IsAlive);
        Assert.False(_res.Store.IsCached("Data/Dropped"));
        Assert.False(_res.Store.IsCached("02. Level/Level01_02"));
        Assert.True(_res.Store.IsCached("04. MapObjects/Bullet")); // a live copy's field points at it
        Assert.Same(kept, _res.Store.Load<Sprite>(Icon));
        // Using both kept and live after the unload also keeps them reachable while it runs;
        // otherwise the runtime could treat them as garbage.
        Assert.Same(kept, TemplatePaths.Resolve(live, "Plank")!.GetComponent<TestUnit>()!.Icon);
        // Dropped and Level01_02 account for two; a lower bound leaves room for other unused
        // entries.
        Assert.True(n >= 2, $"dropped {n}");
    }

    /// <summary>
    /// Inlined, the loaded asset could linger in the caller's stack frame and survive the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference LoadAndForget(string path)
    {
        _res.WriteText(path + ".txt", "temporary");
        return new WeakReference(_res.Store.Load<TextAsset>(path) ?? throw new InvalidOperationException("not loaded"));
    }

    /// <summary>
    /// Only the copy is returned; the reference to the template ends with this frame, so the store
    /// can let the template go.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private GameObject InstantiateLevelAndForgetTemplate() =>
        EngineObject.Instantiate(_res.Store.Load<GameObject>("02. Level/Level01_02")!);

    /// <summary>
    /// Steps frames until the condition holds or 5000 have passed. Running out raises no failure
    /// here, so callers check the outcome themselves.
    /// </summary>
    private static void Pump(HeadlessHost host, Func<bool> done)
    {
        // a frame budget, with a breath per frame for the worker that reads the file
        for (int i = 0; i < 5000 && !done(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }
}
